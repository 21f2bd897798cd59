using System.Diagnostics;
using Xunit;

namespace Nokra.Tests.Desktop;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XServer> { }

/// <summary>
/// An X server for the window tests: an Xvfb of our own (on a free display it picks itself), ended
/// with the tests, else the one in DISPLAY. Null, with the reason, when there is none; under CI that
/// is a failure.
/// </summary>
public sealed class XServer : IDisposable
{
    private Process? own;

    public XServer()
    {
        // a virtual server of our own first: no window pops up on a person's desktop, and the input
        // tests may move the pointer freely
        try
        {
            // a display number no other server (nor another test run on this machine) holds: Xvfb
            // refuses a number whose lock another server took first, and then the next one is tried
            for (int n = 140 + Environment.ProcessId % 40, tries = 0; tries < 40 && Display == null; n = 140 + (n - 139) % 60, tries++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // no reset when the last client leaves: a server regenerating refuses the next test's connection
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x2000x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                own = Process.Start(psi);
                if (own == null) break;
                own.BeginOutputReadLine();
                own.BeginErrorReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                // the server is ours once its lock file names our process and its socket is there
                bool Mine() => !own.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == own.Id;
                while (!own.HasExited && !Mine() && DateTime.UtcNow < until) Thread.Sleep(50);
                if (Mine()) { Display = ":" + n; return; }
                if (!own.HasExited) own.Kill();
                own.Dispose();
                own = null;
            }
            Problem = "Xvfb did not start";
        }
        catch (System.ComponentModel.Win32Exception) { Problem = "no X server (Xvfb is not installed and DISPLAY is not set)"; }
        if (own is { HasExited: false }) own.Kill();
        own = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display) && SocketOf(display) is { } sock && File.Exists(sock)) { Display = display; Problem = null; }
    }

    private static int LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : -1; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static string? SocketOf(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var num = new string(display[(colon + 1)..].TakeWhile(char.IsDigit).ToArray());
        return num.Length == 0 ? null : "/tmp/.X11-unix/X" + num;
    }

    public string? Display { get; }
    public string? Problem { get; }

    /// <summary>True (the test skipped, with a line saying why) when there is no display; under CI a
    /// machine without one is a failure.</summary>
    public bool Unavailable(Xunit.Abstractions.ITestOutputHelper output)
    {
        if (Display != null) return false;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"CI machine has {Problem}");
        output.WriteLine($"skipped: {Problem}");
        return true;
    }
    /// <summary>Whether the server is ours alone (a virtual one the tests started).</summary>
    public bool Own => own != null && Display != null;

    public void Dispose()
    {
        if (own is { HasExited: false })
        {
            // asked to end, the server takes its socket and lock file with it; killed, it leaves them behind
            try { using var term = Process.Start("kill", new[] { "-TERM", own.Id.ToString() }); term?.WaitForExit(5000); }
            catch (System.ComponentModel.Win32Exception) { }
            if (!own.WaitForExit(5000)) { own.Kill(); own.WaitForExit(5000); }
        }
        own?.Dispose();
    }
}

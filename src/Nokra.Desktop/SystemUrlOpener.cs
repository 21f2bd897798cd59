using System.Diagnostics;
using Nokra.Engine.Host;

namespace Nokra.Desktop;

/// <summary>
/// Opens an address with the desktop's own handler: <c>xdg-open</c> on Linux and the BSDs, <c>open</c>
/// on macOS, the shell's URL association on Windows. On Linux and macOS the handler is started
/// directly, without a command shell, and the address travels as one argument, so nothing in it can
/// change what runs. Only addresses of the form scheme:rest without spaces or control characters are
/// handed over. A handler that cannot be started, or that reports failure (no application for the
/// address), is logged and nothing more happens.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public enum Desktop { Linux, MacOS, Windows }

    private readonly Desktop desktop;
    private readonly Func<ProcessStartInfo, Process?> start;

    public SystemUrlOpener() : this(Current(), DefaultStart) { }

    /// <summary>For a given desktop, with the way to start a process (tests pass one that records).</summary>
    public SystemUrlOpener(Desktop desktop, Func<ProcessStartInfo, Process?> start)
    {
        this.desktop = desktop;
        this.start = start;
    }

    public static Desktop Current()
        => OperatingSystem.IsWindows() ? Desktop.Windows
         : OperatingSystem.IsMacOS() ? Desktop.MacOS
         : Desktop.Linux;

    private static Process? DefaultStart(ProcessStartInfo info) => Process.Start(info);

    /// <summary>Whether an address may be handed to the desktop: a scheme (a letter, then letters,
    /// digits, "+", "-" or "."), a colon and at least one more character, with no white space or
    /// control characters anywhere. A leading "-" can therefore never reach a handler as an option.</summary>
    public static bool IsOpenableAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        int colon = url.IndexOf(':');
        if (colon < 1 || colon == url.Length - 1) return false;
        if (!char.IsAsciiLetter(url[0])) return false;
        for (int i = 1; i < colon; i++)
        {
            char c = url[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c == '+' || c == '-' || c == '.')) return false;
        }
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The process that opens the address on a desktop.</summary>
    public static ProcessStartInfo StartInfoFor(Desktop desktop, string url)
    {
        switch (desktop)
        {
            case Desktop.Windows:
                // The shell looks the scheme up in its associations; no command interpreter is involved.
                return new ProcessStartInfo(url) { UseShellExecute = true };
            default:
                var info = new ProcessStartInfo(desktop == Desktop.MacOS ? "open" : "xdg-open")
                {
                    UseShellExecute = false,
                    CreateNoWindow = true,
                };
                info.ArgumentList.Add(url);
                return info;
        }
    }

    public bool Open(string url) => Open(url, null);

    public bool Open(string url, Action? failed)
    {
        if (!IsOpenableAddress(url))
        {
            Log.Warn($"Not opening '{Printable(url)}': it is not a plain address");
            failed?.Invoke();
            return false;
        }
        var info = StartInfoFor(desktop, url);
        var host = GameHost.Current;
        Process? process;
        try
        {
            process = start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            Log.Warn($"Cannot open {url}: {info.FileName} could not be started ({e.Message})");
            failed?.Invoke();
            return false;
        }
        if (process == null)
        {
            // Windows may hand the address to an already running application and give no process.
            return true;
        }
        WatchExit(process, info.FileName, url, host, failed);
        return true;
    }

    /// <summary>Logs a handler's failure when it ends and tells the caller (on the game thread, if a game runs).</summary>
    private static void WatchExit(Process process, string handler, string url, GameHost? host, Action? failed)
    {
        try
        {
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code;
                try { code = process.ExitCode; }
                catch (InvalidOperationException) { code = 0; }
                process.Dispose();
                if (code == 0) return;
                var message = $"Cannot open {url}: {handler} ended with code {code} (no application for this address?)";
                void Report() { Log.Warn(message); failed?.Invoke(); }
                if (host != null) host.Post(Report);
                else Report();
            };
        }
        catch (InvalidOperationException)
        {
            // The process is already gone and cannot be watched; nothing to report.
            process.Dispose();
        }
    }

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var chars = s.Select(c => char.IsControl(c) ? '?' : c).ToArray();
        var t = new string(chars);
        return t.Length > 120 ? t[..120] + "…" : t;
    }
}

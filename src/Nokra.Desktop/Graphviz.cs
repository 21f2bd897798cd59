using System.Diagnostics;

namespace Nokra.Desktop;

/// <summary>Graphviz's dot, when the machine has it: turns a DOT file into an SVG.</summary>
public static class Graphviz
{
    /// <summary>The dot program on the PATH, or null.</summary>
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in OperatingSystem.IsWindows() ? new[] { "dot.exe" } : new[] { "dot" })
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>Draws the DOT file as an SVG: true when drawn, false (with the reason) when dot failed,
    /// null when dot is not installed.</summary>
    public static bool? Render(string dotFile, string svgFile, out string why)
    {
        why = "";
        var dot = Find();
        if (dot == null) return null;
        // the file names go to dot as arguments of their own, never through a shell
        var start = new ProcessStartInfo(dot) { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-Tsvg");
        start.ArgumentList.Add("-o");
        start.ArgumentList.Add(svgFile);
        start.ArgumentList.Add(dotFile);
        using var p = Process.Start(start);
        if (p == null) { why = "dot did not start"; return false; }
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            why = "dot took more than two minutes";
            return false;
        }
        if (p.ExitCode != 0)
        {
            // dot can write thousands of lines about one fault: the first few say what it is
            var lines = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            why = string.Join("\n", lines.Take(3)) + (lines.Length > 3 ? $"\n… ({lines.Length - 3} more lines)" : "");
            return false;
        }
        return true;
    }
}

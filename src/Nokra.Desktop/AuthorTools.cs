/*
 * Runs the story authors' tools and turns their outcome into a process exit status. Lint, Map and
 * Autoplay first get the story folder from Pack and return 2 when it is missing. Reports go to
 * machine.Out and refusals to machine.Error, so piped output stays free of error text. No state is
 * kept between calls.
 */
using Nokra.Game.Authoring;
using Game = Nokra.Game;

namespace Nokra.Desktop;

/// <summary>The story authors' subcommands: lint, map and autoplay.</summary>
public static class AuthorTools
{
    /// <summary>
    /// The folder returned need not exist; Pack tests that for the tools, and other callers must do
    /// so themselves.
    /// </summary>
    public static string ContentFolder(DesktopOptions options, Program.Machine machine)
        => Folders.Content(options.ContentDir, machine.Variable("NOKRA_CONTENT"), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The story pack a tool works on; null, with the reason told, when there is none.</summary>
    private static string? Pack(DesktopOptions options, Program.Machine machine)
    {
        var dir = ContentFolder(options, machine);
        if (Directory.Exists(dir)) return dir;
        machine.Error.WriteLine($"There is no story pack at {dir}. Give its folder with --content DIR.");
        return null;
    }

    public static int Lint(DesktopOptions options, Program.Machine machine)
    {
        if (Pack(options, machine) is not { } dir) return 2;
        var report = StoryLint.Run(dir);
        machine.Out.Write(options.Json ? report.ToJson() : report.ToText());
        return report.ExitCode;
    }

    /// <summary>
    /// Lint findings don't affect the status here: 2 means no pack or an unwritable DOT file, 1 a
    /// failed drawing.
    /// </summary>
    public static int Map(DesktopOptions options, Program.Machine machine)
    {
        if (Pack(options, machine) is not { } dir) return 2;
        var report = StoryLint.Run(dir);
        // Made absolute so that a bare name still has a parent: GetDirectoryName("story-map.dot")
        // is empty, which CreateDirectory rejects.
        var dot = Path.GetFullPath(options.Out ?? "story-map.dot");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dot)!);
            File.WriteAllText(dot, StoryMap.ToDot(report));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            machine.Error.WriteLine($"Cannot write {dot}: {e.Message}");
            return 2;
        }
        machine.Out.WriteLine($"map: {report.Nodes} nodes written to {dot}");
        var svg = Path.ChangeExtension(dot, ".svg");
        switch (Graphviz.Render(dot, svg, out var why))
        {
            case true: machine.Out.WriteLine($"map: drawn as {svg}"); break;
            case false: machine.Error.WriteLine($"map: Graphviz could not draw it: {why}"); return 1;
            // Still status 0, since the DOT file is already written.
            case null: machine.Out.WriteLine("map: no SVG, as Graphviz's dot is not installed (Debian: apt-get install graphviz)"); break;
        }
        return 0;
    }

    public static int Autoplay(DesktopOptions options, Program.Machine machine)
    {
        // Checked before any data folder is created, so a missing pack leaves nothing behind.
        if (Pack(options, machine) is not { } dir) return 2;
        // a fresh data folder unless one is given: autoplay never touches the player's saves
        var temp = options.DataDir == null ? Path.Combine(Path.GetTempPath(), "nokra-autoplay-" + Guid.NewGuid().ToString("N")) : null;
        var data = options.DataDir != null ? Path.GetFullPath(options.DataDir) : temp!;
        Directory.CreateDirectory(data);
        if (!Nokra.Engine.Storage.DataFolder.TryLock(data, out var folderLock, out var refusal))
        {
            machine.Error.WriteLine(refusal);
            return 2;
        }
        try
        {
            // Disposing the lock inside the try releases it before the finally block deletes the
            // folder.
            using (folderLock)
            {
                var report = Game.Authoring.Autoplay.Run(new AutoplayOptions
                {
                    ContentDir = dir, DataDir = data, Seed = options.Seed ?? 1, Lives = options.Lives ?? 20, Frames = options.Frames ?? 400_000,
                    Until = options.Until,
                });
                machine.Out.Write(report.ToText());
                return report.Ok ? 0 : 1;
            }
        }
        finally
        {
            // temp is null when --data-dir was given, so the author's own folder is kept. A failed
            // delete is swallowed so it can't replace the run's exit status.
            if (temp != null) try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

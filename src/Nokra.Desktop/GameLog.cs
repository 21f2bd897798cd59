using Nokra.Engine.Host;
using Serilog;
using Serilog.Events;

namespace Nokra.Desktop;

/// <summary>
/// Where the game's log goes on a desktop: every line into a log file in the data folder ("logs/",
/// rolled over by the logging library, the last few kept), and to the terminal only the warnings and
/// errors, each text once per run, so a player's terminal stays quiet. With --verbose the terminal
/// shows every line as it comes. When the data folder cannot be written, the terminal gets every line.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string Folder = "logs";
    /// <summary>Runs whose logs are kept (the library starts a new file for a run a minute or more after the last one).</summary>
    public const int KeptFiles = 5;
    public const long FileLimitBytes = 4 * 1024 * 1024;

    private Serilog.Core.Logger? file;
    private readonly TextWriter terminal;
    private bool verbose;
    private readonly HashSet<string> shown = new();
    private readonly object gate = new();
    // the log file is opened beside the start (the logging library takes a while to set itself up):
    // the lines of that while wait here, in their order, and go to the file first
    private List<(LogLevel level, string text)>? waiting;
    private readonly Task? opening;

    private GameLog(TextWriter terminal, bool verbose, string? filePattern, string? firstLine = null)
    {
        this.terminal = terminal;
        this.verbose = verbose;
        FilePattern = filePattern;
        if (filePattern == null) return;
        waiting = new();
        opening = Task.Run(() => OpenFile(filePattern, firstLine));
    }

    /// <summary>The log file's name pattern (the library puts the date and time before ".log"), or null
    /// when the data folder cannot be written.</summary>
    public string? FilePattern { get; }

    /// <summary>The log of a data folder; <paramref name="firstLine"/> (the game and its version, say)
    /// heads the file's lines of this run.</summary>
    public static GameLog Open(string dataDir, bool verbose, TextWriter terminal, string? firstLine = null)
    {
        var dir = Path.Combine(dataDir, Folder);
        var pattern = Path.Combine(dir, "nokra-.log");
        try
        {
            Directory.CreateDirectory(dir);
            // the folder must take a file, or the library would drop every line without a word
            var probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.WriteLine($"[warn] The log cannot be written to {dir} ({e.Message}); it goes to the terminal");
            return new GameLog(terminal, verbose: true, null);
        }
        return new GameLog(terminal, verbose, pattern, firstLine);
    }

    private void OpenFile(string pattern, string? firstLine)
    {
        Serilog.Core.Logger? logger = null;
        string? problem = null;
        try
        {
            logger = new LoggerConfiguration()
                .MinimumLevel.Verbose()
                .WriteTo.File(pattern,
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Line:l}{NewLine}",
                    rollingInterval: RollingInterval.Minute,
                    rollOnFileSizeLimit: true,
                    fileSizeLimitBytes: FileLimitBytes,
                    retainedFileCountLimit: KeptFiles)
                .CreateLogger();
            // the file is made and the line's form learnt here, beside the start, not at the start's first line
            if (firstLine != null) logger.Information("{Line:l}", firstLine);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { problem = e.Message; }
        lock (gate)
        {
            var lines = waiting!;
            waiting = null;
            file = logger;
            if (logger == null)
            {
                // no file after all: the terminal gets every line, those that waited too
                terminal.WriteLine($"[warn] The log file {pattern} cannot be opened ({problem}); the log goes to the terminal");
                // (the warnings and errors among them were shown as they came)
                if (!verbose)
                    foreach (var (level, text) in lines)
                        if (level == LogLevel.Info) terminal.WriteLine(LogLine(level, text));
                verbose = true;
                return;
            }
            foreach (var (level, text) in lines) ToFile(level, text);
        }
    }

    /// <summary>Waits until the log file is open (or known not to open).</summary>
    private void AwaitFile()
    {
        try { opening?.Wait(); } catch (AggregateException) { }
    }

    /// <summary>The newest log file, or null.</summary>
    public string? CurrentFile
    {
        get
        {
            if (FilePattern == null) return null;
            AwaitFile();
            return new DirectoryInfo(Path.GetDirectoryName(FilePattern)!).EnumerateFiles("nokra-*.log").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name).LastOrDefault()?.FullName;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (waiting != null) waiting.Add((level, text));
            else ToFile(level, text);
            if (!verbose && (level == LogLevel.Info || !shown.Add(text))) return;
            terminal.WriteLine(LogLine(level, text));
        }
    }

    private void ToFile(LogLevel level, string text)
        => file?.Write(level switch { LogLevel.Error => LogEventLevel.Error, LogLevel.Warning => LogEventLevel.Warning, _ => LogEventLevel.Information },
            "{Line:l}", text);

    private static string LogLine(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "[warn] " + text,
        LogLevel.Error => "[error] " + text,
        _ => text,
    };

    /// <summary>Closes the file; a disk that filled up meanwhile loses the last lines, never the game.</summary>
    public void Dispose()
    {
        AwaitFile();
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lock (gate) terminal.WriteLine($"[warn] The log file could not be finished ({e.Message})");
        }
    }
}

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

    private readonly Serilog.Core.Logger? file;
    private readonly TextWriter terminal;
    private readonly bool verbose;
    private readonly HashSet<string> shown = new();
    private readonly object gate = new();

    private GameLog(Serilog.Core.Logger? file, TextWriter terminal, bool verbose, string? filePattern)
    {
        this.file = file;
        this.terminal = terminal;
        this.verbose = verbose;
        FilePattern = filePattern;
    }

    /// <summary>The log file's name pattern (the library puts the date and time before ".log"), or null
    /// when the data folder cannot be written.</summary>
    public string? FilePattern { get; }

    public static GameLog Open(string dataDir, bool verbose, TextWriter terminal)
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
            return new GameLog(null, terminal, verbose: true, null);
        }
        var logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(pattern,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Line:l}{NewLine}",
                rollingInterval: RollingInterval.Minute,
                rollOnFileSizeLimit: true,
                fileSizeLimitBytes: FileLimitBytes,
                retainedFileCountLimit: KeptFiles)
            .CreateLogger();
        return new GameLog(logger, terminal, verbose, pattern);
    }

    /// <summary>The newest log file, or null.</summary>
    public string? CurrentFile
        => FilePattern == null ? null
            : new DirectoryInfo(Path.GetDirectoryName(FilePattern)!).EnumerateFiles("nokra-*.log").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name).LastOrDefault()?.FullName;

    public void Write(LogLevel level, string text)
    {
        file?.Write(level switch { LogLevel.Error => LogEventLevel.Error, LogLevel.Warning => LogEventLevel.Warning, _ => LogEventLevel.Information },
            "{Line:l}", text);
        lock (gate)
        {
            if (!verbose && (level == LogLevel.Info || !shown.Add(text))) return;
            terminal.WriteLine(LogLine(level, text));
        }
    }

    private static string LogLine(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "[warn] " + text,
        LogLevel.Error => "[error] " + text,
        _ => text,
    };

    /// <summary>Closes the file; a disk that filled up meanwhile loses the last lines, never the game.</summary>
    public void Dispose()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lock (gate) terminal.WriteLine($"[warn] The log file could not be finished ({e.Message})");
        }
    }
}

using System.Globalization;
using System.Text;
using Nokra.Engine.Host;

namespace Nokra.Desktop;

/// <summary>
/// Where the game's log goes on a desktop: every line into a log file in the data folder ("logs/", a
/// file for each run, the last few kept, see <see cref="LogFile"/>), and to the terminal only the warnings and
/// errors, each text once per run, so a player's terminal stays quiet. With --verbose the terminal
/// shows every line as it comes. When the data folder cannot be written, the terminal gets every line.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string Folder = "logs";
    /// <summary>Log files kept: each run writes its own (a second one when it outgrows <see cref="FileLimitBytes"/>).</summary>
    public const int KeptFiles = 5;
    public const long FileLimitBytes = 4 * 1024 * 1024;

    private LogFile? file;
    private readonly TextWriter terminal;
    private bool verbose;
    private readonly HashSet<string> shown = new();
    private readonly object gate = new();
    // the log file is opened beside the start (old files are cleared away meanwhile):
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

    /// <summary>The log file's name pattern (each run's file has its start's date and time before ".log"), or null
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
            // the folder must take a file, or every line would be dropped without a word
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
        LogFile? logger = null;
        string? problem = null;
        try
        {
            logger = LogFile.Open(Path.GetDirectoryName(pattern)!, DateTime.Now);
            if (firstLine != null) logger.Write(LogLevel.Info, firstLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { problem = e.Message; }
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

    private void ToFile(LogLevel level, string text) => file?.Write(level, text);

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
        try { lock (gate) { file?.Dispose(); file = null; } }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lock (gate) terminal.WriteLine($"[warn] The log file could not be finished ({e.Message})");
        }
    }
}

/// <summary>
/// One run's log file, "logs/nokra-20261224-070354.log" (the run's start), a line each:
/// "2026-12-24 07:03:54.615 [INF] text", written through at once so that a crash loses nothing. A run
/// that writes more than <see cref="GameLog.FileLimitBytes"/> goes on in a second file ("…_1.log"),
/// and of all the files the newest <see cref="GameLog.KeptFiles"/> are kept. A disk that refuses a
/// line loses that line, never the game.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly string folder, stem;
    private FileStream? stream;
    private long written;
    private int part;
    private readonly byte[] buffer = new byte[4096];

    private LogFile(string folder, string stem) { this.folder = folder; this.stem = stem; }

    public static LogFile Open(string folder, DateTime start)
    {
        var file = new LogFile(folder, "nokra-" + start.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        file.Next();
        return file;
    }

    /// <summary>Starts the next file of the run (a name no other run took: two starts in one second each
    /// get their own) and lets the oldest files go.</summary>
    private void Next()
    {
        stream?.Dispose();
        stream = null;
        written = 0;
        while (true)
        {
            var path = Path.Combine(folder, part == 0 ? stem + ".log" : $"{stem}_{part}.log");
            part++;
            try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read); break; }
            catch (IOException) when (File.Exists(path) && part < 1000) { }
        }
        try
        {
            var files = new DirectoryInfo(folder).GetFiles("nokra-*.log");
            foreach (var old in files.OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(GameLog.KeptFiles))
                old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Write(LogLevel level, string text)
    {
        if (stream == null) return;
        var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{Tag(level)}] {text}{Environment.NewLine}";
        try
        {
            var bytes = Encoding.UTF8.GetMaxByteCount(line.Length) <= buffer.Length
                ? new ReadOnlySpan<byte>(buffer, 0, Encoding.UTF8.GetBytes(line, buffer)) : Encoding.UTF8.GetBytes(line);
            if (written > 0 && written + bytes.Length > GameLog.FileLimitBytes) Next();
            if (stream == null) return;
            stream.Write(bytes);
            stream.Flush();
            written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static string Tag(LogLevel level) => level switch { LogLevel.Error => "ERR", LogLevel.Warning => "WRN", _ => "INF" };

    public void Dispose()
    {
        var s = stream;
        stream = null;
        s?.Dispose();
    }
}

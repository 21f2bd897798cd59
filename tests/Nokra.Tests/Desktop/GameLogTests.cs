/*
 * Tests where log lines end up: on the terminal, in a file under the data folder, or in both. The
 * terminal is passed in as a writer, so a StringWriter collects what a player would see and its
 * lines can be counted. GameLog is tested for what it shows and what it files, and LogFile is
 * opened directly where file names, the number of kept files and the size limit matter. Terminal
 * text is read after the log is disposed, while FileText reads the file with the log still open.
 */
using Nokra.Desktop;
using Nokra.Engine.Host;
using Xunit;

namespace Nokra.Tests.Desktop;

public class GameLogTests
{
    /// <summary>
    /// Two infos, a warning and an error that each come twice, and a warning that comes once. The
    /// quiet terminal therefore shows three lines and the verbose one all seven. The colour tags
    /// and the braces must reach the file unchanged.
    /// </summary>
    private static readonly (LogLevel level, string text)[] Lines =
    {
        (LogLevel.Info, "初回起動です"),
        (LogLevel.Warning, "Missing picture: Back/nothing"),
        (LogLevel.Warning, "Missing picture: Back/nothing"),
        (LogLevel.Info, "battle: <color=#FF0000FF>１２</color>のダメージを受けた！"),
        (LogLevel.Error, "Malformed content a.json {x}"),
        (LogLevel.Error, "Malformed content a.json {x}"),
        (LogLevel.Warning, "Missing picture: Back/other"),
    };

    /// <summary>
    /// Needs a log that has a file; CurrentFile is null when none could be opened.
    /// </summary>
    private static string FileText(GameLog log)
    {
        var file = log.CurrentFile!;
        // The log still holds the file for writing, so the reader has to allow that with
        // FileShare.ReadWrite; on Windows the open would otherwise be refused.
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void The_terminal_shows_each_warning_and_error_once_and_the_file_keeps_every_line()
    {
        using var data = new TempDir();
        var terminal = new StringWriter();
        string text;
        using (var log = GameLog.Open(data.Path, verbose: false, terminal))
        {
            foreach (var (level, line) in Lines) log.Write(level, line);
            // Read before the log is disposed, so the lines must be in the file by now and not
            // only after closing.
            text = FileText(log);
            Assert.StartsWith(Path.Combine(data.Path, GameLog.Folder), log.CurrentFile);
        }
        Assert.Equal(new[]
        {
            "[warn] Missing picture: Back/nothing",
            "[error] Malformed content a.json {x}",
            "[warn] Missing picture: Back/other",
        }, terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        // Compares counts, not mere presence: the repeated warning has to be in the file twice.
        // The second ending allows for the carriage return that splitting at the line feed leaves
        // on Windows.
        foreach (var (level, line) in Lines)
            Assert.Equal(Lines.Count(l => l.text == line), text.Split('\n').Count(l => l.EndsWith(line, StringComparison.Ordinal) || l.EndsWith(line + "\r", StringComparison.Ordinal)));
        Assert.Contains("[WRN] Missing picture", text);
        Assert.Contains("[ERR] Malformed content a.json {x}", text); // braces are text, not a template
        Assert.Contains("[INF] 初回起動です", text);
    }

    [Fact]
    public void The_file_begins_with_the_first_line_and_keeps_the_lines_of_its_opening_in_their_order()
    {
        using var data = new TempDir();
        var terminal = new StringWriter();
        string[] lines;
        // written at once, while the file is still being opened beside the start
        using (var log = GameLog.Open(data.Path, verbose: false, terminal, "Nokra 1.2.3 starts"))
        {
            for (int i = 0; i < 200; i++) log.Write(i % 50 == 7 ? LogLevel.Warning : LogLevel.Info, "line " + i);
            lines = FileText(log).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        Assert.EndsWith("[INF] Nokra 1.2.3 starts", lines[0].TrimEnd('\r'));
        // The message starts two characters after the first closing bracket, which drops the time
        // and level in front of it.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "line " + i), lines.Skip(1).Select(l => l.TrimEnd('\r')[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        Assert.DoesNotContain("starts", terminal.ToString()); // the heading is the file's, not the terminal's
        Assert.Equal(4, terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Verbose_shows_every_line_on_the_terminal_as_it_comes()
    {
        using var data = new TempDir();
        var terminal = new StringWriter();
        using (var log = GameLog.Open(data.Path, verbose: true, terminal))
            foreach (var (level, line) in Lines) log.Write(level, line);
        // Repeats count here too: seven lines in, seven lines out.
        Assert.Equal(Lines.Length, terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("初回起動です", terminal.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_log_sends_it_to_the_terminal()
    {
        using var data = new TempDir();
        // A plain file under the folder's name makes it impossible to create the folder, whatever
        // rights the user has.
        File.WriteAllText(Path.Combine(data.Path, GameLog.Folder), "a file where the log folder belongs");
        var terminal = new StringWriter();
        using (var log = GameLog.Open(data.Path, verbose: false, terminal))
        {
            Assert.Null(log.CurrentFile);
            foreach (var (level, line) in Lines) log.Write(level, line);
        }
        var shown = terminal.ToString();
        Assert.Contains("The log cannot be written", shown);
        // An info line, which the quiet terminal otherwise hides; with no file to keep it, it has
        // to appear here.
        Assert.Contains("初回起動です", shown);
        Assert.Contains("battle: ", shown);
    }

    [Fact]
    public void The_game_hands_its_lines_to_the_log_instead_of_the_terminal()
    {
        using var data = new TempDir();
        using var content = new TempDir();
        var terminal = new StringWriter();
        // Not in a using: the host's Disposed event closes this log, so it is already closed when
        // its file is read below.
        var log = GameLog.Open(data.Path, verbose: false, terminal);
        using (var host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, LogSink = log.Write }))
        {
            host.Disposed += log.Dispose;
            // Log.Info and Log.Warn name no host, so this one has to be made current before they
            // are called.
            host.MakeCurrent();
            Log.Info("FlagDelete");
            Log.Warn("something odd");
            Assert.True(host.LogContains("FlagDelete")); // the host keeps its own record as before
        }
        // The whole terminal text is compared, so neither the info line nor any other output may
        // show up.
        Assert.Equal("[warn] something odd", terminal.ToString().Trim());
        var file = Directory.GetFiles(Path.Combine(data.Path, GameLog.Folder)).Single();
        Assert.Contains("FlagDelete", File.ReadAllText(file));
    }

    [Fact]
    public void Each_run_writes_its_own_file_and_the_newest_five_are_kept()
    {
        using var data = new TempDir();
        var dir = Path.Combine(data.Path, GameLog.Folder);
        Directory.CreateDirectory(dir);
        // older runs' files, one of them named the way an older build named them
        var old = Enumerable.Range(0, 6).Select(i => Path.Combine(dir, i == 0 ? "nokra-202612231200.log" : $"nokra-20261223-12000{i}.log")).ToList();
        // Write times run from ten hours ago for the first file to five for the last, so their age
        // follows the list.
        for (int i = 0; i < old.Count; i++) { File.WriteAllText(old[i], "old run " + i); File.SetLastWriteTimeUtc(old[i], DateTime.UtcNow.AddHours(-10 + i)); }
        var start = new DateTime(2026, 12, 24, 7, 3, 54);
        using (var a = LogFile.Open(dir, start))
        using (var b = LogFile.Open(dir, start)) // a second start in the same second
        {
            a.Write(LogLevel.Info, "first run");
            b.Write(LogLevel.Error, "second run");
        }
        // Six old files and two new ones make eight, so the three oldest go, the one with the
        // older form of name among them. Ordinal sorting puts the dot before the underscore, and
        // so the plain name before the one with _1.
        var kept = Directory.GetFiles(dir, "nokra-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "nokra-20261223-120003.log", "nokra-20261223-120004.log", "nokra-20261223-120005.log", "nokra-20261224-070354.log", "nokra-20261224-070354_1.log" }, kept);
        Assert.EndsWith("[INF] first run", File.ReadAllText(Path.Combine(dir, "nokra-20261224-070354.log")).TrimEnd());
        Assert.EndsWith("[ERR] second run", File.ReadAllText(Path.Combine(dir, "nokra-20261224-070354_1.log")).TrimEnd());
    }

    [Fact]
    public void A_run_that_outgrows_the_size_limit_goes_on_in_a_second_file()
    {
        using var data = new TempDir();
        var line = new string('ノ', 1000); // 3,000 bytes in UTF-8
        // The text alone, without the time and level, passes the limit by more than 27,000 bytes,
        // so a second file is certain to be needed.
        int lines = (int)(GameLog.FileLimitBytes / 3000) + 10;
        using (var log = LogFile.Open(data.Path, new DateTime(2026, 12, 24, 7, 3, 54)))
            for (int i = 0; i < lines; i++) log.Write(LogLevel.Info, i + " " + line);
        var first = Path.Combine(data.Path, "nokra-20261224-070354.log");
        var second = Path.Combine(data.Path, "nokra-20261224-070354_1.log");
        Assert.True(new FileInfo(first).Length <= GameLog.FileLimitBytes);
        // The number in front of each text makes a lost, doubled or misplaced line show up when
        // the two files are read one after the other.
        var all = File.ReadAllLines(first).Concat(File.ReadAllLines(second)).ToList();
        // every line once, in order, none cut between the files
        Assert.Equal(Enumerable.Range(0, lines).Select(i => i + " " + line), all.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
    }
}

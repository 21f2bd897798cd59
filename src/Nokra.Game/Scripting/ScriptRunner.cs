using System.Globalization;
using System.Numerics;
using System.Text;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;

namespace Nokra.Game.Scripting;

/// <summary>
/// Plays a scripted session: one command a line, for tests, story authors and bug reports.
/// <code>
/// frames N         run N frames
/// wait SECONDS     run frames until that much game time has passed
/// tap TEXT         tap the first visible, interactive button whose caption is TEXT
/// choose N         tap the n-th visible choice (1-based)
/// tapname NAME     tap the object of that name
/// key esc | key 1 … key 9
/// pause | resume | quit     the app's notifications; quit ends the run after the quit handling
/// screenshot FILE  a picture of the window (only with a window)
/// screen           print what the player sees
/// echo TEXT        print TEXT (a mark in the output for a program that reads it)
/// # …              a comment
/// </code>
/// The end of the file without quit ends the run as a kill would: no notification at all.
/// </summary>
public static class ScriptRunner
{
    /// <summary>Runs a script file against a host; the host's first scene is started if none runs yet.
    /// Returns 0 when every command succeeded, 1 when one failed (its line and reason are printed),
    /// 2 when the file cannot be read.</summary>
    /// <param name="screenshot">Saves a picture of the window to a file; null when there is no window.</param>
    /// <param name="frame">Runs one frame (a window draws it too); null runs one headless frame.</param>
    /// <param name="input">Where the script named "-" is read from, a line at a time as it comes (the
    /// standard input by default): a program that reads what <c>screen</c> prints can decide the next step.</param>
    public static int Run(GameHost host, string scriptPath, TextWriter output, Action<string>? screenshot = null, Action? frame = null, TextReader? input = null)
    {
        if (scriptPath == "-") return RunLines(host, LinesOf(input ?? Console.In), output, screenshot, frame);
        string[] lines;
        try { lines = File.ReadAllLines(scriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"error: cannot read script {scriptPath}: {e.Message}");
            return 2;
        }
        return RunLines(host, lines, output, screenshot, frame);
    }

    /// <summary>The lines of a reader, each read only when the one before it has been played.</summary>
    private static IEnumerable<string> LinesOf(TextReader input)
    {
        while (input.ReadLine() is { } line) yield return line;
    }

    /// <summary>The same as <see cref="Run"/> with the script's lines given directly.</summary>
    public static int RunLines(GameHost host, IEnumerable<string> lines, TextWriter output, Action<string>? screenshot = null, Action? frame = null)
    {
        host.MakeCurrent();
        var step = frame ?? host.Step;
        // a quit button of the game asks the app to end: the run ends after the quit handling
        var exitAsked = false;
        void OnExit() => exitAsked = true;
        host.ExitRequested += OnExit;
        try
        {
            if (string.IsNullOrEmpty(host.World.ActiveScene)) host.StartScene(GameApp.FirstScene(host));
            return RunCommands(host, lines, output, screenshot, step, () => exitAsked);
        }
        finally { host.ExitRequested -= OnExit; }
    }

    private static int RunCommands(GameHost host, IEnumerable<string> lines, TextWriter output, Action<string>? screenshot, Action step, Func<bool> exitAsked)
    {
        var driver = GameDriver.For(host, step);
        int i = -1;
        foreach (var raw in lines)
        {
            i++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOfAny(new[] { ' ', '\t' });
            var cmd = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var arg = space < 0 ? "" : line[(space + 1)..].Trim();
            string? error;
            try
            {
                error = cmd switch
                {
                    "frames" => Frames(arg, step),
                    "wait" => Wait(host, arg, step),
                    "tap" => driver.Tap(arg),
                    "choose" => Choose(driver, arg),
                    "tapname" => driver.TapName(arg),
                    "key" => PressKey(driver, arg),
                    "pause" => Do(host.Pause),
                    "resume" => Do(host.Resume),
                    "quit" => Do(host.Quit),
                    "screenshot" => Screenshot(arg, screenshot),
                    "screen" => Do(() => WriteScreen(host, output)),
                    "echo" => Do(() => output.WriteLine(arg)),
                    _ => $"unknown command \"{cmd}\"",
                };
            }
            catch (Exception e)
            {
                error = $"the game failed: {e.GetType().Name}: {e.Message}";
                Log.Error($"script line {i + 1}: {e}");
            }
            if (error != null)
            {
                output.WriteLine($"error: line {i + 1}: {line}: {error}");
                output.Flush();
                return 1;
            }
            output.Flush();
            if (cmd == "quit") return 0;
            if (exitAsked())
            {
                host.Quit();
                output.Flush();
                return 0;
            }
        }
        return 0;
    }

    private static string? Do(Action a) { a(); return null; }

    private static bool TryCount(string arg, out int n) => int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out n);

    private static string? Frames(string arg, Action step)
    {
        if (!TryCount(arg, out var n)) return "frames needs a whole number of frames";
        for (int i = 0; i < n; i++) step();
        return null;
    }

    private static string? Wait(GameHost host, string arg, Action step)
    {
        if (!double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
            return "wait needs a number of seconds";
        var end = host.Clock.Time + s - 1e-9;
        while (host.Clock.Time < end) step();
        return null;
    }

    private static string? Choose(UiDriver driver, string arg)
        => TryCount(arg, out var n) && n >= 1 ? driver.Choose(n) : "choose needs a choice number from 1";

    private static readonly Dictionary<string, Key> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape, ["escape"] = Key.Escape,
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["4"] = Key.Digit4, ["5"] = Key.Digit5,
        ["6"] = Key.Digit6, ["7"] = Key.Digit7, ["8"] = Key.Digit8, ["9"] = Key.Digit9,
        ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right,
        ["enter"] = Key.Enter, ["space"] = Key.Space, ["backspace"] = Key.Backspace, ["h"] = Key.H,
    };

    private static string? PressKey(UiDriver driver, string arg)
    {
        if (!Keys.TryGetValue(arg, out var k)) return "key takes esc, 1 … 9, up, down, left, right, enter, space, backspace or h";
        driver.Press(k);
        return null;
    }

    private static string? Screenshot(string file, Action<string>? screenshot)
    {
        if (file.Length == 0) return "screenshot needs a file name";
        if (screenshot == null) { Log.Warn($"screenshot {file} skipped: the script runs without a window"); return null; }
        screenshot(file);
        return null;
    }

    // ---- what the player sees ----

    /// <summary>Writes the screen, one tab-separated line per item: the scene, every visible text with its
    /// colour, every choice with its colour and whether it is barred, every other visible control (its
    /// name, caption, face colour and whether it takes taps), and the character window's numbers.</summary>
    public static void WriteScreen(GameHost host, TextWriter output)
    {
        foreach (var l in Screen(host.World)) output.WriteLine(l);
    }

    public static IReadOnlyList<string> Screen(World world)
    {
        var lines = new List<string> { "scene\t" + world.ActiveScene };
        var choiceNodes = new HashSet<Node>();
        var choices = ChoiceButton.Visible(world);
        foreach (var c in choices) choiceNodes.Add(c.Node);

        // what is drawn: not see-through, not clipped away by a list it scrolled out of
        var drawn = new HashSet<Node>();
        foreach (var item in UiTree.DrawOrder(world))
        {
            if (item.Alpha <= 0.01f || !item.Node.ActiveInHierarchy) continue;
            if (item.Clip is { } clip && !Overlaps(item.Node.WorldBounds, clip)) continue;
            drawn.Add(item.Node);
        }

        foreach (var item in UiTree.DrawOrder(world))
        {
            var n = item.Node;
            var label = n.Get<Label>();
            if (label == null || !label.Enabled || !n.ActiveInHierarchy) continue;
            if (item.Alpha * label.color.a <= 0.01f) continue;
            if (string.IsNullOrWhiteSpace(PlainText(label.text))) continue;
            if (IsInside(n, choiceNodes)) continue;
            if (item.Clip is { } clip && !Overlaps(n.WorldBounds, clip)) continue;
            lines.Add($"text\t{Escape(n.Name)}\t{Escape(label.text)}\t{label.color.ToHex()}");
        }
        foreach (var c in choices)
            lines.Add($"button\t{Escape(c.btn.text)}\t{c.btn.Color}\t{(c.barred ? "barred" : "open")}");
        foreach (var c in GameDriver.For(world).Controls())
        {
            if (!drawn.Contains(c.Button.Node) || IsInside(c.Button.Node, choiceNodes)) continue;
            lines.Add($"control\t{Escape(c.Name)}\t{Escape(c.Caption)}\t{c.Color.ToHex()}\t{(c.Enabled ? "enabled" : "disabled")}");
        }
        foreach (var w in world.FindObjectsOfType<IScreenReport>())
            lines.AddRange(w.ScreenLines());
        // where the keyboard's focus ring is, while it shows
        if (world.Roots.FirstOrDefault(r => r.Name == KeyFocus.NodeName && !r.IsDestroyed)?.Get<KeyFocus>()?.Focused is { } f)
            lines.Add($"focus\t{Escape(f.Node.Name)}\t{Escape(PlainText(f.Caption))}");
        return lines;
    }

    private static bool IsInside(Node n, HashSet<Node> set)
    {
        for (var p = n; p != null; p = p.Parent) if (set.Contains(p)) return true;
        return false;
    }

    private static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
        => a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y;

    /// <summary>A text as one line: backslashes doubled, line breaks as \n and tabs as \t.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A caption without its colour tags.</summary>
    public static string PlainText(string s) => UiDriver.PlainText(s);
}

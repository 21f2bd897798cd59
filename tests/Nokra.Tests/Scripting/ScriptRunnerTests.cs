/*
 * Drives a small hand-built scene through the script runner and checks three things: the exit
 * code, the printed text, and what reached the scene. Start builds the scene and hands back its
 * Probe, whose list collects key presses, taps and pause or quit notifications in the order they
 * arrive. Run feeds script lines to the game and returns the code with the output. Exit code 0 is
 * a completed run, 1 a failed command and 2 a script that cannot be read. Each test owns its game
 * and must dispose of it.
 */
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Scripting;
using Xunit;

namespace Nokra.Tests.Scripting;

/// <summary>A tiny screen to drive: a label, two plain buttons, a list of choices, a key and pause log.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// One log for everything that arrives, so a test can compare order as well as content. Button
    /// listeners in Build add to it too.
    /// </summary>
    public readonly List<string> Seen = new();
    protected internal override void Update()
    {
        // Backspace is not asked for separately: it shows up here as "esc". Of the digits only 3
        // is logged.
        if (Input.GetKeyDown(Key.Escape)) Seen.Add("esc");
        if (Input.GetKeyDown(Key.Digit3)) Seen.Add("3");
        foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.H })
            if (Input.GetKeyDown(k)) Seen.Add(k.ToString());
    }
    protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
    protected internal override void OnApplicationQuit() => Seen.Add("quit");
}

public class ScriptRunnerTests
{
    /// <summary>
    /// Builds the scene afresh for each game. Names, captions and order of creation matter, because
    /// the expected screen output below lists them exactly.
    /// </summary>
    private static Probe Build(World w)
    {
        var root = w.CreateRoot("Canvas");
        root.Place(0, 0, 540, 960);
        var probe = root.Add<Probe>();
        var text = root.AddChild("mainText"); text.Place(10, 10, 500, 100);
        text.Add<Label>().text = "一行目\n二行目";
        // Has text but is inactive: it must be missing from the printed screen, and tapping it by
        // name must fail.
        var hidden = root.AddChild("hiddenText"); hidden.Place(10, 120, 500, 40);
        hidden.Add<Label>().text = "見えない";
        hidden.SetActive(false);
        void Plain(string name, string caption, float top, Action onTap)
        {
            var b = root.AddChild(name); b.Place(10, top, 200, 60);
            b.Add<Image>();
            b.Add<Button>().AddListener(onTap);
            var cap = b.AddChild("caption"); cap.Place(0, 0, 200, 60);
            cap.Add<Label>().text = caption;
        }
        Plain("okBtn", "はい", 200, () => probe.Seen.Add("はい"));
        Plain("ngBtn", "いいえ", 270, () => probe.Seen.Add("いいえ"));
        // a disabled control with a coloured caption, and a picture-only one with a tinted face
        Plain("offBtn", "<color=#FF0000FF>無効</color>", 340, () => probe.Seen.Add("無効"));
        // Stays on screen with its caption, but is reported as disabled and left out of the
        // captions offered when a tap finds no button.
        root.Find("offBtn")!.Get<Button>()!.interactable = false;
        var pic = root.AddChild("picBtn"); pic.Place(300, 200, 60, 60);
        // The tint is printed as #0080FFFF: 0.5 of 255 is 127.5, which comes out as 128, hex 80.
        pic.Add(new Image { sprite = "Sprites/none", color = new Color(0, 0.5f, 1, 1) });
        pic.Add<Button>();
        var list = root.AddChild("ButtonList"); list.Place(10, 400, 500, 400);
        for (int i = 0; i < 3; i++)
        {
            var n = list.AddChild("choice" + i); n.Place(0, i * 90, 500, 80);
            n.Add<Image>();
            var c = n.Add<ChoiceButton>();
            // The captions count from 1 and the node names from 0. The second choice is red and
            // the third barred, so the screen output has a line for each case.
            c.btn = new Btn("選択" + (i + 1), "k" + i, null, i == 1 ? BtnColor.Red : BtnColor.None);
            c.barred = i == 2;
            // A for loop has one variable shared by all its closures; without this copy each
            // listener would log "choice3".
            int j = i;
            n.Add<Button>().AddListener(() => probe.Seen.Add("choice" + j));
            var cap = n.AddChild("caption"); cap.Place(0, 0, 500, 80);
            cap.Add<Label>().text = c.btn.text;
        }
        return probe;
    }

    /// <summary>
    /// The scene is built inside StartScene, so probe is set by the time it returns. The caller
    /// disposes of the game.
    /// </summary>
    private static (TestGame game, Probe probe) Start()
    {
        var game = TestGame.Start(scene: null);
        Probe? probe = null;
        game.World.RegisterScene("Probe", w => probe = Build(w));
        game.Host.StartScene("Probe");
        return (game, probe!);
    }

    /// <summary>
    /// Runs the lines against a game that is already going and collects whatever is printed, error
    /// lines included.
    /// </summary>
    private static (int rc, string output) Run(TestGame game, params string[] lines)
    {
        var sw = new StringWriter();
        var rc = ScriptRunner.RunLines(game.Host, lines, sw);
        return (rc, sw.ToString());
    }

    [Theory]
    [InlineData("up", "Up")]
    [InlineData("down", "Down")]
    [InlineData("left", "Left")]
    [InlineData("right", "Right")]
    [InlineData("enter", "Enter")]
    [InlineData("space", "Space")]
    [InlineData("h", "H")]
    [InlineData("ESC", "esc")]
    // Backspace is the back key too: whatever listens for Esc hears it
    [InlineData("backspace", "esc")]
    public void Key_presses_each_named_key_for_one_frame(string name, string heard)
    {
        var (game, probe) = Start();
        using var _ = game;
        var (rc, output) = Run(game, $"key {name}", "frames 2");
        Assert.Equal(0, rc);
        // An exact match, with two frames run after the press: a key still counted as newly
        // pressed in the second would be logged twice.
        Assert.Equal(new[] { heard }, probe.Seen);
        Assert.Equal("", output);
    }

    [Fact]
    public void Commands_drive_the_game_and_screen_prints_what_the_player_sees()
    {
        var (game, probe) = Start();
        using var _ = game;
        // The comment and the empty line have no effect. "choose 2" counts from 1 and so logs
        // "choice1", the node numbered from 0.
        var (rc, output) = Run(game,
            "# a comment", "", "frames 3", "wait 0.5", "tap いいえ", "choose 2", "tapname okBtn",
            "key esc", "key 3", "pause", "resume", "screen");
        Assert.Equal(0, rc);
        Assert.Equal(new[] { "いいえ", "choice1", "はい", "esc", "3", "pause", "resume" }, probe.Seen);
        // Three frames plus half a second is the least that must have passed; at 60 frames a
        // second that is 0.55. It is only a lower bound, since other commands may run frames too,
        // and 1e-6 allows for rounding.
        Assert.True(game.Host.Clock.Time >= 0.5 + 3.0 / game.Host.Clock.TargetFrameRate - 1e-6);
        // Tab-separated lines: texts first, then choices, then the other controls. A choice's
        // caption appears only in its button line. Colour tags stay in a text line but are
        // stripped from a control's caption, and a line break is printed as a backslash and n.
        Assert.Equal(new[]
        {
            "scene\tProbe",
            "text\tmainText\t一行目\\n二行目\t#FFFFFFFF",
            "text\tcaption\tはい\t#FFFFFFFF",
            "text\tcaption\tいいえ\t#FFFFFFFF",
            "text\tcaption\t<color=#FF0000FF>無効</color>\t#FFFFFFFF",
            "button\t選択1\tNone\topen",
            "button\t選択2\tRed\topen",
            "button\t選択3\tNone\tbarred",
            "control\tokBtn\tはい\t#FFFFFFFF\tenabled",
            "control\tngBtn\tいいえ\t#FFFFFFFF\tenabled",
            "control\toffBtn\t無効\t#FFFFFFFF\tdisabled",
            "control\tpicBtn\t\t#0080FFFF\tenabled",
        }, output.TrimEnd('\n').Split('\n'));
    }

    public static TheoryData<string[], string> Failures => new()
    {
        { new[] { "frames 1", "tap ないボタン" }, "error: line 2: tap ないボタン: no visible button \"ないボタン\" (visible: \"はい\", \"いいえ\", \"選択1\", \"選択2\", \"選択3\")" },
        { new[] { "# x", "choose 4" }, "error: line 2: choose 4: there are only 3 choices" },
        { new[] { "choose 0" }, "error: line 1: choose 0: choose needs a choice number from 1" },
        { new[] { "frames many" }, "error: line 1: frames many: frames needs a whole number of frames" },
        { new[] { "wait -1" }, "error: line 1: wait -1: wait needs a number of seconds" },
        { new[] { "key f5" }, "error: line 1: key f5: key takes esc, 1 … 9, up, down, left, right, enter, space, backspace or h" },
        { new[] { "tapname hiddenText" }, "error: line 1: tapname hiddenText: no visible object \"hiddenText\"" },
        { new[] { "", "", "jump" }, "error: line 3: jump: unknown command \"jump\"" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failing_command_prints_its_line_and_reason_and_stops(string[] lines, string expected)
    {
        var (game, probe) = Start();
        using var _ = game;
        // The extra tap would succeed if it were reached, so its absence from the log shows that
        // the run stopped at the failure.
        var (rc, output) = Run(game, lines.Append("tap はい").ToArray());
        Assert.Equal(1, rc);
        Assert.Equal(expected, output.Trim());
        Assert.DoesNotContain("はい", probe.Seen);
    }

    [Fact]
    public void Quit_sends_the_notification_and_ends_the_run_while_the_end_of_file_sends_nothing()
    {
        var (game, probe) = Start();
        using (game)
        {
            // The tap after quit must leave no trace. The log is compared before the game is
            // disposed of, so that only what the script caused is in it.
            Assert.Equal(0, Run(game, "quit", "tap はい").rc);
            Assert.Equal(new[] { "quit" }, probe.Seen);
        }
        var (g2, p2) = Start();
        using (g2)
        {
            Assert.Equal(0, Run(g2, "tap はい").rc);
            Assert.Equal(new[] { "はい" }, p2.Seen);
        }
    }

    [Fact]
    public void A_covered_button_cannot_be_tapped()
    {
        var (game, probe) = Start();
        using var _ = game;
        // A full-size image in a root created after the canvas lies over the buttons. They are
        // still visible, so the error has to be about covering, not about a missing button.
        var cover = game.World.CreateRoot("cover");
        cover.Place(0, 0, 540, 960);
        cover.Add<Image>();
        var (rc, output) = Run(game, "tap はい");
        Assert.Equal(1, rc);
        Assert.Contains("covered", output);
        Assert.Empty(probe.Seen);
    }

    /// <summary>Hands out script lines one at a time and notes what the run had printed when each was asked for.</summary>
    private sealed class Conversation(StringWriter output, params string[] lines) : TextReader
    {
        private int next;
        public List<string> PrintedBefore { get; } = new();
        public override string? ReadLine()
        {
            // Taken before the line is handed out, so entry k holds what the first k lines
            // printed. After the last line the null means end of input.
            PrintedBefore.Add(output.ToString());
            return next < lines.Length ? lines[next++] : null;
        }
    }

    [Fact]
    public void A_script_named_dash_is_read_a_line_at_a_time_so_a_program_can_answer_what_the_last_printed()
    {
        var (game, probe) = Start();
        using var _ = game;
        var sw = new StringWriter();
        var input = new Conversation(sw, "screen", "echo --- 1", "tap はい", "nonsense", "tap はい");
        Assert.Equal(1, ScriptRunner.Run(game.Host, "-", sw, input: input));
        // the screen and the mark were out before the tap was asked for; nothing was read after the failure
        Assert.Equal(4, input.PrintedBefore.Count);
        Assert.Contains("scene\tProbe", input.PrintedBefore[2]);
        // The mark must be the latest thing printed and must end its line, so that a program
        // reading along can tell where the answer stops.
        Assert.EndsWith("--- 1" + Environment.NewLine, input.PrintedBefore[2]);
        Assert.Equal(new[] { "はい" }, probe.Seen);
        Assert.Contains("error: line 4: nonsense: unknown command", sw.ToString());
    }

    [Fact]
    public void A_missing_script_file_is_reported()
    {
        using var game = TestGame.Start(scene: null);
        var sw = new StringWriter();
        // Code 2 tells an unreadable script apart from a failed command, which gives 1.
        Assert.Equal(2, ScriptRunner.Run(game.Host, "/nonexistent/nokra.script", sw));
        Assert.Contains("cannot read script", sw.ToString());
    }

    /// <summary>
    /// A backslash is doubled so that a real backslash followed by n cannot be mistaken for an
    /// escaped line break.
    /// </summary>
    [Fact]
    public void Texts_are_escaped_to_stay_on_one_line()
        => Assert.Equal("a\\\\b\\nc\\td", ScriptRunner.Escape("a\\b\nc\td"));
}

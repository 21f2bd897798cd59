using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Scripting;
using Xunit;

namespace Nokra.Tests.Scripting;

/// <summary>A script's tap, a test's tap, a resume step and the keys 1 … 9 name the same button for a
/// caption or a number, and refuse the same buttons for the same reasons.</summary>
public class UiDriverTests
{
    /// <summary>A coloured caption, a disabled button, and a choice list of eight in a list that
    /// scrolls, so that the last choices start out of view.</summary>
    private sealed class Screen : Behaviour
    {
        public readonly List<string> Taps = new();
        public ButtonWindowManager Window = null!;

        public static Screen Build(World w)
        {
            var root = w.CreateRoot("Canvas").Place(0, 0, Canvas.Width, Canvas.Height);
            var s = root.Add<Screen>();
            Ui.Button(root, "red", "<color=#FF0000FF>赤い</color>扉", 10, 10, 200, 60, () => s.Taps.Add("red"), new ButtonStyle());
            Ui.Button(root, "off", "閉じた扉", 220, 10, 200, 60, () => s.Taps.Add("off"), new ButtonStyle()).interactable = false;
            var list = Ui.ScrollList(root, "ButtonList", 10, 400, 500, 272, GameScreenLayout.ChoiceHeight, GameScreenLayout.ChoiceGap);
            for (int i = 0; i < 8; i++)
            {
                int j = i;
                var n = list.AddRow("choice" + i);
                n.Add(new Image());
                n.Add(new ChoiceButton { btn = new Btn("道" + (i + 1), "k" + i) });
                n.Add(new Button()).AddListener(() => s.Taps.Add("choice" + j));
                Ui.Text(n, "caption", "道" + (i + 1), 0, 0, 500, GameScreenLayout.ChoiceHeight, 21, Color.white);
            }
            s.Window = root.AddChild("keys").Add(new ButtonWindowManager());
            return s;
        }
    }

    private static (TestGame game, Screen screen) Start()
    {
        var game = TestGame.Start(scene: null);
        Screen? s = null;
        game.World.RegisterScene("Driven", w => s = Screen.Build(w));
        game.Host.StartScene("Driven");
        game.RunFrames(1);
        return (game, s!);
    }

    private static string Script(TestGame game, string line)
    {
        var sw = new StringWriter();
        ScriptRunner.RunLines(game.Host, new[] { line }, sw);
        return sw.ToString().Trim();
    }

    /// <summary>What a route does with one command ("tap CAPTION" or "choose N"): null, or its refusal.</summary>
    private static string? Drive(string route, TestGame g, string cmd)
    {
        var tap = cmd.StartsWith("tap ", StringComparison.Ordinal);
        var arg = tap ? cmd[4..] : cmd[7..];
        switch (route)
        {
            case "script":
                var line = Script(g, cmd);
                var prefix = $"error: line 1: {cmd}: ";
                if (line.Length == 0) return null;
                Assert.StartsWith(prefix, line);
                return line[prefix.Length..];
            case "test":
                return Catch(() => { if (tap) g.Tap(arg); else g.Choose(int.Parse(arg)); });
            default:
                var step = tap ? Nokra.Tests.Resume.Step.Tap(arg) : Nokra.Tests.Resume.Step.Choose(int.Parse(arg));
                return Catch(() => step.Act(g));
        }
    }

    private static string? Catch(Action a)
    {
        try { a(); return null; }
        catch (InvalidOperationException e) { return e.Message; }
    }

    public static TheoryData<string, string, string?, string?> Cases()
    {
        var data = new TheoryData<string, string, string?, string?>();
        foreach (var route in new[] { "script", "test", "resume step" })
        {
            data.Add(route, "tap 赤い扉", "red", null);                         // colour tags stripped
            data.Add(route, "tap <color=#FF0000FF>赤い</color>扉", "red", null); // or kept
            data.Add(route, "tap 道8", "choice7", null);                        // scrolled into view first
            data.Add(route, "choose 7", "choice6", null);
            data.Add(route, "tap 閉じた扉", null, "button \"閉じた扉\" is disabled");
            data.Add(route, "tap 開いた扉", null, "no visible button \"開いた扉\" (visible: \"赤い扉\", \"道1\", \"道2\", \"道3\", \"道4\", \"道5\", \"道6\", \"道7\", \"道8\")");
            data.Add(route, "choose 9", null, "there are only 8 choices");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_route_names_and_refuses_the_same_buttons(string route, string command, string? tapped, string? refusal)
    {
        var (game, screen) = Start();
        using var _ = game;
        var why = Drive(route, game, command);
        Assert.Equal(refusal, why);
        Assert.Equal(tapped == null ? Array.Empty<string>() : new[] { tapped }, screen.Taps);
    }

    [Fact]
    public void A_covered_or_disabled_choice_is_refused_by_every_route_and_the_keys_do_nothing()
    {
        var (game, screen) = Start();
        using var _ = game;
        var veil = Ui.Blocker(game.World.Find("Canvas")!, "veil", new Color(0, 0, 0, 0.5f));
        const string covered = "button \"道2\" is covered by something else";
        Assert.Equal(covered, game.Driver.Choose(2));
        Assert.Equal("error: line 1: choose 2: " + covered, Script(game, "choose 2"));
        Assert.Equal(covered, Assert.Throws<InvalidOperationException>(() => game.Choose(2)).Message);
        Assert.False(screen.Window.TapChoice(2));
        game.Host.PressKey(Key.Digit2); game.RunFrames(1);
        Assert.Empty(screen.Taps);

        veil.Destroy();
        game.RunFrames(1);
        game.World.Find("choice1")!.Get<ChoiceButton>()!.button.interactable = false;
        Assert.Equal("button \"道2\" is disabled", game.Driver.Choose(2));
        Assert.Equal("error: line 1: choose 2: button \"道2\" is disabled", Script(game, "choose 2"));
        Assert.False(screen.Window.TapChoice(2));
        // the raw tap a test keeps for such checks reaches the game, which lets it come to nothing
        game.TapRaw("道2");
        Assert.Empty(screen.Taps);

        // the keys pick the same choice as choose: the list scrolls to the eighth
        game.Host.PressKey(Key.Digit8); game.RunFrames(1);
        Assert.Equal(new[] { "choice7" }, screen.Taps);
    }
}

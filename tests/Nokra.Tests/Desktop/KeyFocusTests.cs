using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Scripting;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Desktop;

/// <summary>Playing with the keys alone: the focus ring's order over the game's screens, Enter tapping
/// the focused button, the pointer hiding the ring, and a new game from the title to its first fight.</summary>
public class KeyFocusTests(ITestOutputHelper output)
{
    private static string[] Captions(World w) => KeyFocus.Order(w).Select(b => UiDriver.PlainText(b.Caption)).ToArray();

    private static bool IsIn(Node n, Node parent) { for (var p = n; p != null; p = p.Parent) if (p == parent) return true; return false; }

    private static void Press(TestGame g, Key k, int frames = 1) { g.Host.PressKey(k); g.RunFrames(frames); }

    public static TheoryData<string, string[], string[]> Screens => new()
    {
        // the title before and after its first tap; a fresh save has only a new game, then the settings
        { "Title", new string[0], new[] { "― タップしてはじめる ―" } },
        { "Title", new[] { "tapname tapStart", "wait 1" }, new[] { "はじめから", "設定" } },
        // the jobs in rows of three, left to right; the chosen (disabled) one is skipped, then the decision
        { "Title", new[] { "tapname tapStart", "wait 1", "tap はじめから", "wait 3" },
          new[] { "吟遊詩人", "ブーメラン使い", "傭兵", "警備兵", "医術師", "聖職者", "魔術師", "横綱", "この職業に決める" } },
        // the dice screen: back, the six help marks, the dice (captioned while they roll)
        { "Title", new[] { "tapname tapStart", "wait 1", "tap はじめから", "wait 3", "tap この職業に決める", "wait 3" },
          new[] { "◀ 職業選択へ", "？", "？", "？", "？", "？", "？", "ストップ！" } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_focus_moves_over_the_buttons_that_take_a_tap_in_reading_order(string scene, string[] steps, string[] expected)
    {
        using var g = TestGame.Start(scene: scene);
        g.RunFrames(3);
        Assert.Equal(0, ScriptRunner.RunLines(g.Host, steps, new StringWriter()));
        var order = Captions(g.World);
        Assert.Equal(expected, order);

        // the first arrow shows the ring on the first button, each Down moves one on, wrapping round
        var focus = g.World.Roots.Single(r => r.Name == KeyFocus.NodeName).Get<KeyFocus>()!;
        Assert.Null(focus.Focused);
        Press(g, Key.Down);
        var buttons = KeyFocus.Order(g.World);
        Assert.Same(buttons[0], focus.Focused);
        Assert.True(focus.RingShown);
        for (int i = 1; i <= buttons.Count; i++)
        {
            Press(g, i % 2 == 0 ? Key.Down : Key.Right);
            Assert.Same(buttons[i % buttons.Count], focus.Focused);
        }
        Press(g, Key.Up);
        Assert.Same(buttons[^1], focus.Focused);
        // the ring lies around the focused button
        var (min, max) = buttons[^1].Node.WorldBounds;
        var (rmin, rmax) = g.World.Find(KeyFocus.RingName)!.WorldBounds;
        Assert.Equal(min - new System.Numerics.Vector2(KeyFocus.Margin), rmin);
        Assert.Equal(max + new System.Numerics.Vector2(KeyFocus.Margin), rmax);
    }

    public static TheoryData<string, string[], string[]> GameScreens => new()
    {
        // the story: the history and the menu in the character window's row, then the choices top to bottom
        { "story", new string[0], new[] { "履歴", "メニュー", "奥へ", "戻る" } },
        // a panel over the story takes the ring to itself alone
        { "history", new[] { "key h", "frames 2" }, new[] { "とじる" } },
        { "quit panel", new[] { "key esc", "frames 2" }, new[] { "終了する", "続ける", "設定" } },
        { "settings", new[] { "key esc", "frames 2", "tapname settingsButton", "frames 2" },
          new[] { "－", "＋", "－", "＋", "おそい", "ふつう", "はやい", "一瞬", "100%", "125%", "150%", "ウィンドウ", "全画面", "とじる" } },
        // five choices and more scroll: the ones below the view are still in the order
        { "the menu open", new[] { "tapname menuButton", "frames 3" }, null! },
    };

    [Theory]
    [MemberData(nameof(GameScreens))]
    public void The_focus_moves_over_the_game_screens_in_reading_order(string screen, string[] steps, string[]? expected)
    {
        using var p = Nokra.Tests.Adventure.Play.Start(() => Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1));
        p.Load("plain/a");
        p.Settle();
        Assert.Equal(0, ScriptRunner.RunLines(p.Game.Host, steps, new StringWriter()));
        var order = Captions(p.Game.World);
        if (expected != null) Assert.Equal(expected, order);
        else
        {
            // the menu covers the story: no choice and not the history, the menu's own buttons instead
            Assert.DoesNotContain("奥へ", order);
            Assert.DoesNotContain("履歴", order);
            Assert.NotEmpty(order);
        }
        output.WriteLine($"{screen}: {string.Join(" | ", order)}");
        // Down walks the whole order and comes round to the first again
        var focus = KeyFocus.Ensure(p.Game.World);
        Press(p.Game, Key.Down);
        var buttons = KeyFocus.Order(p.Game.World);
        for (int i = 1; i <= buttons.Count; i++) Press(p.Game, Key.Down);
        Assert.Same(buttons[0], focus.Focused);
    }

    [Fact]
    public void Enter_and_Space_tap_the_focused_button_only_once_it_shows_and_the_pointer_hides_the_ring()
    {
        using var g = TestGame.Start(scene: "Title");
        g.RunFrames(3);
        Press(g, Key.Enter);                      // shows the ring: taps nothing
        Assert.NotNull(g.World.Find("tapStart"));
        Assert.Null(g.FindButton("はじめから"));
        Press(g, Key.Space, 40);                  // taps "tap to start"
        Assert.NotNull(g.FindButton("はじめから"));
        var focus = g.World.Roots.Single(r => r.Name == KeyFocus.NodeName).Get<KeyFocus>()!;
        // the screen changed under the ring: it moved on to the menu's button
        Assert.Equal("はじめから", UiDriver.PlainText(focus.Focused!.Caption));

        g.Host.NotePointer();                     // the mouse moved
        g.RunFrames(1);
        Assert.Null(focus.Focused);
        Assert.False(focus.RingShown);
        Press(g, Key.Enter);                      // back on the keys: shows again, taps nothing
        Assert.Equal("Title", g.World.ActiveScene);
        Press(g, Key.Enter, 200);
        Assert.Equal("Make", g.World.ActiveScene);
    }

    [Fact]
    public void A_new_game_is_played_from_the_title_to_its_first_fight_with_the_keys_alone_and_the_same_keys_are_a_script_session()
    {
        // the film director's video never loads, here and in the program below (its load is answered on
        // a thread of its own, so whether it has come by the time the town shows would be a race)
        using var g = TestGame.Start(scene: "Title");
        var focus = KeyFocus.Ensure(g.World);
        g.RunFrames(3);
        // every key and wait, written as the script commands that do the same
        var script = new List<string> { "frames 3" };
        void Key(Key k, string name, int frames = 1)
        {
            Press(g, k, frames);
            script.Add("key " + name);
            if (frames > 1) script.Add($"frames {frames - 1}");
        }
        // what a player aiming at the first fight presses next: the way on of each screen, else the story's first open choice
        string[] wayOn = { "tapStart", "btn_newGame", "EnterButton", "StartButton", "DiceButton", "btn_close" };
        int presses = 0;
        var taken = new Dictionary<string, int>();
        for (int step = 0; step < 400 && GameManager.state != Mode.Battle; step++)
        {
            var order = KeyFocus.Order(g.World);
            var target = wayOn.Select(n => order.FirstOrDefault(b => b.Node.Name == n)).FirstOrDefault(b => b != null)
                         // the choice taken least often so far: the story is explored until a fight comes
                         ?? ChoiceButton.Visible(g.World).Where(c => !c.barred)
                                .Select(c => (c, b: order.FirstOrDefault(b => IsIn(b.Node, c.Node)))).Where(x => x.b != null)
                                .OrderBy(x => taken.GetValueOrDefault(x.c.btn.text)).Select(x => x.b).FirstOrDefault();
            if (target == null) { g.RunSeconds(0.5); script.Add("wait 0.5"); continue; }
            if (focus.Focused == null) { Key(Nokra.Engine.Host.Key.Down, "down"); presses++; continue; }
            int at = order.IndexOf(focus.Focused), want = order.IndexOf(target);
            if (at < 0) { g.RunFrames(1); script.Add("frames 1"); continue; }
            if (at != want) { if (want > at) Key(Nokra.Engine.Host.Key.Down, "down"); else Key(Nokra.Engine.Host.Key.Up, "up"); presses++; continue; }
            if (target.Node.GetInParents<ChoiceButton>() is { } chosen) taken[chosen.btn.text] = taken.GetValueOrDefault(chosen.btn.text) + 1;
            Key(Nokra.Engine.Host.Key.Enter, "enter", 30);
            presses++;
        }
        output.WriteLine($"{presses} key presses");
        foreach (var l in ScriptRunner.Screen(g.World)) output.WriteLine(l);
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.Equal(0, g.Host.PointerUses);      // not one tap

        // the same keys as a script of the real program, on a fresh data folder with the same seed:
        // the session ends in the same fight, its attack button on screen
        using var data = new TempDir();
        using (var settings = new Nokra.Engine.Storage.SettingsStore(Path.Combine(data.Path, "save")))
            settings.SetInt(Nokra.Game.Ads.VideoSettings.NoFillKey, 1);
        var file = Path.Combine(data.Path, "keys.txt");
        File.WriteAllLines(file, script.Append("frames 5").Append("screen"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Repo.BuiltDesktopBinary(), "--data-dir", Path.Combine(data.Path, "save"), "--scene", "Title", "--seed", "1", "--script", file })
            psi.ArgumentList.Add(a);
        using var run = System.Diagnostics.Process.Start(psi)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(240_000), "the script did not finish");
        output.WriteLine(stderr.Result);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("scene\tGame", stdout.Result);
        Assert.Contains("control\tAttackButton\t攻撃\t", stdout.Result);
        Assert.DoesNotContain("tap ", string.Join("\n", script));
    }
}

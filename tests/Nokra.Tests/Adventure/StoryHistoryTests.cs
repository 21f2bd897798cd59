using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Nokra.Game.Scripting;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>The story's history 「履歴」: what it keeps (each text read, its speaker, the choice taken
/// after it), that it lands with the node in one commit and so survives a kill, that a new life clears
/// it, and the panel: how it opens and closes, where it may not open, its lines at the text size.</summary>
public class StoryHistoryTests
{
    private static (string, string, string?)[] Entries() => StoryHistory.Read().Select(e => (e.Speaker, e.Text, e.Choice)).ToArray();

    private static void Press(Play p, Key k) { p.Game.Host.PressKey(k); p.Game.RunFrames(2); }

    /// <summary>The game of a later life (the character window shown from the start, the menu given) on
    /// the story's first node, with the opening's line taken out of the log.</summary>
    private static Play AtTheForest()
    {
        var p = Play.Start(() => SettingsStore.Current.SetInt("isCampTrue", 1));
        p.Load("plain/a");
        StoreJournal.Current.Run(() => { StoryHistory.Clear(); StoryHistory.Add("老人", "森の入口だ。"); });
        p.Settle();
        return p;
    }

    private static bool Open(Play p) => HistoryPanel.IsOpen(p.Game.World);

    /// <summary>The lines the panel shows now, top to bottom, as the script's screen prints them.</summary>
    private static string[] ShownLines(Play p) => ScriptRunner.Screen(p.Game.World)
        .Where(l => l.StartsWith("text\thistoryLine\t", StringComparison.Ordinal)).Select(l => l.Split('\t')[2]).ToArray();

    [Fact]
    public void The_history_keeps_each_text_read_in_order_with_its_speaker_and_the_choice_taken_and_a_restart_keeps_it()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        p.Choose("奥へ");      // plain/b has no text of its own: the last one stays on screen, not read twice
        p.Choose("戻る");
        p.Choose("戻る");      // the red one
        var expected = new (string, string, string?)[]
        {
            ("語り手", "はじまり", null),            // the opening, where the test's game starts
            ("老人", "森の入口だ。", "奥へ"),
            ("", "", "戻る"),
            ("老人", "森の入口だ。", "戻る"),
            ("", "三つ目", null),
        };
        Assert.Equal(expected, Entries());

        // a kill and a restart: the same log, and the next choice goes on from it
        p.Relaunch();
        Assert.Equal(expected, Entries());
        p.Settle();
        p.Choose("戻る");
        Assert.Equal(expected[..4].Append(("", "三つ目", "戻る")).Append(("老人", "森の入口だ。", null)), Entries());
    }

    [Fact]
    public void A_node_and_its_line_are_one_commit_so_a_kill_before_it_reaches_the_disk_loses_both()
    {
        using var p = AtTheForest();
        var gold = Player.Gold;
        var journal = Path.Combine(p.Game.DataDir, StoreJournal.FileName);
        Directory.CreateDirectory(journal);   // the disk takes no journal now
        p.Load("changes");
        Assert.Equal("変化", Entries()[^1].Item2);   // the game goes on from memory
        p.Relaunch();
        Directory.Delete(journal);
        Assert.Equal(("老人", "森の入口だ。", (string?)null), Entries()[^1]);
        Assert.Equal(gold, Player.Gold);
        p.Settle();
        p.Load("changes");
        p.Relaunch();
        Assert.Equal(new[] { "森の入口だ。", "変化" }, StoryHistory.Read().Select(e => e.Text));
        Assert.Equal(gold + 50, Player.Gold);
    }

    [Fact]
    public void A_new_life_clears_the_history_with_the_saved_screen()
    {
        using var p = AtTheForest();
        for (int i = 0; i < StoryHistory.PageSize + 20; i++) StoryHistory.Add("", "文" + i);
        Assert.Equal(StoryHistory.PageSize + 21, StoryHistory.Count);
        SavedScreen.Delete();
        Assert.Empty(StoryHistory.Read());
        Assert.Empty(Directory.GetFiles(p.Game.DataDir, StoryHistory.PagesKey + "*"));
        p.Relaunch();
        // the next life starts at the opening, and its log with it
        Assert.Equal(new[] { "野営地から" }, StoryHistory.Read().Select(e => e.Text));
    }

    [Fact]
    public void A_long_log_is_kept_in_pages_read_in_order_and_a_damaged_page_is_kept_aside_without_stopping_the_game()
    {
        using var p = AtTheForest();
        StoreJournal.Current.Run(() =>
        {
            for (int i = 1; i < 250; i++) { StoryHistory.Add("", "文" + i); StoryHistory.Choose("選" + i); }
        });
        Assert.Equal(250, StoryHistory.Count);
        var texts = StoryHistory.Read().Select(e => e.Text).ToArray();
        Assert.Equal(new[] { "森の入口だ。" }.Concat(Enumerable.Range(1, 249).Select(i => "文" + i)), texts);
        p.Game.Host.Pause();

        // the middle page is damaged on disk: the others still read, the damaged one is kept aside
        var middle = p.Game.Save.PathOf(StoryHistory.PageKey(1));
        File.WriteAllText(middle, "{ not a page");
        p.Relaunch();
        texts = StoryHistory.Read().Select(e => e.Text).ToArray();
        Assert.Equal(150, texts.Length);
        Assert.Equal("文249", texts[^1]);
        Assert.Contains(Directory.GetFiles(p.Game.DataDir), f => Path.GetFileName(f).StartsWith(Path.GetFileName(middle) + ".corrupt-", StringComparison.Ordinal));
        // the game goes on and keeps adding
        p.Settle();
        p.Choose("戻る");
        Assert.Equal("三つ目", StoryHistory.Read()[^1].Text);

        // a page count no game writes (a foreign or damaged file) is read as the most a life fills, at once
        p.Game.Save.Save(int.MaxValue, StoryHistory.PagesKey);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("三つ目", StoryHistory.Read()[^1].Text);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"reading took {clock.Elapsed}");
    }

    [Fact]
    public void The_history_opens_by_its_button_or_H_and_closes_by_Esc_H_or_its_own_button_showing_speaker_text_and_choice()
    {
        using var p = AtTheForest();
        p.Choose("戻る");
        Press(p, Key.H);
        Assert.True(Open(p));
        Assert.Equal(new[] { "老人", "森の入口だ。", "▶ 戻る", "三つ目" }, ShownLines(p));   // (the blank line between two texts prints nothing)
        // over the story: the choices under it take no tap, nor the digit keys
        Press(p, Key.Digit1);
        Assert.Equal("三つ目", p.MainText);
        Press(p, Key.Escape);
        Assert.False(Open(p));
        Assert.False(p.GM.IsQuitPanelOpen);      // Esc closed the history only

        p.Game.TapNode(HistoryPanel.ButtonName);
        p.Game.RunFrames(1);
        Assert.True(Open(p));
        Press(p, Key.H);
        Assert.False(Open(p));
        Press(p, Key.H);
        p.Game.TapNode(HistoryPanel.CloseName);
        p.Game.RunFrames(1);
        Assert.False(Open(p));
        Press(p, Key.Backspace);                 // the second back key, with nothing over the story: the quit panel
        Assert.True(p.GM.IsQuitPanelOpen);
    }

    public static TheoryData<string, Action<Play>> Closed => new()
    {
        { "the quit panel", p => Press(p, Key.Escape) },
        { "a battle", p => { p.Load("fight"); p.Game.RunFrames(3); } },
        { "the status menu", p => { p.Game.TapNode("menuButton"); p.Game.RunFrames(3); } },
        { "the settings", p => { Press(p, Key.Escape); p.Game.TapNode(Nokra.Game.Menus.SettingsPanel.ButtonName); p.Game.RunFrames(3); } },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void The_history_does_not_open_over_what_it_would_break(string over, Action<Play> openIt)
    {
        using var p = AtTheForest();
        openIt(p);
        Press(p, Key.H);
        Assert.False(Open(p), $"the history opened over {over}");
        var button = p.Game.World.FindIncludingInactive(HistoryPanel.ButtonName)!;
        Assert.False(button.ActiveInHierarchy && button.Get<Button>()!.IsInteractableInHierarchy, $"the history button takes taps over {over}");
    }

    [Fact]
    public void The_history_opens_at_its_newest_line_takes_the_story_text_size_and_holds_few_nodes_however_long_the_life()
    {
        using var p = AtTheForest();
        StoreJournal.Current.Run(() =>
        {
            for (int i = 0; i < 5000; i++) StoryHistory.Add(i % 2 == 0 ? "語り手" : "", $"{i}番目。焚き火の爆ぜる音が、遠くで聞こえる。ノクラは、あなたをまだ手放さない。");
        });
        Press(p, Key.H);
        var panel = p.Game.World.Find(HistoryPanel.NodeName)!.Get<HistoryPanel>()!;
        Assert.True(panel.lines.Count > 10000);
        Assert.True(panel.list.Content.Children.Count < 60, $"{panel.list.Content.Children.Count} line nodes");
        var shown = ShownLines(p);
        Assert.Contains("4999", string.Concat(shown[^3..]));
        // the up key scrolls back
        var at = panel.list.View.scrollY;
        Press(p, Key.Up);
        Assert.True(panel.list.View.scrollY < at);
        int Lines100 = panel.lines.Count;
        var size100 = panel.list.Content.Children[0].Get<Label>()!.fontSize;
        Press(p, Key.H);

        // at 150 % the lines are larger and wrap sooner
        p.Game.Settings.SetInt(PlayerSettings.TextSizeKey, 150);
        Press(p, Key.H);
        panel = p.Game.World.Find(HistoryPanel.NodeName)!.Get<HistoryPanel>()!;
        Assert.Equal(size100 * 1.5f, panel.list.Content.Children[0].Get<Label>()!.fontSize);
        Assert.True(panel.lines.Count > Lines100, $"{panel.lines.Count} lines at 150 %, {Lines100} at 100 %");
    }

    [Fact]
    public void Lines_keep_the_story_colours_and_wrap_at_the_list_width()
    {
        var measure = new StandInMeasurer();
        var lines = HistoryPanel.Lines(new[]
        {
            new HistoryEntry("老人", "あなたは<color=#FF0000FF>１２</color>の傷を負った。", "逃げる"),
            new HistoryEntry("", "一二三四五六七八九十", null),
        }, 20, 100, measure);
        Assert.Equal(new[] { "老人", "あなたは<color=#FF0000FF>１</color>", "<color=#FF0000FF>２</color>の傷を", "負った。", "▶ 逃げる", "", "一二三四五", "六七八九十" },
            lines.Select(l => l.Text));
        Assert.Equal(Palette.NameText, lines[0].Color);
        Assert.Equal(Palette.Gold, lines[4].Color);
        Assert.Equal(HistoryPanel.EmptyText, Assert.Single(HistoryPanel.Lines(Array.Empty<HistoryEntry>(), 20, 100, measure)).Text);
    }
}

/*
 * Starts a headless game on a small story folder, changes files in it and checks what the running
 * game shows, stores and logs. Session holds the folder, the game and the reloader; its Save
 * writes a file, reports the change and runs frames until the reload count rises. The tests cover
 * a good save, a broken one, files to be ignored, a lint finding and a full reload by F5.
 * Reloading happens while frames run, so a change is only visible after some have passed.
 */
using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Authoring;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Authoring;

/// <summary>The running game picks up a saved story file, headless: the frame after the settle time shows it.</summary>
public class LiveReloadTests
{
    private const string Story = """
        {
          "opening/0": {
            "back": "sky", "chara": "番人", "text": "古い門の前に立っている。",
            "eventList": [ { "eventType": "MONEY", "value": 10 } ],
            "Flag": "7",
            "btnList": [ { "text": "門をくぐる", "key": "inside" } ]
          },
          "inside": { "text": "中は暗い。", "btnList": [ "opening/0" ] },
          "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
        }
        """;

    /// <summary>
    /// Owns the story folder and the game running on it, one pair for each test.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public readonly LintPack Pack;
        public readonly Nokra.Tests.Adventure.Play Play;
        public readonly LiveReload Reload;
        public TestGame Game => Play.Game;

        public Session()
        {
            // The folder has to be filled before the game starts on it. Both backgrounds are
            // present so that a story switching from "sky" to "night" names a picture that exists.
            Pack = new LintPack(clean: false).With("Events/story.json", Story).With("Back/sky.png", "x").With("Back/night.png", "x");
            Play = Nokra.Tests.Adventure.Play.Start(content: Pack.Root);
            Reload = LiveReload.Install(Game.Host);
            Play.Settle();
        }

        public string MainText => Play.MainText;
        public string Speaker => Play.Speaker;

        /// <summary>Saves a file as an editor would and runs frames until the reloader has taken it.</summary>
        public void Save(string relPath, string text)
        {
            // With only writes the file; the call to FileChanged is what tells the reloader about
            // it.
            Pack.With(relPath, text);
            Reload.FileChanged(Path.Combine(Pack.Root, relPath));
            // The count is read after the report, so the reload has to come in one of the frames
            // below. A rejected file raises the count as well, which lets the broken-save test use
            // this method.
            var before = Reload.Reloads;
            // Up to 40 rounds of a 10 ms sleep and one frame. The sleep lets real time pass, so
            // that the settle time can run out between frames.
            for (int i = 0; i < 40 && Reload.Reloads == before; i++) { Thread.Sleep(10); Game.RunFrames(1); }
            Assert.True(Reload.Reloads > before, "the reloader never took the file");
        }

        /// <summary>
        /// The game goes first, so that it is no longer running on the folder when that is removed.
        /// </summary>
        public void Dispose() { Play.Dispose(); Pack.Dispose(); }
    }

    [Fact]
    public void A_saved_node_is_drawn_again_without_its_arrival_running_twice()
    {
        using var s = new Session();
        Assert.Equal("古い門の前に立っている。", s.MainText);
        // Taken after the opening has already paid out, so the later comparison shows whether it
        // paid again.
        var gold = Player.Gold;
        Assert.True(Flag.check("7"));
        // Clears the flag that the arrival set. If the reload ran the arrival again, flag 7 would
        // be back and the later check would fail.
        Flag.reset();

        s.Save("Events/story.json", Story.Replace("古い門の前に立っている。", "門は半ば開いている。").Replace("\"sky\"", "\"night\"").Replace("番人", "老人")
            .Replace("{ \"text\": \"門をくぐる\", \"key\": \"inside\" }", "{ \"text\": \"門をくぐる\", \"key\": \"inside\" }, { \"text\": \"引き返す\", \"key\": \"inside\" }"));
        s.Game.RunFrames(2);
        Assert.Equal("門は半ば開いている。", s.MainText);
        Assert.Equal("老人", s.Speaker);
        Assert.Equal("night", s.Game.Save.Load<string>("mbak"));
        // The added button may need more frames than the text, so the wait runs only when it is
        // not there yet.
        Assert.NotNull(s.Game.FindButton("引き返す") ?? WaitForButton(s.Game, "引き返す"));
        // the node's changes and flag are not applied a second time
        Assert.Equal(gold, Player.Gold);
        Assert.False(Flag.check("7"));
        Assert.Contains("reloaded Events/story.json: 0 errors", s.Reload.BannerText);
        Assert.True(s.Game.LogContains("Story reload: reloaded Events/story.json"));
        // the new text is what the story plays from now on
        s.Play.Settle();
        s.Game.Tap("門をくぐる");
        s.Play.Settle();
        Assert.Equal("中は暗い。", s.MainText);
    }

    /// <summary>
    /// Looks after each frame, for 20 at most, and returns null when the button never shows, which
    /// fails the caller's NotNull check.
    /// </summary>
    private static object? WaitForButton(TestGame g, string caption)
    {
        for (int i = 0; i < 20; i++) { g.RunFrames(1); if (g.FindButton(caption) is { } b) return b; }
        return null;
    }

    /// <summary>
    /// A file cut off in the middle must change neither the screen nor the stored nodes, and the
    /// player must still be able to walk on to "inside".
    /// </summary>
    [Fact]
    public void A_broken_save_keeps_the_old_nodes_and_says_why_and_the_game_goes_on()
    {
        using var s = new Session();
        s.Save("Events/story.json", "{\n  \"opening/0\": { \"text\": \"壊れた\", \n");
        Assert.Contains("Events/story.json: line", s.Reload.BannerText);
        Assert.Contains("keeps the nodes it had", s.Reload.BannerText);
        Assert.Equal("古い門の前に立っている。", s.MainText);
        Assert.Equal("古い門の前に立っている。", EventStore.Current.Get("opening/0")!.text);
        Assert.True(s.Game.Host.LogLines.Any(l => l.level == LogLevel.Error && l.text.Contains("Story reload: Events/story.json")));
        s.Play.Settle();
        s.Game.Tap("門をくぐる");
        s.Play.Settle();
        Assert.Equal("中は暗い。", s.MainText);
        // mended, it is taken
        s.Save("Events/story.json", Story.Replace("中は暗い。", "中は明るい。"));
        // The player now stands in "inside", so this also shows that the node on screen is
        // refreshed wherever the player is, not just at the opening.
        Assert.Equal("中は明るい。", s.MainText);
    }

    [Fact]
    public void An_editors_temporary_and_backup_files_are_not_taken_for_story()
    {
        using var s = new Session();
        var before = s.Reload.Reloads;
        // what editors leave beside a saved file: a temporary copy renamed over it, a backup, vim's test file, a swap file
        var junk = new[] { "Events/story.json.tmp", "Events/story.json~", "Events/4913", "Events/.story.json.swp" };
        foreach (var j in junk)
        {
            // The content is broken on purpose: if one of these files were read as story, it would
            // show in the banner or the count.
            s.Pack.With(j, "{ \"opening/0\": { \"text\": \"壊れ");
            s.Reload.FileChanged(Path.Combine(s.Pack.Root, j));
        }
        // Gives the reloader 30 rounds, at least 300 ms of real time, to take a file by mistake.
        for (int i = 0; i < 30; i++) { Thread.Sleep(10); s.Game.RunFrames(1); }
        Assert.Equal(before, s.Reload.Reloads);
        Assert.DoesNotContain("reloaded", s.Reload.BannerText, StringComparison.Ordinal);
        Assert.Equal("古い門の前に立っている。", s.MainText);
        // a save through a temporary file: the story file is taken, and named alone
        s.Reload.FileChanged(Path.Combine(s.Pack.Root, junk[0]));
        s.Save("Events/story.json", Story.Replace("古い門の前に立っている。", "門は半ば開いている。"));
        Assert.Equal("門は半ば開いている。", s.MainText);
        // StartsWith pins the file named first, so the temporary file reported just before must
        // not appear ahead of it.
        Assert.StartsWith("reloaded Events/story.json: 0 errors", s.Reload.BannerText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lint_finding_of_the_saved_file_reaches_the_banner_and_the_log()
    {
        using var s = new Session();
        // The misspelt key is still valid JSON, so the file can be read and only the lint can tell
        // that the choice leads nowhere.
        s.Save("Events/story.json", Story.Replace("\"key\": \"inside\"", "\"key\": \"insde\""));
        Assert.True(s.Reload.BannerText.Contains("Events/story.json:6: error: [opening/0] the choice 「門をくぐる」 leads to \"insde\"", StringComparison.Ordinal), s.Reload.BannerText);
        Assert.True(s.Game.LogContains("leads to \"insde\""));
    }

    [Fact]
    public void A_new_story_file_and_a_changed_template_are_read_and_f5_reads_everything()
    {
        using var s = new Session();
        s.Save("Events/more.json", """{ "more/0": { "text": "新しい道", "btnList": [ "opening/0" ] } }""");
        Assert.Equal("新しい道", EventStore.Current.Get("more/0")!.text);
        s.Save("_RpgElement/Item/herb.json", """{ "Name": "薬草", "Type": 1 }""");
        Assert.Equal("薬草", ItemInfo.Load("herb")!.Name);
        // Written without calling FileChanged, so it is F5 that has to bring the new name in.
        s.Pack.With("_RpgElement/Item/herb.json", """{ "Name": "毒草", "Type": 1 }""");
        var before = s.Reload.Reloads;
        s.Game.Host.PressKey(Key.F5);
        s.Game.RunFrames(1);
        // Exactly one more: reading everything counts as a single reload, however many files it
        // covers.
        Assert.Equal(before + 1, s.Reload.Reloads);
        Assert.Equal("毒草", ItemInfo.Load("herb")!.Name);
        Assert.Contains("reloaded the whole story", s.Reload.BannerText);
        // Runs half a second past the banner's time, so that it has surely ended.
        s.Game.RunSeconds(LiveReload.BannerSeconds + 0.5);
        Assert.Equal("", s.Reload.BannerText);
    }
}

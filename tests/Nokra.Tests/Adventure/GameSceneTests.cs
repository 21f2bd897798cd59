/*
 * Checks the assembled game scene itself: node names, the layout of a full list of choices, and
 * how the snapshot is stored on disk. Each test starts a real game through Play and inspects its
 * world or its data directory.
 */
using System.Text;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Adventure;

public class GameSceneTests
{
    [Theory]
    [InlineData("GameManager")]
    [InlineData("MainPanel")]
    [InlineData("GameScreenPanel")]
    [InlineData("sky")]
    [InlineData("TextWindow")]
    [InlineData("ButtonWindow")]
    [InlineData("ButtonList")]
    [InlineData("con_pos")]
    [InlineData("CharaWindow")]
    [InlineData("PlacementTagPos")]
    [InlineData("DicePaperPos")]
    [InlineData("culcul")]
    [InlineData("helperPanel")]
    [InlineData("StoragePanel")]
    [InlineData("quitPanel")]
    [InlineData("BattleParent")]
    [InlineData("AudioManager")]
    [InlineData("FadeManager")]
    public void The_scene_has_each_object_others_find_by_name_exactly_once(string name)
    {
        using var p = Play.Start();
        // The search covers the whole tree, so it catches a duplicate as well as a missing node; a
        // lookup by name could return the wrong twin.
        Assert.Single(p.Game.World.AllNodes(), n => n.Name == name);
    }

    [Fact]
    public void Five_choices_fit_below_the_text_window_inside_the_canvas_without_scrolling_away()
    {
        using var p = Play.Start();
        p.Load("five");
        p.Settle();
        var text = p.Game.World.Find("TextWindow")!.WorldBounds;
        foreach (var b in p.Buttons)
        {
            var (min, max) = b.Node.WorldBounds;
            // The canvas is 540 by 960 with y growing downwards, so "below the text window" means
            // a top edge at or past the window's bottom edge.
            Assert.True(min.Y >= text.max.Y && max.Y <= 960 && min.X >= 0 && max.X <= 540, $"{b.btn.text} at {min}-{max}");
            Assert.True(UiTree.IsReachable(p.Game.World, b.button));
        }
    }

    [Fact]
    public void The_snapshot_lives_enciphered_in_the_NokraData_file()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Game.Host.Pause();
        // The host is paused before the directory is read, so the files are examined as they stand
        // after a pause.
        var files = Directory.EnumerateFiles(p.Game.DataDir, "*", SearchOption.AllDirectories).ToList();
        // Without this check the loop below would pass on an empty list.
        Assert.Contains(files, f => Path.GetFileName(f).StartsWith("NokraData", StringComparison.Ordinal));
        // These are the first characters of plain/a's text, which would show up as they are if the
        // snapshot were written as plain UTF-8.
        var needle = Encoding.UTF8.GetBytes("森の入口");
        foreach (var f in files.Where(f => Path.GetFileName(f).StartsWith("NokraData", StringComparison.Ordinal)))
            Assert.Equal(-1, File.ReadAllBytes(f).AsSpan().IndexOf(needle));
    }
}

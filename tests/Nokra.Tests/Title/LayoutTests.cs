/*
 * Lays out the texts of the title, creation and tutorial screens again with fixed character widths
 * and compares the result with each label's own rectangle. Three tests bring a screen into one
 * state after another through TestGame and gather what Overflows reports. They assert on the
 * gathered list only at the end, so one failing run names all the problems found. The fourth test
 * leaves text aside and checks the bounds of the creation screen's buttons.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Title;
using Xunit;

namespace Nokra.Tests.Title;

/// <summary>
/// Every text of the title and creation screens fits the rectangle it is given, in every state the
/// player can see (menus, panels, each job's details, each help sheet, each tutorial page), measured
/// with full-width characters one font size wide and narrow ones a little over half that.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// The widths depend on no font file, so the verdict is the same on any machine.
    /// </summary>
    private sealed class Widths : ITextMeasurer
    {
        /// <summary>
        /// Code points below U+2000 and the half-width katakana block count as narrow. At size 20
        /// an "A" advances 12 and a "あ" 20.
        /// </summary>
        public float Advance(int cp, float size) => cp < 0x2000 || (cp >= 0xFF61 && cp <= 0xFF9F) ? size * 0.6f : size;
    }

    /// <summary>How tall a line is, compared with its font size.</summary>
    private const float LineHeight = 1.25f;

    /// <summary>
    /// Returns one line of text per label that is too big, with its path, wording and sizes; an
    /// empty list means that all fit.
    /// </summary>
    private static List<string> Overflows(World world)
    {
        var problems = new List<string>();
        foreach (var n in world.AllNodes())
        {
            var l = n.Get<Label>();
            if (l == null || l.text.Length == 0) continue;
            // A best-fit label may shrink, so it is reported only when it is too big even at half
            // its font size.
            float size = l.bestFit ? l.fontSize / 2 : l.fontSize;
            // Without wrapping no width limit is passed, so a long line stays whole and shows up
            // as too wide.
            var lines = TextLayout.Layout(l.text, size, l.wrap ? n.Size.X : null, new Widths(), l.richText);
            // Two lines at size 20 with line spacing 1 need 2 × 20 × 1 × 1.25 = 50.
            float height = lines.Count * size * l.lineSpacing * LineHeight;
            float width = lines.Max(x => x.Width);
            // One unit of slack is allowed: a height of 50 passes in a box of 49 and fails in one
            // of 48.
            if (height > n.Size.Y + 1 || width > n.Size.X + 1)
                problems.Add($"{Path(n)} '{l.text.Replace("\n", "⏎")}': {width:0}×{height:0} in {n.Size.X:0}×{n.Size.Y:0}");
        }
        return problems;
    }

    private static string Path(Node n) => n.Parent == null ? n.Name : Path(n.Parent) + "/" + n.Name;

    [Fact]
    public void The_title_screen_texts_fit()
    {
        using var game = TestGame.Start(scene: "Title");
        game.RunFrames(1);
        Assert.Empty(Overflows(game.World));
    }

    [Fact]
    public void The_creation_screen_texts_fit_for_every_job_and_help_sheet()
    {
        using var game = TestGame.Start(scene: "Make");
        game.RunFrames(1);
        var mm = game.World.Find("Manager")!.Get<MakeManager>()!;
        var problems = new List<string>();
        for (int job = 0; job <= 8; job++)
        {
            mm.TapJob(job, false);
            // The enum member's own name is the title on screen, so renaming a Job member changes
            // what this expects.
            Assert.Equal("【" + (Nokra.Game.Core.Job)job + "】", mm.JobName.text);
            Assert.NotEqual("", mm.JobSkill1_exp.text);
            Assert.NotEqual("", mm.JobExplain.text);
            problems.AddRange(Overflows(game.World));
        }
        mm.Roll();
        // Index 4 is left out because its sheet has no explanation to measure.
        foreach (var i in new[] { 0, 1, 2, 3, 5, 6, 7 })
        {
            mm.createHelp(i);
            game.RunFrames(1);
            problems.AddRange(Overflows(game.World));
            // All sheets share this node name, so the old one must be gone before the next lookup.
            game.World.Find("helpSheet")!.Destroy();
            game.RunFrames(1);
        }
        // A label that does not change with the job is reported again on each pass; Distinct keeps
        // one copy.
        Assert.Empty(problems.Distinct());
    }

    [Fact]
    public void Every_tutorial_page_fits()
    {
        using var game = TestGame.Start(scene: null);
        var layer = game.World.CreateRoot(TutorialPanel.HelperPanelName);
        layer.Place(0, 0, 540, 960);
        var problems = new List<string>();
        for (int i = 0; i < TutorialPages.PageCount; i++)
        {
            var page = TutorialPages.Page(i).Instantiate(layer);
            game.RunFrames(1);
            problems.AddRange(Overflows(game.World));
            page.Destroy();
            game.RunFrames(1);
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_main_buttons_are_large_enough_to_tap_and_lie_on_the_canvas()
    {
        using var game = TestGame.Start(scene: "Make");
        game.RunFrames(1);
        foreach (var name in new[] { "EnterButton", "UnlockButton", "DiceButton", "StartButton", "BackButton" })
        {
            // Some of these buttons are hidden while the job panel shows, so the search takes in
            // inactive nodes.
            var n = game.World.FindIncludingInactive(name)!;
            var (min, max) = n.WorldBounds;
            Assert.True(max.X - min.X >= 150 && max.Y - min.Y >= 50, $"{name} is {max - min}");
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 540 && max.Y <= 960, $"{name} at {min}…{max}");
        }
        // the nine job buttons do not overlap one another
        var jobs = Enumerable.Range(0, 9).Select(j => game.World.FindIncludingInactive("job" + j)!.WorldBounds).ToList();
        // Each pair is compared once. The comparisons are strict, so buttons that only share an
        // edge do not count as overlapping.
        for (int a = 0; a < 9; a++)
            for (int b = a + 1; b < 9; b++)
                Assert.False(jobs[a].min.X < jobs[b].max.X && jobs[b].min.X < jobs[a].max.X && jobs[a].min.Y < jobs[b].max.Y && jobs[b].min.Y < jobs[a].max.Y,
                    $"job{a} and job{b} overlap");
    }
}

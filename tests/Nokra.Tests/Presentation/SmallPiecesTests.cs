/*
 * Follows three short-lived or looping pieces through their whole course: the place tag, the sky,
 * the check paper and the Culta counter are stepped by frames of 0.05 s and sampled at chosen
 * moments. The tag, the paper and the counter are instantiated from a template under an anchor of
 * ScreenHost, started by one call (push, makePaper or run), and destroy their own node at the end.
 * The sky is already part of the scene and only has to be observed.
 */
using System.Numerics;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Presentation;

public class SmallPiecesTests
{
    [Fact]
    public void The_place_tag_shows_its_text_and_is_gone_after_twelve_seconds()
    {
        using var s = new ScreenHost();
        var tagNode = PlacementTag.NewTemplate().Instantiate(s.TagPos);
        var tag = tagNode.Get<PlacementTag>()!;
        tag.push("ノクラの森");
        Assert.Equal("ノクラの森", tag.text.text);
        s.Frames(40);
        Assert.Equal(1f, tag.text.color.a, 3);       // faded in over 2 s
        // That makes 220 frames or 11 s, with the tag still fading. The 21 frames below bring it
        // to 12.05 s, just past its end.
        s.Frames(180);
        Assert.False(tagNode.IsDestroyed);
        Assert.InRange(tag.image.color.a, 0.01f, 0.99f); // fading out
        s.Frames(21);
        Assert.True(tagNode.IsDestroyed);
    }

    [Fact]
    public void The_sky_turns_and_pulses_between_about_0_4_and_0_9()
    {
        using var s = new ScreenHost();
        var sky = s.World.FindObjectOfType<SkySystem>()!;
        var seen = new List<float>();
        // The run lasts 20 s; the first 61 frames are left out so that the start does not count
        // towards the range.
        for (int i = 0; i < 400; i++) { s.Host.Step(); if (i > 60) seen.Add(sky.sky.color.a); }
        Assert.InRange(seen.Min(), 0.385f, 0.4f);
        Assert.InRange(seen.Max(), 0.9f, 0.915f);
        Assert.True(seen.Zip(seen.Skip(1)).Any(p => p.Second > p.First) && seen.Zip(seen.Skip(1)).Any(p => p.Second < p.First));
        var turning = s.World.Find("sky")!;
        // A full turn takes 600 s, so 20 s give -12 degrees. The bounds, -12.03 and -11.94, allow
        // for about a frame more or two less.
        Assert.InRange(turning.Rotation.Z, -360f * 20.05f / 600f, -360f * 19.9f / 600f);
    }

    [Theory]
    [InlineData(true, 73, "73%", "Sprites/maru", 0f, 1f)]
    [InlineData(false, 99, "99%", "Sprites/batu", 1f, 0f)]
    [InlineData(false, -10, "-10%", "Sprites/batu", 1f, 0f)]
    public void The_check_paper_shows_the_chance_and_the_mark_then_goes(bool ok, int percent, string text, string mark, float red, float green)
    {
        using var s = new ScreenHost();
        var n = DicePaper.NewTemplate().Instantiate(s.PaperPos);
        var paper = n.Get<DicePaper>()!;
        // The percentage is shown as given, without clamping: -10 becomes "-10%".
        paper.makePaper(ok, percent);
        Assert.Equal(text, paper.perText.text);
        Assert.Equal(mark, paper.marubatsu.sprite);
        Assert.Equal((red, green), (paper.perText.color.r, paper.perText.color.g));

        var alphas = new List<float>();
        // Index i holds the alpha after i + 1 frames, so index 24 is 1.25 s. The loop stops at
        // 2.45 s, one frame before the paper is destroyed.
        for (int i = 0; i < 49; i++) { s.Host.Step(); alphas.Add(paper.paper.color.a); }
        Assert.Equal(1f, alphas[24], 3);               // faded in over about 25 frames
        Assert.Equal(1f, alphas[30]);                  // holding
        Assert.True(alphas[40] < 1f);                  // fading out
        Assert.Equal(1.5f, paper.marubatsu.Node.Scale.X, 3);
        // The fades may change only the alpha, so red and green are checked once more.
        Assert.Equal((red, green), (paper.perText.color.r, paper.perText.color.g));
        Assert.False(n.IsDestroyed);
        s.Host.Step();
        Assert.True(n.IsDestroyed);                    // 2.5 s after it was shown
    }

    [Theory]
    [InlineData(5, 3, 8)]
    [InlineData(0, 1, 1)]
    [InlineData(4, 0, 4)]
    [InlineData(10, -3, 7)]
    public void The_Culta_counter_flies_to_culcul_counts_one_a_frame_and_vanishes(int first, int plus, int end)
    {
        using var s = new ScreenHost();
        var n = CultaGetter.NewTemplate().Instantiate(s.PaperPos);
        var c = n.Get<CultaGetter>()!;
        c.run(first, plus);
        Assert.Equal(first.ToString(), c.txt.text);
        Assert.Equal(first + plus, c.mokuhyo);
        Assert.Equal(c.vec + new Vector2(20, 0), n.Position);   // starts 20 px to the right of its target
        // drawn over the character window, and shown while the adventure panel is hidden for a battle
        Assert.Equal("cultaCount", UiTree.DrawOrder(s.World).Last().Node.Name);
        s.World.Find("MainPanel")!.SetActive(false);
        Assert.Contains(UiTree.DrawOrder(s.World), i => i.Node == n);

        s.Frames(13); // 0.65 s: arrived, not counting yet
        // The counter and its target have different parents, so their positions can be compared
        // only in world coordinates.
        var culcul = Vector2.Transform(Vector2.Zero, s.Culcul.WorldMatrix);
        var at = Vector2.Transform(Vector2.Zero, n.WorldMatrix);
        Assert.True(Vector2.Distance(culcul, at) < 0.5f);
        Assert.False(c.isAjusting);
        Assert.Equal(first, c.val);

        var counts = new List<int>();
        // Counting 3 takes three frames; the two spare ones cover the start and show that the
        // value stops at its goal.
        for (int i = 0; i < Math.Abs(plus) + 2; i++) { s.Host.Step(); counts.Add(c.val); }
        Assert.Equal(end, c.val);
        Assert.Equal(end.ToString(), c.txt.text);
        Assert.False(c.isAjusting);
        // The first change must be a single step towards the goal, so 10 with -3 goes to 9 first.
        // With a plus of 0 nothing changes and First would throw.
        if (plus != 0) Assert.Equal(first + Math.Sign(plus), counts.First(v => v != first));
        s.Host.RunSeconds(1.05);
        Assert.True(n.IsDestroyed);
    }
}

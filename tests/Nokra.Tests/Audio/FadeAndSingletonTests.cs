/*
 * Checks the scene fader, the single-instance component base and the timed self-removal component
 * by stepping a headless host. SoundHost runs at 20 fps, so one step is 0.05 s and the frame
 * counts below are the fade lengths times 20. A fade runs out, loads the scene on the frame after
 * it reaches full cover, then fades in on the old fader while the new scene's fader is already the
 * Instance. That is why the tests keep the first fader in a local and read FadeManager.Instance
 * again after a load.
 */
using Nokra.Engine.Scene;
using Nokra.Game.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

public class FadeAndSingletonTests
{
    /// <summary>
    /// Start scene "S" gets a fader under "Canvas"; "Next" builds its own fader, so Instance is
    /// filled again after the load, while "Bare" has none and leaves Instance null.
    /// </summary>
    private static SoundHost WithFaders()
    {
        var h = new SoundHost(w => FadeManager.Build(w.CreateRoot("Canvas")));
        h.World.RegisterScene("Next", w =>
        {
            var root = w.CreateRoot("NextScene");
            FadeManager.Build(root);
            AudioManager.Build(root);
        });
        h.World.RegisterScene("Bare", w => w.CreateRoot("BareScene"));
        return h;
    }

    [Fact]
    public void The_fader_fades_out_loads_and_fades_back_in_over_the_interval()
    {
        using var h = WithFaders();
        var fm = FadeManager.Instance!;
        fm.LoadLevel("Next", 2f);
        Assert.True(fm.isFading);
        // The value before any step goes in at index 0, so alphas[i] is the alpha after i frames.
        var alphas = new List<float> { fm.fadeAlpha };
        string? loadedAt = null;
        for (int i = 1; i <= 100; i++)
        {
            h.Host.Step();
            alphas.Add(fm.fadeAlpha);
            if (loadedAt == null && h.World.ActiveScene == "Next") loadedAt = $"{i}";
        }
        Assert.Equal("41", loadedAt);           // 2 s of frames at 20 fps, then the load
        Assert.Equal(0f, alphas[0]);
        Assert.Equal(0.5f, alphas[20], 3);      // half way up after 1 s
        Assert.Equal(1f, alphas[40], 3);
        Assert.Equal(alphas.Take(41).OrderBy(a => a), alphas.Take(41));
        Assert.Equal(0.5f, alphas[62], 2);      // half way down 1 s after the load
        // The load takes frame 41 and the fade-in counts from 42, so its 40 frames end at index
        // 82: 41 values that must not rise.
        Assert.Equal(alphas.Skip(42).Take(41).OrderByDescending(a => a), alphas.Skip(42).Take(41));
        Assert.False(fm.isFading);
        Assert.True(fm.IsDestroyed);            // gone once the fade-in is over
        Assert.False(fm.Overlay.visible);
        Assert.DoesNotContain(fm.Overlay, h.World.Overlays);
        Assert.False(h.Host.LogContains("is duplicated"));
        Assert.False(h.Host.LogContains("is nothing"));
        Assert.NotSame(fm, FadeManager.Instance);
        Assert.Equal("NextScene", FadeManager.Instance!.Node.Parent!.Name);
    }

    [Fact]
    public void A_scene_change_asked_again_while_the_screen_fades_out_loads_the_first_scene_once()
    {
        var builds = 0;
        using var h = new SoundHost(w => FadeManager.Build(w.CreateRoot("Canvas")));
        h.World.RegisterScene("Next", w => { builds++; FadeManager.Build(w.CreateRoot("NextScene")); });
        h.World.RegisterScene("Other", w => FadeManager.Build(w.CreateRoot("OtherScene")));
        var fm = FadeManager.Instance!;
        fm.LoadLevel("Next", 1f);
        // Five of the 20 fade-out frames have passed, so both further requests arrive before the
        // load.
        h.Host.RunFrames(5);
        fm.LoadLevel("Next", 1f);
        fm.LoadLevelWhite("Other", 1f);
        // The refused white request must not have swapped the texture of the black fade under way.
        Assert.Equal(FadeManager.BlackTexture, fm.blackTexture);
        // 120 frames are 6 s, enough for the first fade and for a wrongly queued second one to
        // show up in builds or ActiveScene.
        h.Host.RunFrames(120);
        Assert.Equal(1, builds);
        Assert.Equal("Next", h.World.ActiveScene);
        Assert.True(h.Host.LogContains("already fading to 'Next'"));
        // the next scene's own fader changes the scene as usual
        FadeManager.Instance!.LoadLevel("Other", 0.5f);
        h.Host.RunFrames(30);
        Assert.Equal("Other", h.World.ActiveScene);
    }

    [Fact]
    public void While_fading_in_the_old_fader_draws_over_the_new_scene_and_steps_aside()
    {
        using var h = WithFaders();
        var fm = FadeManager.Instance!;
        fm.LoadLevel("Next", 0.5f);
        // 0.5 s is 10 frames out, the load comes on frame 11, and frame 13 is just into the
        // fade-in, with alpha near 0.9.
        h.Host.RunFrames(13);
        Assert.Equal("Next", h.World.ActiveScene);
        Assert.False(fm.IsDestroyed);
        Assert.True(fm.IsCarriedOver);
        Assert.True(fm.Overlay.visible);
        Assert.Contains(fm.Overlay, h.World.Overlays);
        Assert.Equal("Sprites/black", fm.Overlay.texture);
        Assert.InRange(fm.Overlay.color.a, 0.5f, 1f);
        Assert.Equal(1f, fm.Overlay.color.r);
        var fresh = FadeManager.Instance!;
        Assert.NotSame(fm, fresh);
        Assert.False(fresh.isFading);
        Assert.False(fresh.Overlay.visible);
    }

    [Fact]
    public void A_fade_of_no_length_loads_at_once_and_never_divides_by_zero()
    {
        using var h = WithFaders();
        var fm = FadeManager.Instance!;
        fm.LoadLevel("Next", 0f);
        Assert.Equal(1f, fm.fadeAlpha); // covered at once
        var seen = new List<float>();
        // With an interval of 0, elapsed over interval could be 0/0, which is NaN; sampling each
        // frame catches it in either half of the fade.
        for (int i = 0; i < 6; i++) { h.Host.Step(); seen.Add(fm.fadeAlpha); }
        Assert.Equal("Next", h.World.ActiveScene);
        Assert.DoesNotContain(seen, float.IsNaN);
        Assert.True(fm.IsDestroyed);
    }

    [Fact]
    public void A_white_fade_leaves_the_white_texture_on_its_fader()
    {
        using var h = WithFaders();
        var fm = FadeManager.Instance!;
        fm.LoadLevelWhite("Next", 0.2f);
        Assert.Equal("Sprites/white", fm.blackTexture);
        h.Host.Step();
        Assert.Equal("Sprites/white", fm.Overlay.texture);
        Assert.True(fm.Overlay.visible);
        // The 0.2 s fade is 4 frames each way, so the texture is read again on the old fader well
        // after the load.
        h.Host.RunFrames(20);
        Assert.Equal("Sprites/white", fm.blackTexture);
        Assert.Equal("Next", h.World.ActiveScene);
    }

    [Fact]
    public void A_scene_without_a_fader_reports_it_when_one_is_asked_for()
    {
        using var h = WithFaders();
        FadeManager.Instance!.LoadLevel("Bare", 0.1f);
        h.Host.RunFrames(10);
        Assert.Equal("Bare", h.World.ActiveScene);
        // This read of Instance must come before the log check, because looking for an absent
        // instance is what writes the line.
        Assert.Null(FadeManager.Instance);
        Assert.Contains(h.Host.LogLines, l => l.text == "FadeManager is nothing");
    }

    [Fact]
    public void A_fade_to_a_scene_that_does_not_exist_is_logged_and_nothing_happens()
    {
        using var h = WithFaders();
        var fm = FadeManager.Instance!;
        fm.LoadLevel("Nowhere", 1f);
        // The unknown scene is refused inside the call, before any fade state is set; the 50
        // frames below outlast the 20 the fade would have taken, showing that nothing was left
        // pending.
        Assert.False(fm.isFading);
        Assert.True(h.Host.LogContains("Nowhere"));
        h.Host.RunFrames(50);
        Assert.Equal("S", h.World.ActiveScene);
        Assert.Same(fm, FadeManager.Instance);
    }

    [Fact]
    public void A_second_fader_is_reported_as_duplicated_and_the_first_stays_the_instance()
    {
        using var h = WithFaders();
        var first = FadeManager.Instance!;
        // Makes sure the host's own setup logged no duplicate, so the line found below comes from
        // the second Build.
        Assert.DoesNotContain(h.Host.LogLines, l => l.text.Contains("duplicated"));
        var second = FadeManager.Build(h.World.CreateRoot("other"));
        Assert.Contains(h.Host.LogLines, l => l.text == "FadeManager is duplicated");
        Assert.Same(first, FadeManager.Instance);
        second.LoadLevel("Next", 0.1f); // the duplicate goes on working
        h.Host.RunFrames(5);
        Assert.Equal("Next", h.World.ActiveScene);
    }

    private sealed class Counter : SingletonComponent<Counter>
    {
        /// <summary>
        /// Counts the calls of Init, so that repeated reads of Instance can be shown to initialise
        /// the component once.
        /// </summary>
        public int inits;
        protected override void Init() => inits++;
    }

    [Fact]
    public void Instance_runs_Init_once_and_reports_nothing_when_absent()
    {
        using var h = new SoundHost();
        Assert.Null(Counter.Instance);
        Assert.Contains(h.Host.LogLines, l => l.text == "Counter is nothing");
        // Added after a failed lookup: the earlier null must not be remembered, or Instance would
        // miss this component.
        var c = h.World.CreateRoot("c").Add<Counter>();
        Assert.Same(c, Counter.Instance);
        Assert.Same(c, Counter.Instance);
        Assert.Equal(1, c.inits);
        c.Node.Destroy();
        h.Host.Step();
        // Instance must come back null here instead of handing out the destroyed component it
        // returned before.
        Assert.Null(Counter.Instance);
    }

    /// <summary>
    /// A null delay leaves selfdestruct_in at its own default, which the first case pins at 4 s;
    /// the second sets 1.5 s, or 30 frames.
    /// </summary>
    [Theory]
    [InlineData(null, 4.0)]
    [InlineData(1.5f, 1.5)]
    public void SelfDestruct_removes_its_object_after_the_delay(float? delay, double seconds)
    {
        using var h = new SoundHost();
        var n = h.World.CreateRoot("spark");
        var sd = n.Add<SelfDestruct>();
        if (delay is float d) sd.selfdestruct_in = d;
        h.Host.Step(); // starts
        // Time is measured from after the starting step. The 10 s limit in the loop makes a
        // component that stays alive fail the assertion instead of hanging the test.
        var started = h.Host.Clock.Time;
        while (!n.IsDestroyed && h.Host.Clock.Time < started + 10) h.Host.Step();
        Assert.True(n.IsDestroyed);
        Assert.Equal(seconds, h.Host.Clock.Time - started, 3);
    }
}

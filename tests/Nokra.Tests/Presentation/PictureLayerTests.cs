/*
 * Drives the picture layers of ScreenWindowManager frame by frame and reads back sprites, alphas,
 * scales and saved names. A background change goes through setMainBack: background takes the new
 * picture while background2 holds the old one and fades. An overlay goes through setSub on the
 * single subSprite. Both calls save the picture's name, under "mbak" and "sbak", and several tests
 * delete or preset those keys to find out whether a call did its work. ScreenHost runs at 20 fps,
 * so a frame below is 0.05 s.
 */
using Nokra.Engine.Tweening;
using Xunit;

namespace Nokra.Tests.Presentation;

public class PictureLayerTests
{
    [Fact]
    public void A_new_background_cross_fades_over_five_frames_and_zooms_slowly()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        w.setMainBack("forest");
        s.Frames(10);
        w.setMainBack("cave");
        // These checks come before any frame runs: the name is saved, the sprites are swapped and
        // the scale is back at 1 within the call itself.
        Assert.Equal("cave", s.Host.Save.Load<string>("mbak"));
        Assert.Equal("Back/forest", w.background2.sprite);
        Assert.Equal("Back/cave", w.background.sprite);
        Assert.Equal(1f, w.background2.color.a);
        Assert.Equal(1f, w.background.Node.Scale.X);

        var alphas = new List<float>();
        for (int i = 0; i < 6; i++) { s.Host.Step(); alphas.Add(w.background2.color.a); }
        // The old picture loses a fifth of its alpha per frame. The fifth value is left unchecked,
        // and by the sixth it must be exactly 0, while the new picture is fully opaque.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f }, alphas.Take(4).Select(a => MathF.Round(a, 3)));
        Assert.Equal(0f, alphas[5]);
        Assert.Equal(1f, w.background.color.a);

        s.Host.RunSeconds(13);
        // The zoom has run 13.3 s here, the six single steps included, and 27.3 s at the last two
        // checks, where it must have reached its end.
        Assert.InRange(w.background.Node.Scale.X, 1.04f, 1.05f);    // half way to 1.09
        Assert.InRange(w.subSprite.Node.Scale.Y, 1.05f, 1.15f);
        s.Host.RunSeconds(14);
        Assert.Equal(1.09f, w.background.Node.Scale.X, 3);
        Assert.Equal(1.15f, w.subSprite.Node.Scale.X, 3);
    }

    [Fact]
    public void The_same_background_twice_does_nothing_the_second_time()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        w.setMainBack("forest");
        s.Host.RunSeconds(5);
        var scale = w.background.Node.Scale.X;
        // The deleted key works as a probe: a second call that did the work again would write it
        // back.
        s.Host.Save.Delete("mbak");
        w.setMainBack("forest");
        Assert.False(s.Host.Save.Exists("mbak"));
        Assert.Equal(0f, w.background2.color.a);
        s.Host.Step();
        Assert.True(w.background.Node.Scale.X > scale);  // the zoom went on
    }

    [Fact]
    public void The_first_background_of_a_scene_applies_even_when_saved_before()
    {
        using var s = new ScreenHost();
        // Save takes the value first and the key second. The name is stored before the first call,
        // so a match with the saved name alone must not make setMainBack skip the picture.
        s.Host.Save.Save("forest", "mbak");
        s.Screen.setMainBack("forest");
        Assert.Equal("Back/forest", s.Screen.background.sprite);
        // One tween on the background's node shows that the zoom was started as well.
        Assert.Equal(1, Tween.Count(s.Screen.background.Node));
    }

    [Fact]
    public void A_missing_picture_is_logged_and_the_layers_stay()
    {
        using var s = new ScreenHost();
        s.Screen.setMainBack("forest");
        s.Screen.setSub("girl");
        s.Screen.setMainBack("nowhere");
        s.Screen.setSub("nobody");
        // A failed load must leave the saved name as it was too, so that it goes on naming the
        // picture on show.
        Assert.True(s.Host.LogContains("Back/nowhere"));
        Assert.True(s.Host.LogContains("Sub/nobody"));
        Assert.Equal("Back/forest", s.Screen.background.sprite);
        Assert.Equal("Sub/girl", s.Screen.subSprite.sprite);
        Assert.Equal("forest", s.Host.Save.Load<string>("mbak"));
        Assert.Equal("girl", s.Host.Save.Load<string>("sbak"));
    }

    [Fact]
    public void An_overlay_fades_in_and_toumei_clears_it()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        w.setSub("girl");
        Assert.Equal("Sub/girl", w.subSprite.sprite);
        // The sprite is set at once but invisible; a single frame is enough for this fade to
        // finish.
        Assert.Equal(0f, w.subSprite.color.a);
        Assert.Equal("girl", s.Host.Save.Load<string>("sbak"));
        s.Frames(1);
        Assert.Equal(1f, w.subSprite.color.a);

        w.setSub("toumei");
        Assert.Equal("toumei", s.Host.Save.Load<string>("sbak"));
        // The old sprite has to stay until its fade is over, or there would be nothing left to
        // fade; only then does "toumei" take its place.
        Assert.Equal("Sub/girl", w.subSprite.sprite);
        s.Frames(1);
        Assert.Equal(0f, w.subSprite.color.a);
        Assert.Equal("Sub/toumei", w.subSprite.sprite);

        // The same probe as for the background: clearing an overlay that is already clear must not
        // save again.
        s.Host.Save.Delete("sbak");
        w.setSub("toumei");
        Assert.False(s.Host.Save.Exists("sbak"));
    }

    [Fact]
    public void A_new_overlay_right_after_clearing_is_not_undone_by_the_clearing()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        w.setSub("girl");
        s.Frames(2);
        w.setSub("toumei");
        // No frame runs between the two calls, so the clearing is still pending. If its late swap
        // to "Sub/toumei" were still carried out, it would replace the wolf.
        w.setSub("wolf");
        s.Frames(3);
        Assert.Equal("Sub/wolf", w.subSprite.sprite);
        Assert.Equal(1f, w.subSprite.color.a);
    }

    [Fact]
    public void The_slower_overlay_change_fades_the_old_one_out_first()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        // With this flag set, setSub takes the slower path: the old picture is still there right
        // after the call, the swap comes within one frame, and the new one is opaque three frames
        // later.
        w.isChangingMainBack = true;
        w.setSub("girl");
        s.Frames(4);
        w.setSub("wolf");
        Assert.Equal("Sub/girl", w.subSprite.sprite);
        s.Frames(1);
        Assert.Equal("Sub/wolf", w.subSprite.sprite);
        s.Frames(3);
        Assert.Equal(1f, w.subSprite.color.a);
    }

    [Fact]
    public void A_new_overlay_during_the_zoom_goes_on_with_that_zoom()
    {
        using var s = new ScreenHost();
        var w = s.Screen;
        w.setMainBack("forest");
        w.setSub("girl");
        s.Host.RunSeconds(8);
        var zoomed = w.subSprite.Node.Scale.X;
        Assert.InRange(zoomed, 1.05f, 1.1f);
        w.setSub("wolf");
        // The call puts the scale back to 1, but the zoom already running writes its own value on
        // the next step, so the new picture takes over at the old one's size.
        Assert.Equal(1f, w.subSprite.Node.Scale.X);
        s.Host.Step();
        Assert.True(w.subSprite.Node.Scale.X >= zoomed);     // the running zoom carries the new picture
        s.Host.RunSeconds(9);
        Assert.Equal(1.15f, w.subSprite.Node.Scale.X, 3);
    }

    [Fact]
    public void setSubAlpha_keeps_the_colour()
    {
        using var s = new ScreenHost();
        // Red, green and blue all differ, so a mixed-up or reset channel would show.
        s.Screen.subSprite.color = new Nokra.Engine.Ui.Color(0.5f, 0.25f, 1f, 1f);
        s.Screen.setSubAlpha(0.3f);
        Assert.Equal(new Nokra.Engine.Ui.Color(0.5f, 0.25f, 1f, 0.3f), s.Screen.subSprite.color);
    }
}

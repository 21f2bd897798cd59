/*
 * Tests the sound effect side of AudioManager: playing by name, stopping and muting, on a source
 * that exists only once the component has started. Effects are one-shots that overlap on that
 * source, so the tests count OneShotsPlaying instead of looking at a clip. Muting goes through the
 * stored "Muted" setting, which a later scene's AudioManager reads when it starts.
 */
using Nokra.Game.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

public class SoundEffectTests
{
    [Fact]
    public void Sounds_play_by_name_over_each_other_and_none_plays_nothing()
    {
        using var h = new SoundHost();
        var a = h.Audio;
        a.playSound("boo");
        a.playSound("money");
        a.setSE("none");
        Assert.Equal(2, a.source!.OneShotsPlaying);
        a.setSE("boo");
        Assert.Equal(3, a.source.OneShotsPlaying);
        // Nine frames are 0.45 s, just past the longest sound used here, "boo" at 0.4 s.
        h.Host.RunFrames(9);
        Assert.Equal(0, a.source.OneShotsPlaying);
    }

    [Fact]
    public void A_missing_sound_is_logged_and_nothing_plays()
    {
        using var h = new SoundHost();
        h.Audio.playSound("nosuchsound");
        Assert.True(h.Host.LogContains("SE/nosuchsound"));
        Assert.Equal(0, h.Audio.source!.OneShotsPlaying);
    }

    [Fact]
    public void Before_it_starts_the_sound_front_plays_nothing()
    {
        using var h = new SoundHost();
        // Build alone does not start the component; the source appears with the step below.
        var fresh = AudioManager.Build(h.World.CreateRoot("late"));
        fresh.playSound("boo"); // not started yet: no source
        Assert.Null(fresh.source);
        h.Host.Step();
        fresh.playSound("boo");
        Assert.Equal(1, fresh.source!.OneShotsPlaying);
    }

    [Fact]
    public void Mute_silences_sound_effects_only_is_stored_and_toggles_back()
    {
        using var h = new SoundHost();
        var a = h.Audio;
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        a.Mute();
        Assert.Equal(1, h.Host.Settings.GetInt("Muted"));
        Assert.True(a.source!.Mute);
        // Music has its own source, so muting effects must leave both its mute flag and its volume
        // alone.
        Assert.False(BGM.getqqMusicPlayer().source.Mute);
        Assert.Equal(1f, BGM.getqqMusicPlayer().source.Volume);

        // a scene started later takes the setting
        h.World.LoadSceneNow("S");
        // The step lets the new scene's AudioManager start and take the setting. It is read
        // through h.Audio because the local still points at the manager from before the load.
        h.Host.Step();
        Assert.True(h.Audio.source!.Mute);
        h.Audio.Mute();
        Assert.Equal(0, h.Host.Settings.GetInt("Muted"));
        Assert.False(h.Audio.source.Mute);
    }

    /// <summary>
    /// The stored number decides the flip, not the source's own flag: 2 becomes 0 and the source
    /// ends up unmuted.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]  // anything but 0 counts as muted and flips to sound on
    [InlineData(0, 1)]
    public void Mute_flips_the_stored_value(int stored, int after)
    {
        using var h = new SoundHost();
        h.Host.Settings.SetInt("Muted", stored);
        h.Audio.Mute();
        Assert.Equal(after, h.Host.Settings.GetInt("Muted"));
        Assert.Equal(after == 1, h.Audio.source!.Mute);
    }

    [Fact]
    public void stop_silences_the_sounds_still_playing()
    {
        using var h = new SoundHost();
        h.Audio.playSound("boo");
        h.Audio.stop();
        // Checked without stepping a frame, so the sound is cut by stop itself and has not simply
        // run out.
        Assert.Equal(0, h.Audio.source!.OneShotsPlaying);
    }
}

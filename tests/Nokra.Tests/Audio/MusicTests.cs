/*
 * Exercises background music through its two entries: setBGM on the scene's AudioManager and the
 * static BGM calls, which end up in one qqMusicPlayer with a single audio source. A change of
 * track is queued in nextclip while the old track fades out, and the player swaps and fades in
 * during later frames, so the tests step the host between a request and its result. At 20 fps a
 * frame is 0.05 s, and many run counts include an extra frame for the swap or the end of a fade.
 * In setBGM the second argument asks for a sudden change and the third for looping.
 */
using Nokra.Engine.Audio;
using Nokra.Game.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

public class MusicTests
{
    /// <summary>
    /// The arguments are elapsed time, start value, change and duration; the third is a difference,
    /// not an end value, so 2 by 4 ends at 6. In the first half the result is b + c/2 × (t/(d/2))³:
    /// t = 0.25 of 1 gives 0.5³/2 = 0.0625. The second half mirrors it, so 0.75 gives 1 − 0.0625 =
    /// 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(0.25f, 0f, 1f, 1f, 0.0625f)]
    [InlineData(0.5f, 0f, 1f, 1f, 0.5f)]
    [InlineData(0.75f, 0f, 1f, 1f, 0.9375f)]
    [InlineData(1f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 2f, 4f, 2f, 4f)]      // half way from 2 by 4 over 2 s
    [InlineData(2f, 2f, 4f, 2f, 6f)]
    [InlineData(0.3f, 0f, 0.5f, 0.3f, 0.5f)]
    [InlineData(0.5f, 1f, -1f, 2f, 0.9375f)] // a falling curve
    public void cubicInOut_follows_the_ease_in_out_curve(float t, float b, float c, float d, float expected)
        => Assert.Equal(expected, qqMusicPlayer.cubicInOut(t, b, c, d), 4);

    /// <summary>
    /// Looked up afresh on each use, so a test reads whatever source the player has at that moment.
    /// </summary>
    private static AudioSource Source => BGM.getqqMusicPlayer().source;

    [Fact]
    public void Music_started_in_silence_rises_from_zero_to_the_target_over_the_fade_in()
    {
        using var h = new SoundHost();
        Assert.Equal("", BGM.getMusicName());
        h.Audio.setBGM("field", false, true);
        Assert.Equal("field", BGM.getMusicName());
        Assert.True(Source.IsPlaying);
        // Volume is already 0 before the first frame, so the track cannot be heard at full level
        // ahead of its fade-in.
        Assert.Equal(0f, Source.Volume);
        Assert.Equal(qqMusicPlayerStatus.FadingIn, BGM.getqqMusicPlayer().status);

        var volumes = new List<float>();
        // Eight frames are 0.4 s, past the end of the 0.3 s fade-in, so the last sample must sit
        // at the target.
        for (int i = 0; i < 8; i++) { h.Host.Step(); volumes.Add(Source.Volume); }
        // 0.05 s into a 0.3 s fade-in, the curve is at 1/2 × (1/3)³
        Assert.Equal(0.5f * MathF.Pow(1 / 3f, 3), volumes[0], 3);
        Assert.Equal(volumes.OrderBy(v => v), volumes);
        Assert.Equal(1f, volumes[^1]);
        Assert.Equal(qqMusicPlayerStatus.Playing, BGM.getqqMusicPlayer().status);
        Assert.Equal("Music Emitter - field", BGM.getMusicEmitter().Name);
    }

    [Fact]
    public void A_new_track_waits_behind_the_fade_out_of_the_old_one()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        Assert.Equal(1f, Source.Volume);

        // The numbers are seconds: 1 s of fade-out (20 frames), then 0.5 s of fade-in (10 frames).
        BGM.play("battle1", 1f, 0.5f);
        var p = BGM.getqqMusicPlayer();
        Assert.Equal(qqMusicPlayerStatus.FadingOut, p.status);
        Assert.Equal("battle1", p.nextclip?.Name);
        h.Host.RunFrames(10); // half of the fade-out
        // Until the swap the reported name is that of the outgoing track; the queued one shows
        // only in nextclip.
        Assert.Equal("field", BGM.getMusicName());
        Assert.Equal(0.5f, Source.Volume, 2);
        h.Host.RunFrames(10);
        h.Host.Step(); // the fade-out is over: the queued track starts
        Assert.Equal("battle1", BGM.getMusicName());
        Assert.Null(p.nextclip);
        Assert.Equal(qqMusicPlayerStatus.FadingIn, p.status);
        Assert.True(Source.IsPlaying);
        h.Host.RunFrames(11);
        Assert.Equal(1f, Source.Volume);
        Assert.Equal(qqMusicPlayerStatus.Playing, p.status);
    }

    [Fact]
    public void Asking_again_for_the_queued_track_restarts_the_fade_out_from_the_top()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        h.Audio.setBGM("battle1", false, true);
        h.Host.RunFrames(3);
        Assert.True(Source.Volume < 0.6f);
        // the outgoing track is still the one reported, so the same request queues again
        Assert.Equal("field", h.Audio.getBGMname());
        h.Audio.setBGM("battle1", false, true);
        Assert.Equal(qqMusicPlayerStatus.FadingOut, BGM.getqqMusicPlayer().status);
        h.Host.Step();
        // Volume was below 0.6 before the second request, so a value above 0.9 one frame later
        // shows the curve starting again from full volume, not from the level it had reached.
        Assert.True(Source.Volume > 0.9f);
        h.Host.RunFrames(8);
        Assert.Equal("battle1", BGM.getMusicName());
    }

    [Fact]
    public void A_sudden_change_swaps_the_tracks_on_the_next_frame()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(2);
        h.Audio.setBGM("battle1", true, true);
        // Even a sudden change is only queued by the call; the player makes the swap when it next
        // updates.
        Assert.Equal("field", BGM.getMusicName());
        h.Host.Step();
        Assert.Equal("battle1", BGM.getMusicName());
        Assert.True(Source.IsPlaying);
        h.Host.Step();
        Assert.Equal(1f, Source.Volume);
    }

    [Fact]
    public void The_same_track_again_is_neither_restarted_nor_has_its_loop_changed()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        // Two seconds of play put the position far beyond what the two frames after the repeat
        // could reach from zero, so the comparison below would expose a restart.
        h.Host.RunFrames(40);
        var position = Source.Time;
        h.Audio.setBGM("field", true, false);
        h.Host.RunFrames(2);
        Assert.True(Source.Loop);
        Assert.Equal(qqMusicPlayerStatus.Playing, BGM.getqqMusicPlayer().status);
        Assert.True(Source.Time > position);
        // "none" leaves the current music alone; it is not a request to stop.
        h.Audio.setBGM("none", true, false);
        Assert.Equal("field", BGM.getMusicName());
    }

    [Fact]
    public void A_missing_track_is_logged_and_leaves_the_music_playing()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        h.Audio.setBGM("nowhere", false, false);
        Assert.True(h.Host.LogContains("BGM/nowhere"));
        // One second is long enough for a fade-out begun by mistake to show: the missing track has
        // to be turned down before the player's state is touched.
        h.Host.RunFrames(20);
        Assert.Equal("field", BGM.getMusicName());
        Assert.True(Source.IsPlaying);
        Assert.Equal(1f, Source.Volume);
        Assert.Equal(qqMusicPlayerStatus.Playing, BGM.getqqMusicPlayer().status);
    }

    [Fact]
    public void The_emitter_holding_no_track_does_not_block_the_track_named_0()
    {
        using var h = new SoundHost();
        // The name of an emitter without a track must differ from "0"; if they matched, setBGM
        // would take the request for the track already playing and ignore it.
        BGM.setLoop(true); // makes the emitter, with no track yet
        Assert.Equal("", BGM.getMusicName());
        h.Audio.setBGM("0", false, true);
        Assert.Equal("0", BGM.getMusicName());
        Assert.True(Source.IsPlaying);
    }

    [Fact]
    public void Stopping_fades_out_and_leaves_the_player_idle()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        BGM.stop(0.5f);
        h.Host.RunFrames(5);
        Assert.InRange(Source.Volume, 0.05f, 0.95f);
        h.Host.RunFrames(6);
        Assert.False(Source.IsPlaying);
        Assert.Equal(0f, Source.Volume);
        // An idle player also has the status Playing, so only the source's IsPlaying tells whether
        // there is sound.
        Assert.Equal(qqMusicPlayerStatus.Playing, BGM.getqqMusicPlayer().status);
    }

    [Fact]
    public void A_track_queued_before_a_stop_still_starts_after_the_fade_out()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        BGM.play("title", 1f, 0f);
        h.Host.RunFrames(4);
        // The stop replaces the remaining 16 frames of the 1 s fade-out with 4 of its own but
        // keeps nextclip, so "title" is on within the 6 frames run below.
        BGM.stop(0.2f);
        Assert.Equal("title", BGM.getqqMusicPlayer().nextclip?.Name);
        h.Host.RunFrames(6);
        Assert.Equal("title", BGM.getMusicName());
        Assert.True(Source.IsPlaying);
        h.Host.RunFrames(2);
        Assert.Equal(1f, Source.Volume);
    }

    [Fact]
    public void The_music_volume_ramps_to_its_clamped_target_and_a_fade_cancels_the_ramp()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(3);
        // The target −3 is clamped to 0, so half way through the 20 frames the volume is 0.5; an
        // unclamped target would have put it at −1.
        BGM.setVolume(-3f, 1f);
        h.Host.RunFrames(10);
        Assert.Equal(0.5f, Source.Volume, 2);
        h.Host.RunFrames(11);
        Assert.Equal(0f, Source.Volume);
        Assert.False(BGM.getqqMusicPlayer().smoothVolume);

        // With no ramp time the volume is set within the call, and 7 is clamped to 1.
        BGM.setVolume(7f, 0f);
        Assert.Equal(1f, Source.Volume);

        BGM.setVolume(0.2f, 2f);
        // These two values are fade lengths in seconds; the 0.2 checked at the end is the target
        // left by setVolume, which outlives its cancelled ramp.
        BGM.play("battle1", 0.2f, 0.2f);
        h.Host.Step();
        Assert.False(BGM.getqqMusicPlayer().smoothVolume);
        h.Host.RunFrames(12);
        Assert.Equal(0.2f, Source.Volume, 3); // the fade ends at the new target
    }

    [Fact]
    public void Pausing_and_unpausing_the_music()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(4);
        BGM.pause();
        Assert.False(Source.IsPlaying);
        var at = Source.Time;
        h.Host.RunFrames(10);
        Assert.Equal(at, Source.Time);
        BGM.unpause();
        h.Host.RunFrames(2);
        Assert.True(Source.IsPlaying);
        // Passing the held position within two frames shows that play resumed from there and did
        // not begin again.
        Assert.True(Source.Time > at);
    }

    [Fact]
    public void The_music_runs_on_across_a_scene_load()
    {
        using var h = new SoundHost();
        h.Audio.setBGM("field", true, true);
        h.Host.RunFrames(5);
        var emitter = BGM.getMusicEmitter();
        h.World.LoadSceneNow("S");
        h.Host.RunFrames(5);
        // The reload builds scene "S" anew, yet the emitter must be the same object, or the track
        // would start over.
        Assert.Same(emitter, BGM.getMusicEmitter());
        Assert.False(emitter.IsDestroyed);
        Assert.True(Source.IsPlaying);
        Assert.Equal("field", new SoundHostView(h).Audio.getBGMname());
    }

    /// <summary>
    /// Forwards to the host on each read, so it yields the AudioManager of the scene now loaded,
    /// not one kept from before the reload.
    /// </summary>
    private sealed record SoundHostView(SoundHost H) { public AudioManager Audio => H.Audio; }
}

/*
 * Drives the settings panel by taps in a TestGame, then calls Relaunch and looks for the same
 * values again without touching the panel. Volumes are read at the audio backend: VolumeProbe
 * takes the host's place for sound and Sources supplies one music and one effects source to play
 * through it. Text speed and text size are read from the objects that use them, a TextController
 * and the story's label. After Relaunch a test has to put in a new probe and make new sources,
 * since the earlier ones belong to the session before.
 */
using Nokra.Engine.Audio;
using Nokra.Engine.Scene;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Menus;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>The player's settings: the panel's buttons change them, they take effect at once, and a
/// restart on the same data folder brings them back.</summary>
public class PlayerSettingsTests
{
    /// <summary>The volume each voice was last given.</summary>
    private sealed class VolumeProbe : IAudioBackend
    {
        /// <summary>
        /// Does the real bookkeeping of voices, so that the probe only has to note volumes on the
        /// way through.
        /// </summary>
        private readonly SilentAudioBackend inner = new();
        /// <summary>
        /// Voice number to the last volume sent for it. Entries stay after Stop, so a test finds a
        /// new voice by comparing the keys before and after Play.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = new();
        public AudioClip? Load(string name, string filePath) => inner.Load(name, filePath);
        /// <summary>
        /// The inner backend gives out the voice number, so the volume can only be noted after its
        /// Play has returned.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0) { var v = inner.Play(clip, volume, loop, fromSeconds); Volumes[v] = volume; return v; }
        public void Stop(int voice) => inner.Stop(voice);
        public void SetPaused(int voice, bool paused) => inner.SetPaused(voice, paused);
        public void SetVolume(int voice, float volume) { Volumes[voice] = volume; inner.SetVolume(voice, volume); }
        public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        public float Position(int voice) => inner.Position(voice);
        public void Update(float deltaSeconds) => inner.Update(deltaSeconds);
        public void Shutdown() => inner.Shutdown();
    }

    /// <summary>
    /// Only the first source names the music channel; the second keeps the default one, which the
    /// effects gain is expected to govern. Their own volumes differ (0.5 and 0.8), so a gain
    /// applied to the wrong source shows up in the products.
    /// </summary>
    private static (AudioSource music, AudioSource effects) Sources(TestGame g)
    {
        var n = g.World.CreateRoot("probeSounds");
        var clip = new AudioClip("probe", 60);
        var music = n.AddChild("m").Add(new AudioSource { Clip = clip, Volume = 0.5f, Loop = true, Channel = AudioChannel.Music });
        var fx = n.AddChild("e").Add(new AudioSource { Clip = clip, Volume = 0.8f, Loop = true });
        return (music, fx);
    }

    [Fact]
    public void The_panels_volumes_reach_what_sounds_at_once_and_come_back_after_a_restart()
    {
        using var g = TestGame.Start(scene: "Title");
        var probe = new VolumeProbe();
        // Goes in before the sources are made and played: a voice started on the earlier backend
        // would not be in Volumes.
        g.Host.Audio = probe;
        g.RunFrames(3);
        var (music, fx) = Sources(g);
        // The scene may have voices of its own in the probe, so the new one is the key that was
        // not there before. Single throws if Play brought no new voice or more than one.
        int NewVoice(AudioSource src) { var before = probe.Volumes.Keys.ToHashSet(); src.Play(); return probe.Volumes.Keys.Single(k => !before.Contains(k)); }
        int mv = NewVoice(music), ev = NewVoice(fx);
        Assert.Equal(0.5f, probe.Volumes[mv], 3);

        g.TapNode("tapStart"); g.RunSeconds(1);
        g.Tap(SettingsPanel.Caption);
        for (int i = 0; i < 3; i++) g.TapNode("musicDown");      // 70 %
        // Ten taps already lead from 100 % to 0 %, and the two more must do nothing. Were the
        // value to run on to -20 %, the one step up below would give -10 % and not 10 %.
        for (int i = 0; i < 12; i++) g.TapNode("effectsDown");   // stops at 0 %
        g.TapNode("effectsUp");                                  // 10 %
        // A voice's volume is the source's own times its channel's gain: 0.5 × 0.7 = 0.35 here,
        // 0.8 × 0.1 = 0.08 for the effect.
        Assert.Equal(0.5f * 0.7f, probe.Volumes[mv], 3);         // the playing music, at once
        Assert.Equal(0.8f * 0.1f, probe.Volumes[ev], 3);
        Assert.Equal("70%", g.Label("musicValue").text);
        // a fade of the music's own volume stays beneath the master gain
        music.Volume = 0.2f;
        // No frame is run between the change and this check, so setting Volume must itself pass
        // 0.2 × 0.7 = 0.14 on to the backend.
        Assert.Equal(0.2f * 0.7f, probe.Volumes[mv], 3);
        // the game's own mute switch still silences the source whatever the gain
        music.Mute = true;
        Assert.Equal(0f, probe.Volumes[mv]);

        g.Relaunch("Title");
        var after = new VolumeProbe();
        g.Host.Audio = after;
        // Compared without a tolerance: the gains must be back exactly, and before any source
        // plays.
        Assert.Equal((0.7f, 0.1f), (g.Host.Mix.Music, g.Host.Mix.Effects));
        var (m2, _) = Sources(g);
        // Taken just before Play, so that the one voice missing from it is the music's.
        var known = after.Volumes.Keys.ToHashSet();
        m2.Play();
        Assert.Equal(0.5f * 0.7f, after.Volumes.Single(kv => !known.Contains(kv.Key)).Value, 3);
    }

    /// <summary>
    /// The second value is the seconds each letter takes to appear; 0 shows the text whole.
    /// </summary>
    [Theory]
    [InlineData("speedSlow", 0.04f)]
    [InlineData("speedNormal", 0.02f)]
    [InlineData("speedFast", 0.01f)]
    [InlineData("speedAtOnce", 0f)]
    public void The_text_speed_sets_the_reveal_time_of_the_next_text_and_is_kept(string button, float perLetter)
    {
        using var g = TestGame.Start(scene: "Title");
        g.RunFrames(3);
        g.TapNode("tapStart"); g.RunSeconds(1);
        g.Tap(SettingsPanel.Caption);
        g.TapNode(button);
        g.Tap("とじる");
        Assert.False(SettingsPanel.IsOpen(g.World));
        g.Relaunch("Title");
        g.RunFrames(2);
        // Made by hand after the relaunch, with a label of its own, so its speed can only come
        // from what was stored.
        var tc = g.World.CreateRoot("reveal").Add(new TextController { uiText = g.World.CreateRoot("l").Add(new Nokra.Engine.Ui.Label()) });
        tc.setText("ひらがな十文字ですよね");
        // The sample has 11 characters, so the slow speed gives 11 × 0.04 = 0.44 seconds and the
        // normal one 0.22.
        Assert.Equal(11 * perLetter, tc.timeUntilDisplay, 4);
        // at once: the whole text from the first moment
        if (perLetter == 0) Assert.Equal(11, tc.CharactersAt(g.Host.Clock.Time));
        else Assert.True(tc.CharactersAt(g.Host.Clock.Time) < 11);
    }

    /// <summary>
    /// The sizes are percentages of a base of 20: 125 % gives 25 and 150 % gives 30.
    /// </summary>
    [Theory]
    [InlineData("textSize100", 20)]
    [InlineData("textSize125", 25)]
    [InlineData("textSize150", 30)]
    public void The_story_text_size_applies_to_the_text_window_at_once_and_on_the_next_start(string button, int size)
    {
        using var g = TestGame.Start(scene: "Title");
        g.RunFrames(3);
        g.TapNode("tapStart"); g.RunSeconds(1);
        g.Tap(SettingsPanel.Caption);
        g.TapNode(button);
        // The title shows no story text, so the size is asked of the settings here; the label
        // itself is checked after the start into the game.
        Assert.Equal(size, PlayerSettings.StoryFontSize(TextWindowManager.StoryFontSize));
        g.Relaunch("Game");
        g.RunFrames(3);
        Assert.Equal(size, g.Label("mainText").fontSize);
    }

    [Fact]
    public void Settings_opens_from_the_quit_panel_too_and_full_screen_is_a_kept_choice()
    {
        using var g = TestGame.Start(scene: "Game");
        g.RunSeconds(2);
        g.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        g.RunFrames(2);
        Assert.True(g.Node("quitPanel").ActiveInHierarchy);
        g.TapNode(SettingsPanel.ButtonName);
        Assert.True(SettingsPanel.IsOpen(g.World));
        // the back key closes the settings first, the quit panel under them next
        g.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        g.RunFrames(1);
        Assert.False(SettingsPanel.IsOpen(g.World));
        Assert.True(g.Node("quitPanel").ActiveInHierarchy);
        // The quit panel is still up after the one Escape, so its settings button can be tapped a
        // second time.
        g.TapNode(SettingsPanel.ButtonName);
        g.TapNode("screenFull");
        Assert.True(PlayerSettings.FullScreen(g.Settings));
        g.Relaunch("Game");
        // Read from the relaunched game's settings: what is checked is the stored choice, not the
        // state of a window.
        Assert.True(PlayerSettings.FullScreen(g.Settings));
        // unknown or damaged values read as the defaults
        g.Settings.SetInt(PlayerSettings.TextSpeedKey, 42);
        g.Settings.SetInt(PlayerSettings.TextSizeKey, 333);
        g.Settings.SetInt(PlayerSettings.MusicKey, -5);
        // 42 is no speed and 333 no offered size, so both fall back to their defaults. The volume
        // is held to its range instead: -5 reads as 0, not as the 100 % an untouched save starts
        // with.
        Assert.Equal((TextSpeed.Normal, 100, 0), (PlayerSettings.Speed(g.Settings), PlayerSettings.TextSize(g.Settings), PlayerSettings.Music(g.Settings)));
    }
}

using Nokra.Engine.Host;
using Nokra.Engine.Audio;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

/// <summary>
/// The music front of the whole app: one emitter object, made on first use and kept across scene
/// loads, so a track runs on from one scene into the next. Music is loaded from "BGM/" + name.
/// </summary>
public static class BGM
{
    // the emitter and its player, kept by the game's host (games running side by side each have their own)
    private sealed class Emitter { public Node? me; public qqMusicPlayer? mp; }

    private static Emitter? Current => GameHost.Current?.Slot<Emitter>();

    /// <summary>Whether the emitter of the running game exists (it is made by the first music call).</summary>
    private static bool HasEmitter => Current is { me: { IsDestroyed: false } };

    public static Node getMusicEmitter()
    {
        var e = Current ?? throw new InvalidOperationException("no game is running");
        if (e.me is { IsDestroyed: false } me) return me;
        me = GameHost.Current!.World.CreateRoot("Music Emitter");
        me.DontDestroyOnLoad = true;
        me.Add(new AudioSource { Loop = true, Channel = AudioChannel.Music });
        e.mp = me.Add<qqMusicPlayer>();
        e.me = me;
        return me;
    }

    public static qqMusicPlayer getqqMusicPlayer()
    {
        var emitter = getMusicEmitter();
        var e = Current!;
        if (e.mp == null || e.mp.IsDestroyed || e.mp.Node != emitter)
            e.mp = emitter.Get<qqMusicPlayer>() ?? emitter.Add<qqMusicPlayer>();
        return e.mp;
    }

    private static AudioSource Source => getqqMusicPlayer().source;

    /// <summary>Plays "BGM/" + name; a missing track is logged and the music goes on as it was.</summary>
    public static void play(string name, float fadeOut, float fadeIn)
    {
        var clip = Resources.LoadAudio("BGM/" + name);
        if (clip == null)
        {
            Log.Warn($"BGM: no music track 'BGM/{name}'; the music is left as it is");
            return;
        }
        play(clip, fadeOut, fadeIn);
    }

    public static void play(AudioClip clip, float fadeOut, float fadeIn) => getqqMusicPlayer().playMusic(clip, fadeOut, fadeIn);

    public static void setLoop(bool t) => Source.Loop = t;

    /// <summary>Whether the music source loops its track (true before any music call, as the source starts).</summary>
    public static bool isLooping() => !HasEmitter || Source.Loop;

    public static void pause() => getqqMusicPlayer().pauseMusic();
    public static void unpause() => getqqMusicPlayer().unpauseMusic();
    public static void stop(float fadeOut) => getqqMusicPlayer().stopMusic(fadeOut);
    public static void setVolume(float volume, float duration) => getqqMusicPlayer().setMusicVolume(volume, duration);

    /// <summary>The name of the track on the music source; "" before any music call and while the
    /// source holds no track.</summary>
    public static string getMusicName()
    {
        if (!HasEmitter) return "";
        return Source.Clip?.Name ?? "";
    }
}

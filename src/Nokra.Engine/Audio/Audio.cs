using Nokra.Engine.Scene;

namespace Nokra.Engine.Audio;

/// <summary>A loaded sound: its resource name, its length in seconds, and the backend's handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null) { name_ = name; Length = length; Handle = handle; }
    private readonly string name_;
    /// <summary>The clip's asset name ("decide", "battle1").</summary>
    public string Name => name_;
    public float Length { get; }
    public object? Handle { get; }
    public override string ToString() => Name;
}

/// <summary>What plays sound. The game talks only to audio sources; a backend is the machine's side.</summary>
public interface IAudioBackend
{
    /// <summary>Loads a sound file; null when it cannot be read.</summary>
    AudioClip? Load(string name, string filePath);
    /// <summary>Starts a voice of a clip from a position; returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    bool IsPlaying(int voice);
    /// <summary>Position of the voice in seconds.</summary>
    float Position(int voice);
    /// <summary>Called once a frame with the frame's duration.</summary>
    void Update(float deltaSeconds);
    void Shutdown();
}

/// <summary>
/// A backend that plays nothing but keeps the exact state a real one would: positions advance with
/// the game clock and a non-looping voice ends after its clip's length. Used headless and when the
/// machine has no sound device, so the game behaves the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice { public AudioClip Clip = null!; public float Pos, Volume; public bool Loop, Paused, Playing; }
    private readonly Dictionary<int, Voice> voices = new();
    private int next = 1;

    public AudioClip? Load(string name, string filePath)
    {
        var len = AudioLength.Of(filePath);
        return len is float l ? new AudioClip(name, l) : null;
    }

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0)
    {
        var id = next++;
        voices[id] = new Voice { Clip = clip, Pos = fromSeconds, Volume = volume, Loop = loop, Playing = true };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { if (voices.TryGetValue(voice, out var v)) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused;
    public float Position(int voice) => voices.TryGetValue(voice, out var v) ? v.Pos : 0;
    public int VoiceCount => voices.Count;

    public void Update(float dt)
    {
        foreach (var (id, v) in voices.ToList())
        {
            if (v.Paused || !v.Playing) continue;
            v.Pos += dt;
            if (v.Pos >= v.Clip.Length)
            {
                if (v.Loop && v.Clip.Length > 0) v.Pos %= v.Clip.Length;
                else voices.Remove(id);
            }
        }
    }

    public void Shutdown() => voices.Clear();
}

/// <summary>What a source plays, for the player's volume settings: music or sound effects.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>The player's master gains (0 … 1) of the music and of the sound effects, beneath every
/// source's own volume and fades. A change reaches what is sounding at once.</summary>
public sealed class AudioMix
{
    private float music = 1, effects = 1;
    public float Music { get => music; set { music = Math.Clamp(value, 0, 1); Changed?.Invoke(); } }
    public float Effects { get => effects; set { effects = Math.Clamp(value, 0, 1); Changed?.Invoke(); } }
    public float Gain(AudioChannel c) => c == AudioChannel.Music ? music : effects;
    public event Action? Changed;
}

/// <summary>
/// An audio emitter on a node. <see cref="clip"/> is its main sound (music, say); one-shots play over
/// it. Volume, loop and mute apply to what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private readonly List<(int voice, float volume)> oneShots = new();
    private float volume_ = 1f;
    private bool mute_, loop_;

    public AudioClip? Clip;
    public bool PlayOnAwake;
    /// <summary>Which of the player's volume settings this source follows.</summary>
    public AudioChannel Channel;

    private static IAudioBackend Backend => Host.GameHost.Current?.Audio ?? NullBackend;
    private static readonly IAudioBackend NullBackend = new SilentAudioBackend();

    public float Volume
    {
        get => volume_;
        set { volume_ = Math.Clamp(value, 0, 1); ApplyVolume(); }
    }

    public bool Mute { get => mute_; set { mute_ = value; ApplyVolume(); } }

    public bool Loop
    {
        get => loop_;
        set { loop_ = value; if (voice != 0) Backend.SetLoop(voice, value); }
    }

    public bool IsPlaying => voice != 0 && Backend.IsPlaying(voice);
    /// <summary>Position of the main clip in seconds.</summary>
    public float Time => voice != 0 ? Backend.Position(voice) : 0;
    private bool paused;

    public void Play()
    {
        if (Clip == null) return;
        if (voice != 0) Backend.Stop(voice);
        paused = false;
        voice = Backend.Play(Clip, EffectiveVolume(volume_), loop_);
    }

    public void Pause() { if (voice != 0) { Backend.SetPaused(voice, true); paused = true; } }
    public void UnPause() { if (voice != 0 && paused) { Backend.SetPaused(voice, false); paused = false; } }
    public bool IsPaused => paused;

    public void Stop()
    {
        if (voice != 0) Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null) return;
        oneShots.RemoveAll(o => !Backend.IsPlaying(o.voice));
        var v = Backend.Play(c, EffectiveVolume(volume_ * volumeScale), false);
        oneShots.Add((v, volumeScale));
    }

    /// <summary>How many one-shots are still sounding.</summary>
    public int OneShotsPlaying
    {
        get { oneShots.RemoveAll(o => !Backend.IsPlaying(o.voice)); return oneShots.Count; }
    }

    private float EffectiveVolume(float v) => mute_ ? 0 : v * (Host.GameHost.Current?.Mix.Gain(Channel) ?? 1);

    /// <summary>Sends the volume again (the player's mix changed).</summary>
    public void ApplyMix() => ApplyVolume();

    private void ApplyVolume()
    {
        if (voice != 0) Backend.SetVolume(voice, EffectiveVolume(volume_));
        foreach (var (v, scale) in oneShots) Backend.SetVolume(v, EffectiveVolume(volume_ * scale));
    }

    /// <summary>Stops the main clip and every one-shot still sounding.</summary>
    public void StopAll()
    {
        Stop();
        foreach (var (v, _) in oneShots) Backend.Stop(v);
        oneShots.Clear();
    }
}

using Nokra.Engine.Host;
using Nokra.Engine.Audio;
using Raylib_cs;

namespace Nokra.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib's audio device. Short clips are decoded once and each voice
/// is an alias of the decoded sound; long clips (music), looping voices and voices started part-way
/// stream from their file. Positions of short voices are counted from the frames they sounded.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips at least this long (seconds) stream instead of being decoded whole.</summary>
    public const float StreamFrom = 8f;

    /// <summary>Frames in each half of a streaming voice's buffer. The game refills a stream once a
    /// frame, so a half must outlast the slowest frame: raylib's own choice (a thirtieth of a second)
    /// ran dry at 20 frames a second and the music crackled; 8192 frames (0.19 s) ride out a frame of
    /// up to about a fifth of a second.</summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>raylib's pan law plays a centred voice at 0.6875 of its volume in each channel
    /// (−3.25 dB, measured on the recorded output). Every volume is raised by the inverse, so a voice at
    /// full volume plays at the level its file was mastered at.</summary>
    public const float CentreGain = 1f / 0.6875f;

    private sealed class ClipData
    {
        public required string File;
        public Sound? Sound;
    }

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound? Sound;
        public Music? Music;
        public float Volume, Pos;
        public bool Loop, Paused;
    }

    private static readonly OutputLimiter Limiter = new();
    // kept in a field: the audio thread calls it for as long as the device is open
    private static readonly AudioCallback<float> LimitOutput = buffer => Limiter.Process(buffer, 2);

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Sound> decoded = new();
    private int next = 1;

    /// <summary>Opens the audio device; null when the machine has none (no sound card, a remote session).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // a machine without a sound card: neither ALSA's probing nor raylib's warning reaches the
        // terminal (the game says in its log that it runs silently)
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.AttachAudioMixedProcessor(LimitOutput);
        Log.Info("Sound plays through raylib's audio device");
        return new RaylibAudioBackend();
    }

    public AudioClip? Load(string name, string filePath)
    {
        var data = new ClipData { File = filePath };
        float len;
        if (AudioLength.Of(filePath) is float known) len = known;
        else
        {
            // the header did not tell; ask the decoder
            var m = Raylib.LoadMusicStream(filePath);
            if (!Raylib.IsMusicValid(m)) { Log.Warn($"Cannot read sound file {filePath}"); return null; }
            len = Raylib.GetMusicTimeLength(m);
            Raylib.UnloadMusicStream(m);
        }
        if (len < StreamFrom)
        {
            var s = Raylib.LoadSound(filePath);
            if (!Raylib.IsSoundValid(s)) { Log.Warn($"Cannot read sound file {filePath}"); return null; }
            data.Sound = s;
            decoded.Add(s);
        }
        return new AudioClip(name, len, data);
    }

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0)
    {
        if (clip.Handle is not ClipData data) return 0;
        var v = new Voice { Clip = clip, Volume = volume, Loop = loop, Pos = fromSeconds };
        if (data.Sound is { } s && !loop && fromSeconds <= 0)
        {
            var alias = Raylib.LoadSoundAlias(s);
            Raylib.SetSoundVolume(alias, volume * CentreGain);
            Raylib.PlaySound(alias);
            v.Sound = alias;
        }
        else
        {
            var m = Raylib.LoadMusicStream(data.File);
            if (!Raylib.IsMusicValid(m)) { Log.Warn($"Cannot play sound file {data.File}"); return 0; }
            m.Looping = loop;
            Raylib.SetMusicVolume(m, volume * CentreGain);
            Raylib.PlayMusicStream(m);
            if (fromSeconds > 0) Raylib.SeekMusicStream(m, fromSeconds % Math.Max(0.001f, clip.Length));
            v.Music = m;
        }
        var id = next++;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Release(v);
    }

    private static void Release(Voice v)
    {
        if (v.Sound is { } s) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        if (v.Music is { } m) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Sound is { } s) { if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s); }
        if (v.Music is { } m) { if (paused) Raylib.PauseMusicStream(m); else Raylib.ResumeMusicStream(m); }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.Sound is { } s) Raylib.SetSoundVolume(s, volume * CentreGain);
        if (v.Music is { } m) Raylib.SetMusicVolume(m, volume * CentreGain);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        if (v.Music is { } m) { m.Looping = loop; v.Music = m; }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    public float Position(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return 0;
        return v.Music is { } m ? Raylib.GetMusicTimePlayed(m) : v.Pos;
    }

    public void Update(float dt)
    {
        foreach (var (id, v) in voices.ToList())
        {
            if (v.Paused) continue;
            if (v.Music is { } m)
            {
                Raylib.UpdateMusicStream(m);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(m)) { voices.Remove(id); Release(v); }
            }
            else if (v.Sound is { } s)
            {
                v.Pos += dt;
                if (!Raylib.IsSoundPlaying(s) || v.Pos >= v.Clip.Length + 0.1f)
                {
                    if (v.Loop) { Raylib.PlaySound(s); v.Pos = 0; }
                    else { voices.Remove(id); Release(v); }
                }
            }
        }
    }

    public void Shutdown()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in decoded) Raylib.UnloadSound(s);
        decoded.Clear();
        Raylib.DetachAudioMixedProcessor(LimitOutput);
        Raylib.CloseAudioDevice();
    }
}

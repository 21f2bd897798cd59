using Nokra.Engine.Audio;

namespace Nokra.Tests;

/// <summary>The silent backend's exact behaviour, noting the name of every clip started, in order.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend inner = new();
    public List<string> Played { get; } = new();
    /// <summary>How many times a clip of this name was started.</summary>
    public int Count(string name) { lock (Played) return Played.Count(p => p == name); }
    public AudioClip? Load(string name, string filePath) => inner.Load(name, filePath);
    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0)
    {
        lock (Played) Played.Add(clip.Name);
        return inner.Play(clip, volume, loop, fromSeconds);
    }
    /// <summary>Called as a voice is stopped, before it is (a test notes where the music was stopped).</summary>
    public Action? Stopping { get; set; }
    public void Stop(int voice) { Stopping?.Invoke(); inner.Stop(voice); }
    public void SetPaused(int voice, bool paused) => inner.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public float Position(int voice) => inner.Position(voice);
    public void Update(float deltaSeconds) => inner.Update(deltaSeconds);
    public void Shutdown() => inner.Shutdown();
}

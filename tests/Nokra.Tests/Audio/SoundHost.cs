using Nokra.Engine.Scene;

namespace Nokra.Tests.Audio;

/// <summary>A headless host at 20 fps over a small content folder of silent sounds and music
/// tracks, with a scene "S" holding an AudioManager.</summary>
public sealed class SoundHost : TestHost
{
    public SoundHost(Action<World>? sceneExtras = null, RecordingAudio? audio = null, params (string path, float seconds)[] extraSounds)
        : base(Sounds(extraSounds), seed: 5, fps: 20, audio: () => audio)
    {
        StartScene(Host, "S", w =>
        {
            var root = w.CreateRoot("SceneS");
            global::Nokra.Game.Audio.AudioManager.Build(root);
            sceneExtras?.Invoke(w);
        });
    }

    private static TestContent Sounds((string path, float seconds)[] extra)
    {
        var c = new TestContent()
            .Wav(0.4f, 2000, "SE/boo", "SE/money2").Wav(0.3f, 2000, "SE/money")
            .Wav(30f, 2000, "BGM/field", "BGM/0").Wav(20f, 2000, "BGM/battle1").Wav(25f, 2000, "BGM/title");
        foreach (var (path, secs) in extra) c.Wav(secs, 2000, path);
        return c;
    }

    public global::Nokra.Game.Audio.AudioManager Audio
        => global::Nokra.Game.Audio.AudioManager.Find() ?? throw new InvalidOperationException("no AudioManager");
}

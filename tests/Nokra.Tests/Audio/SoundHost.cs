using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Tests.Engine;

namespace Nokra.Tests.Audio;

/// <summary>A headless host at 20 fps over a small content folder of silent sounds and music
/// tracks, with a scene "S" holding an AudioManager.</summary>
public sealed class SoundHost : IDisposable
{
    private readonly TempDir data = new();
    private readonly TempDir content = new();

    public SoundHost(Action<World>? sceneExtras = null, RecordingAudio? audio = null, params (string path, float seconds)[] extraSounds)
    {
        var files = new List<(string, float)>
        {
            ("SE/boo", 0.4f), ("SE/money", 0.3f), ("SE/money2", 0.4f),
            ("BGM/field", 30f), ("BGM/battle1", 20f), ("BGM/title", 25f), ("BGM/0", 30f),
        };
        files.AddRange(extraSounds);
        foreach (var (path, secs) in files)
        {
            var file = Path.Combine(content.Path, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, AudioAndContentTests.Wav(secs, 2000));
        }
        Host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, Seed = 5, EchoLog = false, Audio = audio });
        Host.Clock.TargetFrameRate = 20;
        Host.World.RegisterScene("S", w =>
        {
            var root = w.CreateRoot("SceneS");
            global::Nokra.Game.Audio.AudioManager.Build(root);
            sceneExtras?.Invoke(w);
        });
        Host.StartScene("S");
        Host.Step();
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public string DataDir => data.Path;

    public global::Nokra.Game.Audio.AudioManager Audio
        => global::Nokra.Game.Audio.AudioManager.Find() ?? throw new InvalidOperationException("no AudioManager");

    public void Dispose() { Host.Dispose(); data.Dispose(); content.Dispose(); }
}


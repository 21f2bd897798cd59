using Nokra.Engine.Audio;
using Nokra.Tests.Engine;

namespace Nokra.Tests.Title;

/// <summary>Remembers the name of every sound started, and plays nothing.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<string> Played { get; } = new();
    private int next = 1;
    public AudioClip? Load(string name, string filePath) => new AudioClip(name, 0.05f);
    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds = 0) { Played.Add(clip.Name); return next++; }
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public float Position(int voice) => 0;
    public void Update(float deltaSeconds) { }
    public void Shutdown() { }
    public int Count(string name) => Played.Count(p => p == name);
}

/// <summary>
/// A small content folder for the creation screen: the repository's job and weapon templates, plus
/// a job 1 whose six bonuses all differ (so a bonus given to the wrong attribute shows), and the
/// creation screen's sounds as short silent files.
/// </summary>
public sealed class MakeContent : IDisposable
{
    private readonly TempDir dir = new();
    public string Path => dir.Path;

    /// <summary>Job 1's bonuses, by attribute.</summary>
    public const int Str = 1, Int = 2, Con = 3, Dex = 4, Pow = 5, Luk = 6;
    public const int Job1Cost = 12;
    public const int Job1Hp = 21;

    public MakeContent()
    {
        var rpg = System.IO.Path.Combine(Path, "_RpgElement");
        CopyDir(System.IO.Path.Combine(Repo.Content, "_RpgElement", "Job"), System.IO.Path.Combine(rpg, "Job"));
        CopyDir(System.IO.Path.Combine(Repo.Content, "_RpgElement", "Weapon"), System.IO.Path.Combine(rpg, "Weapon"));
        File.WriteAllText(System.IO.Path.Combine(rpg, "Job", "1.json"), $$"""
            { "jobName": 1, "explain0": "試しの職", "explain1": "二行目", "maxHp": {{Job1Hp}}, "skill": 1,
              "_strBonus": {{Str}}, "_intBonus": {{Int}}, "_dexBonus": {{Dex}}, "_conBonus": {{Con}}, "_wilBonus": {{Pow}}, "_lukBonus": {{Luk}},
              "cultaCost": {{Job1Cost}} }
            """);
        var se = System.IO.Path.Combine(Path, "SE");
        Directory.CreateDirectory(se);
        foreach (var name in new[] { "tap", "boo", "unlock", "dice", "dice2", "paper", "make_go", "titleVoice" })
            File.WriteAllBytes(System.IO.Path.Combine(se, name + ".wav"), AudioAndContentTests.Wav(0.05f));
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetFileName(f)));
    }

    public void Dispose() => dir.Dispose();
}

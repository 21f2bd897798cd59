/*
 * Checks how the host finds and reads content: sounds played on the silent backend, JSON assets,
 * and paths that must not leave the content folder. Each test writes its own files into temporary
 * folders. The content index is built when a host starts, so tests that need a file write it first
 * and create the GameHost afterwards. Failed loads are judged by both the null result and the log.
 */
using Nokra.Engine.Audio;
using Nokra.Engine.Content;
using Xunit;

namespace Nokra.Tests.Engine;

public class AudioAndContentTests
{
    /// <summary>A silent 16-bit mono WAV of the given length.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        // Length of the sample data in bytes, two per sample: 0.5 seconds at 8000 Hz is 4000
        // samples, so 8000 bytes.
        int n = (int)(seconds * rate) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The tags are written as raw bytes, because BinaryWriter puts a length in front of a
        // string and would break the header. The size field leaves out the first 8 bytes of the
        // file: 36 bytes of remaining header plus the data, 8036 for the half-second clip.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(n); w.Write(new byte[n]);
        return ms.ToArray();
    }

    [Fact]
    public void Silent_backend_ends_a_clip_after_its_length_and_loops_a_looping_one()
    {
        using var e = new EngineHost(fps: 20);
        Directory.CreateDirectory(Path.Combine(e.ContentDir, "SE"));
        File.WriteAllBytes(Path.Combine(e.ContentDir, "SE", "Decide.wav"), Wav(0.5f));
        // the content index is built when the host starts; make a host that sees the file
        using var data = new TempDir();
        using var host = new Nokra.Engine.Host.GameHost(new() { DataDir = data.Path, ContentRoot = e.ContentDir, EchoLog = false });
        // At 20 frames a second the half-second clip lasts 10 frames, which the frame counts below
        // rely on.
        host.Clock.TargetFrameRate = 20;
        // Asked for in lower case and without an extension, though the file is SE/Decide.wav.
        var clip = host.LoadAudio("se/decide");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.Length, 3);
        Assert.Equal("decide", clip.Name.ToLowerInvariant());
        var src = host.World.CreateRoot("a").Add(new AudioSource { Clip = clip });
        var loop = host.World.CreateRoot("b").Add(new AudioSource { Clip = clip, Loop = true });
        src.Play(); loop.Play();
        // A one-shot plays beside the source's own clip and is counted apart from it, so both must
        // end on the tenth frame.
        src.PlayOneShot(clip);
        host.RunFrames(9);
        Assert.True(src.IsPlaying);
        Assert.Equal(1, src.OneShotsPlaying);
        host.RunFrames(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.OneShotsPlaying);
        host.RunFrames(5);
        Assert.True(loop.IsPlaying);
        // After 15 frames, 0.75 seconds have passed: one full round of 0.5 and 0.25 into the
        // second.
        Assert.Equal(0.25f, loop.Time, 3);
    }

    [Fact]
    public void Missing_sound_is_logged_once_and_gives_nothing()
    {
        using var e = new EngineHost();
        Assert.Null(e.Host.LoadAudio("SE/none"));
        // The second request must fail as quietly as it can: still null, but without a second log
        // line.
        Assert.Null(e.Host.LoadAudio("SE/none"));
        Assert.Single(e.Host.LogLines, l => l.text.Contains("SE/none"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Events/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        using var e = new EngineHost();
        // Puts a real file just outside the content folder, so that "../secret" is refused for its
        // path and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(e.ContentDir)!, "secret.json"), "{}");
        Assert.Null(ContentStore.Normalise(path));
        Assert.Null(e.Host.Content.Resolve(path));
        Assert.True(e.Host.LogContains("leaves the content folder"));
    }

    /// <summary>
    /// Its members are public fields, which the loader has to fill. The default of attackSpeed
    /// shows that a value missing from the JSON keeps what the class set.
    /// </summary>
    private sealed class Thing { public string Name = ""; public int BaseAtk; public int attackSpeed = 100; public DayOfWeek Day; }

    [Fact]
    public void Json_assets_resolve_without_case_allow_comments_and_give_fresh_objects()
    {
        using var data = new TempDir();
        using var content = new TempDir();
        Directory.CreateDirectory(Path.Combine(content.Path, "_RpgElement", "Weapon"));
        // The text has a comment and a trailing comma, both outside strict JSON, and gives the day
        // by name; the other file gives it as a number.
        File.WriteAllText(Path.Combine(content.Path, "_RpgElement", "Weapon", "DG_2.json"),
            "{ // a dagger\n \"Name\": \"短剣\", \"BaseAtk\": 7, \"Day\": \"Friday\", }");
        File.WriteAllText(Path.Combine(content.Path, "_RpgElement", "Weapon", "0.json"), "{ \"Name\": \"素手\", \"Day\": 2 }");
        using var host = new Nokra.Engine.Host.GameHost(new() { DataDir = data.Path, ContentRoot = content.Path, EchoLog = false });
        var a = Resources.Load<Thing>("_RPGelement/Weapon/DG_2")!;
        Assert.Equal(("短剣", 7, 100, DayOfWeek.Friday), (a.Name, a.BaseAtk, a.attackSpeed, a.Day));
        // Changes the loaded object and loads again: a shared cached instance would now return 99
        // instead of 7.
        a.BaseAtk = 99;
        Assert.Equal(7, Resources.Load<Thing>("_rpgelement/weapon/dg_2")!.BaseAtk);
        // The result follows the file names, "0" before "DG_2", and not the order in which they
        // were written.
        Assert.Equal(new[] { "素手", "短剣" }, Resources.LoadAll<Thing>("_RpgElement/Weapon").Select(t => t.Name));
        // DayOfWeek counts from Sunday as 0, so the 2 in the file is Tuesday.
        Assert.Equal(DayOfWeek.Tuesday, Resources.Load<Thing>("_RpgElement/Weapon/0")!.Day);
    }

    [Fact]
    public void Malformed_json_is_reported_with_file_and_line()
    {
        using var data = new TempDir();
        using var content = new TempDir();
        // The value after "Name" is missing, so the parser stumbles only at the closing brace on
        // the third line, and that is the line the log must name.
        File.WriteAllText(Path.Combine(content.Path, "bad.json"), "{\n \"Name\": \n}");
        using var host = new Nokra.Engine.Host.GameHost(new() { DataDir = data.Path, ContentRoot = content.Path, EchoLog = false });
        Assert.Null(Resources.Load<Thing>("bad"));
        Assert.Contains(host.LogLines, l => l.text.Contains("bad.json") && l.text.Contains("line 3"));
    }
}

using Nokra.Engine.Host;
using Xunit;

namespace Nokra.Tests.Audio;

/// <summary>Every sound and music name the game plays exists in the shipped content, as a short
/// sound or a loop of the right length.</summary>
public class ContentSoundsTests
{
    public static readonly string[] Effects =
    {
        "block", "boo", "boome", "button0", "button1", "button2", "button3", "chest", "crit", "cultadrop",
        "damage", "defeat", "dice", "dice2", "dragon", "Encount", "equip", "fanSE", "Fukyou", "gunbutton",
        "gus", "make_go", "menu_open", "menubutton", "money", "money2", "moneyDrop", "pad", "paper", "paper2",
        "pouring", "singasong", "sit", "stsup", "swallow", "tap", "titleVoice", "unlock", "unryuEXP", "yakiman",
    };

    public static readonly string[] Music = { "title", "make", "0", "battle0", "battle1", "battle2", "Unryu", "bgm_city" };

    private static GameHost ContentHost(TempDir data)
        => new(new GameHostOptions { DataDir = data.Path, ContentRoot = Repo.Content, EchoLog = false });

    /// <summary>What a sound file's header says: sample rate and channels (WAV's fmt chunk, Vorbis's
    /// identification header).</summary>
    private static (int rate, int channels)? Format(string file)
    {
        var b = File.ReadAllBytes(file);
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            for (int pos = 12; pos + 24 <= b.Length; pos += 8 + BitConverter.ToInt32(b, pos + 4))
                if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && b[pos + 3] == ' ')
                    return (BitConverter.ToInt32(b, pos + 12), BitConverter.ToInt16(b, pos + 10));
            return null;
        }
        var id = b.AsSpan().IndexOf("\u0001vorbis"u8);
        return id < 0 || id + 16 > b.Length ? null : (BitConverter.ToInt32(b, id + 12), b[id + 11]);
    }

    /// <summary>The effects and music the shipped story's nodes name, beside the ones the screens name.</summary>
    private static (IEnumerable<string> effects, IEnumerable<string> music) StoryNames(GameHost host)
    {
        var nodes = Nokra.Game.Adventure.EventStore.ReadQuietly(host.Content).Sources.Select(Nokra.Game.Adventure.EventStore.Peek).ToList();
        static bool Named(string? n) => !string.IsNullOrEmpty(n) && n != "none";
        return (nodes.Select(n => n.se).Where(Named).Select(n => n!), nodes.Select(n => n.bgm).Where(Named).Select(n => n!));
    }

    [Fact]
    public void Every_sound_effect_the_game_or_the_story_plays_is_there_short_and_in_44_1_kHz_stereo()
    {
        using var data = new TempDir();
        using var host = ContentHost(data);
        var names = Effects.Concat(StoryNames(host).effects).Distinct().ToList();
        var bad = new List<string>();
        foreach (var n in names)
        {
            var clip = host.LoadAudio("SE/" + n);
            var file = host.Content.Resolve("SE/" + n, Nokra.Engine.Content.ContentStore.SoundExtensions);
            if (clip == null || file == null) { bad.Add($"{n}: missing"); continue; }
            if (clip.Length <= 0 || clip.Length > 3f) bad.Add($"{n}: {clip.Length:0.0} s");
            if (Format(file) != (44100, 2)) bad.Add($"{n}: {Format(file)} (rate, channels)");
        }
        Assert.Empty(bad);
    }

    /// <summary>Every track the screens or the story start is there in 44.1 kHz stereo; the looping ones
    /// run a minute or two before they come round; 雲龍型's flourish is one short pass, and the ending
    /// one pass of its own length.</summary>
    [Fact]
    public void Every_music_track_the_game_or_the_story_plays_is_a_stereo_loop_of_one_to_two_minutes_or_a_pass_of_its_own()
    {
        using var data = new TempDir();
        using var host = ContentHost(data);
        var story = StoryNames(host).music.ToList();
        Assert.NotEmpty(story);
        var names = Music.Concat(story).Concat(new[] { "ending" }).Distinct().ToList();
        var bad = new List<string>();
        foreach (var n in names)
        {
            var clip = host.LoadAudio("BGM/" + n);
            var file = host.Content.Resolve("BGM/" + n, Nokra.Engine.Content.ContentStore.SoundExtensions);
            if (clip == null || file == null) { bad.Add($"{n}: missing"); continue; }
            var (lo, hi) = n switch { "Unryu" => (20f, 30f), "ending" => (30f, 180f), _ => (60f, 120f) };
            if (clip.Length < lo || clip.Length > hi) bad.Add($"{n}: {clip.Length:0.0} s, not {lo}–{hi} s");
            if (Format(file) != (44100, 2)) bad.Add($"{n}: {Format(file)} (rate, channels)");
        }
        Assert.Empty(bad);
    }

    [Theory]
    [InlineData("Sprites/white")]
    [InlineData("Sprites/black")]
    [InlineData("Sprites/sky")]
    [InlineData("Sprites/maru")]
    [InlineData("Sprites/batu")]
    [InlineData("Sprites/paper")]
    [InlineData("Sprites/placetag")]
    public void The_screen_pictures_are_there(string path)
    {
        using var data = new TempDir();
        using var host = ContentHost(data);
        Assert.True(host.Content.Exists(path, Nokra.Engine.Content.ContentStore.PictureExtensions), path);
    }
}

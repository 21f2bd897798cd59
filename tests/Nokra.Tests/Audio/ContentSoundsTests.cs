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

    [Fact]
    public void Every_sound_effect_is_there_and_short()
    {
        using var data = new TempDir();
        using var host = ContentHost(data);
        var bad = Effects.Select(n => (n, clip: host.LoadAudio("SE/" + n)))
            .Where(x => x.clip == null || x.clip.Length <= 0 || x.clip.Length > 3f).Select(x => x.n).ToList();
        Assert.Empty(bad);
    }

    /// <summary>The looping tracks run a minute or two before they come round; 雲龍型's flourish is one
    /// short pass.</summary>
    [Fact]
    public void Every_music_track_is_a_loop_of_one_to_two_minutes_and_the_flourish_a_short_pass()
    {
        using var data = new TempDir();
        using var host = ContentHost(data);
        foreach (var n in Music)
        {
            var clip = host.LoadAudio("BGM/" + n);
            Assert.True(clip != null, $"BGM/{n} is missing");
            if (n == "Unryu") Assert.InRange(clip!.Length, 20f, 30f);
            else Assert.InRange(clip!.Length, 60f, 120f);
        }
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

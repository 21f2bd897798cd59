/*
 * Holds the shipped pictures against the code that names them and the screens that show them. The
 * first class reads the game's source as text, pulls out quoted picture paths with a pattern and
 * asks a ContentStore whether each one exists. The second decodes PNG files into RGBA bytes and
 * judges them by size and by the share of pixels whose alpha passes a limit. The member-data
 * methods list source and content from disk, so a newly named path or a newly added person or
 * enemy becomes a test case without an edit here.
 */
using System.Text.RegularExpressions;
using Nokra.Engine.Content;
using Xunit;

namespace Nokra.Tests;

/// <summary>Every picture the game's code names by a whole path is in the shipped content, so no
/// screen of the default story falls back to the missing-picture box.</summary>
public partial class ContentPicturesTests
{
    /// <summary>
    /// The lookahead drops a literal followed by a plus sign, since that is only the start of a
    /// path put together at run time. "Sub/fog" is taken, while "Enemy/1" + name is not. An
    /// interpolated path fails too, because a brace is outside the allowed characters.
    /// </summary>
    [GeneratedRegex("\"((?:Sprites|Back|Sub|Enemy)/[A-Za-z0-9_/]*[A-Za-z0-9_])\"(?!\\s*\\+)")]
    private static partial Regex PicturePath();

    public static IEnumerable<object[]> NamedPictures()
    {
        var src = Path.Combine(Repo.Root, "src", "Nokra.Game");
        // Build output under obj is left out so that only written source is scanned. Paths
        // differing only in case count as one, and the ordinal sort keeps the case order
        // independent of how the disk lists files.
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => PicturePath().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => new object[] { p });
    }

    [Theory]
    [MemberData(nameof(NamedPictures))]
    public void A_picture_named_in_the_code_is_in_the_content(string path)
    {
        var store = new ContentStore(Repo.Content);
        Assert.True(store.Exists(path, ContentStore.PictureExtensions), $"{path} is named in the code but not in content/");
    }
}

/// <summary>The shipped pictures have the shape their screens need: a person's picture is drawn over the
/// whole picture area and must leave the place behind it showing, an enemy's over a square, the film's
/// frames at the size they pan over.</summary>
public class ContentPictureShapeTests
{
    private static (int w, int h, byte[] rgba) Read(string path) => Desktop.Png.ReadRgba(Path.Combine(Repo.Content, path + ".png"));

    /// <summary>
    /// Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. Dividing by
    /// 4.0 keeps the fraction: a 540 by 316 picture has 170,640 pixels, and integer division would
    /// turn nearly every share into 0.
    /// </summary>
    private static double Share(byte[] rgba, Func<byte, bool> alpha)
    {
        int n = 0;
        for (int i = 3; i < rgba.Length; i += 4) if (alpha(rgba[i])) n++;
        return n / (rgba.Length / 4.0);
    }

    private static bool Clear(int w, byte[] rgba, int x, int y) => rgba[(y * w + x) * 4 + 3] == 0;

    /// <summary>
    /// The three names left out are not people and would break the limits for a figure; they have
    /// their own tests below.
    /// </summary>
    public static IEnumerable<object[]> People() => Directory.EnumerateFiles(Path.Combine(Repo.Content, "Sub"), "*.png")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => n is not ("toumei" or "fog" or "maou_voice")).Order().Select(n => new object[] { n });

    public static IEnumerable<object[]> Enemies() => Directory.EnumerateFiles(Path.Combine(Repo.Content, "Enemy"), "*.png")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Order().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(People))]
    public void A_person_stands_on_a_clear_ground_the_size_of_the_picture_area(string name)
    {
        var (w, h, px) = Read("Sub/" + name);
        Assert.Equal((540, 316), (w, h));
        // Only the upper corners are tested, so a figure may run down to the lower edge.
        Assert.True(Clear(w, px, 0, 0) && Clear(w, px, w - 1, 0), $"Sub/{name}: the upper corners cover the place behind");
        Assert.True(Share(px, a => a > 235) < 0.6, $"Sub/{name} covers most of the place behind it");
        Assert.True(Share(px, a => a > 200) > 0.05, $"Sub/{name} shows almost nothing");
    }

    [Theory]
    [InlineData("Sub/fog")]
    [InlineData("Sub/maou_voice")]
    public void A_veil_over_the_picture_lets_the_place_show_through(string path)
    {
        var (w, h, px) = Read(path);
        Assert.Equal((540, 316), (w, h));
        Assert.True(Share(px, a => a > 235) < 0.2, $"{path} hides the place behind it");
    }

    [Fact]
    public void Toumei_is_wholly_clear()
    {
        var (w, h, px) = Read("Sub/toumei");
        Assert.Equal((540, 316), (w, h));
        Assert.Equal(1.0, Share(px, a => a == 0));
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void An_enemy_is_square_on_a_clear_ground(string name)
    {
        var (w, h, px) = Read("Enemy/" + name);
        Assert.Equal(w, h);
        Assert.InRange(w, 256, 512);
        Assert.True(Clear(w, px, 0, 0) && Clear(w, px, w - 1, 0), $"Enemy/{name}: its frame shows round it");
        Assert.True(Share(px, a => a > 200) > 0.08, $"Enemy/{name} shows almost nothing");
    }

    [Theory]
    [InlineData("Sprites/Film/town")]
    [InlineData("Sprites/Film/forest")]
    [InlineData("Sprites/Film/castle")]
    public void A_frame_of_the_directors_film_is_the_size_it_pans_over(string path)
    {
        // the film shows each frame 760 wide and 560 high, sliding across its 540-wide window
        var (w, h, _) = Read(path);
        Assert.Equal((760, 560), (w, h));
        // Ties the paths listed above to the film itself: a frame dropped from Shots fails here
        // even if its file remains.
        Assert.Contains(Nokra.Game.Ads.DirectorFilm.Shots, s => s.picture == path);
    }
}

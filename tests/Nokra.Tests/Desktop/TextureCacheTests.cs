using Nokra.Desktop.Rendering;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>Pictures drawn lately stay; of the others, those drawn longest ago go first, until what is
/// left fits the budget.</summary>
public class TextureCacheTests
{
    private const long MiB = 1L << 20;

    // pictures as (name, frame last drawn, MiB), the frame now, and the names let go, in order
    public static TheoryData<string, (string, long, long)[], long, string[]> Cases => new()
    {
        { "within the budget nothing goes", [("a", 0, 10), ("b", 10, 10)], 5000, [] },
        { "the oldest go first until the rest fit", [("town", 100, 10), ("forest", 300, 10), ("camp", 200, 10)], 5000, ["town"] },
        { "as many as it takes", [("a", 1, 20), ("b", 2, 20), ("c", 3, 20)], 5000, ["a", "b"] },
        { "pictures drawn lately stay however large", [("sky", 4990, 60), ("back", 4500, 30), ("old", 10, 30)], 5000, ["old"] },
        { "none is idle at all", [("a", 4999, 50), ("b", 5000, 50)], 5000, [] },
        { "one frame past the keep", [("a", 5000 - TextureCache.KeepFrames - 1, 30), ("b", 5000 - TextureCache.KeepFrames, 30)], 5000, ["a"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lets_go_of_the_pictures_drawn_longest_ago_beyond_the_budget(string why, (string, long, long)[] pictures, long now, string[] expected)
    {
        var go = TextureCache.ToLetGo(pictures.Select(p => (p.Item1, p.Item2, p.Item3 * MiB)), now, TextureCache.KeepFrames, 24 * MiB);
        Assert.True(expected.SequenceEqual(go), $"{why}: {string.Join(", ", go)}");
    }
}

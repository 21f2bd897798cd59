using System.Text.RegularExpressions;
using Nokra.Engine.Content;
using Xunit;

namespace Nokra.Tests;

/// <summary>Every picture the game's code names by a whole path is in the shipped content, so no
/// screen of the default story falls back to the missing-picture box.</summary>
public partial class ContentPicturesTests
{
    [GeneratedRegex("\"((?:Sprites|Back|Sub|Enemy)/[A-Za-z0-9_/]*[A-Za-z0-9_])\"(?!\\s*\\+)")]
    private static partial Regex PicturePath();

    public static IEnumerable<object[]> NamedPictures()
    {
        var src = Path.Combine(Repo.Root, "src", "Nokra.Game");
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

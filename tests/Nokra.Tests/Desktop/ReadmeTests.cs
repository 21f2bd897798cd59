/*
 * Compares the scene names in the README's `--scene` row with those the program declares, sorted,
 * so order is free but a missing, extra or repeated name fails.
 */
using System.Text.RegularExpressions;
using Nokra.Desktop.Gallery;
using Nokra.Game;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>The README's option table promises only what the program has.</summary>
public class ReadmeTests
{
    [Fact]
    public void The_scene_option_lists_exactly_the_scenes_that_can_be_started()
    {
        var readme = File.ReadAllLines(Path.Combine(Repo.Root, "README.md"));
        var row = readme.Single(l => l.StartsWith("| `--scene NAME`", StringComparison.Ordinal));
        // The row begins with a bar, so piece 0 is empty, 1 the option and 2 its description.
        var listed = Regex.Matches(row.Split('|')[2], "`([A-Za-z]+)`").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(GameApp.SceneNames.Append(GalleryScene.Name).Order(), listed.Order());
    }
}

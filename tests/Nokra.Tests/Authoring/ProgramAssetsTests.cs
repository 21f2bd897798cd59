using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Authoring;
using Xunit;

namespace Nokra.Tests.Authoring;

/// <summary>The list of assets lint checks a pack for holds every picture the game's screens name themselves.</summary>
public class ProgramAssetsTests
{
    [Fact]
    public void Every_picture_a_screen_shows_by_its_own_name_is_one_lint_checks_for()
    {
        using var pack = new LintPack();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in GameApp.SceneNames)
        {
            using var g = TestGame.Start(scene, content: pack.Root);
            g.RunFrames(5);
            foreach (var root in g.World.Roots) Collect(root, named);
        }
        // the little story of the pack shows its own background; the story's pictures are lint's other check
        named.Remove("Back/sky");
        var listed = new HashSet<string>(ProgramAssets.All.Select(a => a.Path), StringComparer.OrdinalIgnoreCase);
        Assert.True(named.Count > 20, "the screens named only: " + string.Join(", ", named));
        var unlisted = named.Where(p => !listed.Contains(p)).ToList();
        Assert.True(unlisted.Count == 0, "pictures the screens name that lint does not check for: " + string.Join(", ", unlisted));
    }

    private static void Collect(Node node, ISet<string> into)
    {
        foreach (var c in node.Components)
        {
            if (c is Image { sprite: { } picture }) into.Add(picture);
            if (c is Button b)
                foreach (var s in new[] { b.normalSprite, b.highlightedSprite, b.pressedSprite, b.disabledSprite })
                    if (s != null) into.Add(s);
        }
        foreach (var child in node.Children) Collect(child, into);
    }
}

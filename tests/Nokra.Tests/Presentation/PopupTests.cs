/*
 * Opens panels from the title screen, the tutorial and the adventure, and passes them to
 * AssertReadable, which looks at the alpha of the veil and of the named card. The nodes are
 * inspected as built, without opening the panels by taps.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Presentation;

/// <summary>A panel over a screen can be read: its card is opaque and the screen behind it is dimmed.</summary>
public class PopupTests
{
    private static void AssertReadable(Node panel, string card)
    {
        // A panel either carries the veil as its own image or has a child named "dim"; with
        // neither, First throws and the test fails.
        var veil = panel.Get<Image>() ?? panel.Descendants().First(d => d.Name == "dim").Get<Image>()!;
        // An alpha of 0.7 lets 30% of the screen through, the most allowed here.
        Assert.True(veil.color.a >= 0.7f, $"the veil behind {panel.Name} lets {1 - veil.color.a:P0} of the screen through");
        Assert.True(veil.raycastTarget, "the veil takes the taps meant for the screen beneath");
        var box = panel.Descendants().First(d => d.Name == card).Get<Image>()!;
        Assert.Equal(1f, box.color.a);
    }

    [Theory]
    [InlineData("panel_CharDelete")]
    [InlineData("_reviewPanel")]
    public void The_title_s_panels_are_opaque_cards_on_a_dimming_veil(string panel)
    {
        using var game = TestGame.Start(scene: Nokra.Game.Title.TitleScene.Name);
        // The lookup includes inactive nodes because a closed panel would not be found otherwise.
        AssertReadable(game.World.FindIncludingInactive(panel)!, "card");
    }

    [Fact]
    public void The_tutorial_pages_and_the_quit_panel_are_opaque_on_a_dimming_veil()
    {
        var page = Nokra.Game.Title.TutorialPages.Page(1).Instantiate(new Node("holder"));
        AssertReadable(page, "card");
        using var p = Nokra.Tests.Adventure.Play.Start();
        AssertReadable(p.GM.quitPanel, "quitBox");
        Assert.Equal(1f, Palette.Paper.a);
    }
}

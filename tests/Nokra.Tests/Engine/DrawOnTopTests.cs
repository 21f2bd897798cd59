/*
 * Checks that a DrawOnTop node leaves its place in the drawing order but not in the tree: it still
 * takes alpha and activity from its parent. One small tree is built and then asked for its draw
 * order and its tap target.
 */
using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

public class DrawOnTopTests
{
    [Fact]
    public void A_subtree_drawn_on_top_comes_after_the_rest_keeps_its_group_alpha_and_takes_the_tap()
    {
        using var e = new EngineHost();
        var canvas = e.Host.World.CreateRoot("canvas").Place(0, 0, 540, 960);
        var panel = canvas.AddChild("panel").Place(0, 0, 540, 480);
        panel.Add(new CanvasGroup { alpha = 0.5f });
        var pop = panel.AddChild("pop").Place(0, 0, 100, 100);
        pop.Add(new DrawOnTop());
        pop.Add(new Image());
        var popButton = pop.Add(new Button());
        pop.AddChild("popText").Add(new Label { text = "5" });
        // Comes later in the canvas than the panel and covers it, as does the separate root
        // "second", so "pop" has two images to rise above.
        var after = canvas.AddChild("after").Place(0, 0, 540, 960);
        after.Add(new Image());
        e.Host.World.CreateRoot("second").Place(0, 0, 540, 960).Add(new Image());

        var order = UiTree.DrawOrder(e.Host.World).ToList();
        Assert.Equal(new[] { "canvas", "panel", "after", "second", "pop", "popText" }, order.Select(i => i.Node.Name));
        Assert.Equal(0.5f, order.Single(i => i.Node.Name == "pop").Alpha);
        Assert.Same(popButton, UiTree.HitButton(e.Host.World, new Vector2(50, 50)));

        // Only the parent is switched off; being drawn last must not keep "pop" visible.
        panel.SetActive(false);
        Assert.DoesNotContain(UiTree.DrawOrder(e.Host.World), i => i.Node.Name == "pop");
    }
}

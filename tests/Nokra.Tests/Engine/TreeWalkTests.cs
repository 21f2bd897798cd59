using Nokra.Engine.Scene;
using Xunit;

namespace Nokra.Tests.Engine;

public class TreeWalkTests
{
    // two roots; the first three levels deep, with a hidden branch and a branch destroyed at once
    //   a ─ a1 ─ a11 ─ a111
    //     │    └ a12
    //     ├ a2 (hidden) ─ a21 "twin"
    //     └ a3 "twin" ─ a31
    //   b ─ b1 (destroyed with b11)
    //     └ b2 "tagged"
    private static (World world, Dictionary<string, Node> at) Tree(EngineHost e)
    {
        var w = e.Host.World;
        var at = new Dictionary<string, Node>();
        Node Add(Node parent, string name) => at[name] = parent.AddChild(name);
        var a = at["a"] = w.CreateRoot("a");
        var a1 = Add(a, "a1");
        Add(Add(a1, "a11"), "a111");
        Add(a1, "a12");
        var a2 = Add(a, "a2");
        Add(a2, "a21").Name = "twin";
        var a3 = Add(a, "a3");
        a3.Name = "twin";
        Add(a3, "a31");
        a2.SetActive(false);
        var b = at["b"] = w.CreateRoot("b");
        Add(Add(b, "b1"), "b11");
        Add(b, "b2").Tag = "tagged";
        w.DestroyNow(at["b1"]);
        return (w, at);
    }

    [Fact]
    public void Descendants_and_every_node_come_depth_first_in_drawing_order()
    {
        using var e = new EngineHost();
        var (w, at) = Tree(e);
        Assert.Equal(new[] { "a1", "a11", "a111", "a12", "a2", "a21", "a3", "a31" },
            at["a"].Descendants().Select(n => at.First(kv => kv.Value == n).Key));
        Assert.Equal(new[] { "a111" }, at["a11"].Descendants().Select(n => n.Name));
        Assert.Empty(at["a111"].Descendants());
        Assert.Equal(new[] { "a", "a1", "a11", "a111", "a12", "a2", "a21", "a3", "a31", "b", "b2" },
            w.AllNodes().Select(n => at.First(kv => kv.Value == n).Key));
    }

    [Fact]
    public void Finds_take_the_first_match_in_drawing_order_and_skip_what_they_must()
    {
        using var e = new EngineHost();
        var (w, at) = Tree(e);
        // the hidden twin comes first; only the search that includes hidden nodes takes it
        Assert.Same(at["a21"], w.FindIncludingInactive("twin"));
        Assert.Same(at["a3"], w.Find("twin"));
        Assert.Same(at["a111"], w.Find("a111"));
        Assert.Null(w.Find("a21"));
        Assert.Null(w.FindIncludingInactive("b1"));
        Assert.Null(w.FindIncludingInactive("b11"));
        Assert.Same(at["b2"], w.FindWithTag("tagged"));
        Assert.Same(at["b"], w.Find("b"));
        Assert.Null(w.Find("nowhere"));
    }
}

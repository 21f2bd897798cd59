/*
 * Set writes the number and picks the lifetime, then Start runs Begin, which reads that lifetime
 * once for removal and movement, so Set must come first.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Battle;

/// <summary>A damage number that pops, rises and goes away.</summary>
public sealed class DamageCloud : Behaviour
{
    public Label text = null!;
    public float selfdestruct_in = 1.5f;
    private bool begun;

    /// <summary>Shows n (full-width digits); critical hits are bigger and glow orange.</summary>
    public void Set(int n, bool crit)
    {
        text.text = BattleText.Z(n);
        // Strictly above: 10000 keeps 1.5 seconds, 10001 gets 3.
        if (n > 10000) selfdestruct_in = 3f;
        if (crit)
        {
            text.fontSize += 40;
            text.outlineColor = Palette.CriticalEdge;
        }
    }

    protected override void Start() => Begin();

    private void Begin()
    {
        if (begun) return;
        begun = true;
        Node.Destroy(selfdestruct_in);
        Tween.RotateBy(Node, ("x", 20f), ("time", 0.15f));
        Tween.ScaleTo(Node, ("x", 1.25f), ("y", 1.25f), ("time", 0.18f));
        // Runs half a second past the node's removal, so the number is still moving when it goes.
        Tween.MoveBy(Node, ("y", 0.85f), ("time", selfdestruct_in + 0.5f));
    }

    protected override void Update()
    {
        var c = text.color;
        // Rewrites the fill as white on each update, so a lasting tint must go on the outline.
        text.color = new Color(1, 1, 1, Math.Min(1f, c.a + 25f));
    }
}

using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The Culta counter: flies in to the object "culcul", then counts one a frame from the old balance
/// to the new one, and vanishes a second after it got there.
/// </summary>
public sealed class CultaGetter : Behaviour
{
    public Label txt = null!;
    public int val;
    public int mokuhyo;
    public bool isAjusting;
    /// <summary>Where the counter flies to, in its parent's pixels.</summary>
    public Vector2 vec;

    /// <summary>Canvas pixels to the right of the target where the counter starts its short flight.</summary>
    public const float StartOffsetPixels = 20f;

    public void run(int firstValue, int plus)
    {
        var target = GameHost.Current?.World.Find("culcul");
        if (target == null)
        {
            Log.Warn("CultaGetter: no object named \"culcul\"; the counter counts where it is");
            vec = Node.Position;
        }
        else vec = ToParentSpace(target);
        Node.Position = vec + new Vector2(StartOffsetPixels, 0);

        val = firstValue;
        mokuhyo = firstValue + plus;
        txt.text = val.ToString();

        Tween.MoveTo(Node, ("x", vec.X / Tween.PixelsPerUnit), ("y", -vec.Y / Tween.PixelsPerUnit), ("time", 0.6f));
        Invoke(() => isAjusting = true, 0.7f);
    }

    private Vector2 ToParentSpace(Node target)
    {
        var onCanvas = Vector2.Transform(Vector2.Zero, target.WorldMatrix);
        if (Node.Parent == null || !Matrix3x2.Invert(Node.Parent.WorldMatrix, out var inv)) return onCanvas;
        return Vector2.Transform(onCanvas, inv);
    }

    protected override void Update()
    {
        // a spending counts down the same way a gain counts up
        if (isAjusting && val != mokuhyo)
        {
            val += val < mokuhyo ? 1 : -1;
            txt.text = val.ToString();
        }
        if (isAjusting && val == mokuhyo)
        {
            isAjusting = false;
            Node.Destroy(1f);
        }
    }

    /// <summary>The counter's template "CultaPaper": the Culta sign with the number beside it.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var n = new Node("CultaPaper") { Size = new Vector2(150, 44) };
        n.Add(new Image { color = Palette.CultaPaper, cornerRadius = 8, outline = Palette.CultaEdge, raycastTarget = false });
        Ui.Picture(n, "icon", "Sprites/culta", 8, 5, 34, 34).preserveAspect = true;
        var label = Ui.Text(n, "cultaCount", "", 48, 2, 90, 40, 26, Palette.CultaText, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        n.Add(new CultaGetter { txt = label });
        return n;
    });
}

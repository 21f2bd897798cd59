using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>The sky behind the game screen: turns once in ten minutes and pulses slowly, its alpha
/// falling to 0.4 and rising back to 0.9.</summary>
public sealed class SkySystem : Behaviour
{
    /// <summary>How often a second the sky is drawn anew: it shows faintly through the panels and in the
    /// gaps between them, and a step moves its far corners some two pixels.</summary>
    public const float Steps = 2.5f;

    public Image sky = null!;
    /// <summary>True while the sky's alpha rises.</summary>
    public bool skyChanger;

    protected override void Start()
    {
        var turning = GameHost.Current?.World.Find("sky");
        if (turning == null) { Log.Warn("SkySystem: no object named \"sky\" to turn"); return; }
        Tween.RotateBy(turning, ("z", -1f), ("time", 600f), ("easetype", "linear"), ("loopType", "loop"));
    }

    protected override void Update()
    {
        var a = sky.color.a;
        if (skyChanger)
        {
            a += 0.02f;
            if (a > 0.9f) skyChanger = false;
        }
        else
        {
            a -= 0.01f;
            if (a < 0.4f) skyChanger = true;
        }
        sky.color = sky.color.WithAlpha(a);
    }

    /// <summary>Builds the turning sky "sky" over the whole canvas (large enough that its corners never
    /// show while it turns) with its controller; build it first so it lies behind everything.</summary>
    public static SkySystem Build(Node parent)
    {
        var holder = parent.AddChild("SkySystem").Place(0, 0, Canvas.Width, Canvas.Height);
        holder.Add(new Image { color = Palette.Night, raycastTarget = false });
        var s = holder.AddChild("sky");
        s.Size = new Vector2(1160, 1160);
        s.Position = Vector2.Zero;
        var img = s.Add(new Image { sprite = "Sprites/sky", color = Palette.SkyTint, raycastTarget = false });
        // it turns a pixel or so a second at the corners and pulses slowly behind the panels: drawn a few steps a second
        s.Add(new SteppedLook { StepsPerSecond = Steps });
        return holder.Add(new SkySystem { sky = img });
    }
}

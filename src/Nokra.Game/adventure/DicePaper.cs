using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The stat-check paper: the chance in percent, green on success and red on failure, with a circle
/// or a cross that swells in. It fades in over about 25 frames, holds briefly, fades out and is
/// removed 2.5 s after it was shown.
/// </summary>
public sealed class DicePaper : Behaviour
{
    public Image paper = null!;
    public Image marubatsu = null!;
    public Label perText = null!;
    public float alpha;
    public bool isFadein = true;

    public void makePaper(bool isSuccess, int percent)
    {
        perText.text = percent + "%";
        perText.color = (isSuccess ? Palette.CheckPassed : Palette.CheckFailed).WithAlpha(perText.color.a);
        marubatsu.sprite = isSuccess ? "Sprites/maru" : "Sprites/batu";
        Tween.ScaleTo(marubatsu.Node, ("x", 1.5f), ("y", 1.5f), ("time", 0.23f), ("delay", 0.1f));
    }

    protected override void Awake()
    {
        paper.Node.Destroy(2.5f);
        Apply();
    }

    protected override void Update()
    {
        if (isFadein)
        {
            alpha += 0.04f;
            if (alpha >= 1.3f) isFadein = false;
        }
        else alpha -= 0.08f;
        Apply();
    }

    private void Apply()
    {
        var a = Math.Clamp(alpha, 0, 1);
        paper.color = Color.white.WithAlpha(a);
        marubatsu.color = Color.white.WithAlpha(a);
        perText.color = perText.color.WithAlpha(a);
    }

    /// <summary>The anchor "DicePaperPos" that holds the paper or the Culta counter. It goes on the
    /// screen's root canvas (the root of <paramref name="parent"/>) and draws over everything, since
    /// the counter flies to the character window and also runs during a battle, when the adventure
    /// panel is hidden.</summary>
    public static Node BuildAnchor(Node parent)
    {
        var root = parent;
        while (root.Parent != null) root = root.Parent;
        var (l, t, w, h) = GameScreenLayout.DicePaperPos;
        var anchor = root.AddChild("DicePaperPos").Place(l, t, w, h);
        anchor.Add(new DrawOnTop());
        return anchor;
    }

    /// <summary>The paper's template: the sheet "DicePaper" with the mark above the percentage.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var (_, _, w, h) = GameScreenLayout.DicePaperPos;
        var n = new Node("DicePaper") { Size = new Vector2(w - 20, h - 10) };
        var sheet = n.Add(new Image { sprite = "Sprites/paper", color = Color.white.WithAlpha(0), raycastTarget = false });
        var (pw, ph) = (n.Size.X, n.Size.Y);
        // the mark a little above the middle, the percentage under it, both centred
        var markImg = Ui.Picture(n, "marubatsu", null, (pw - 64) / 2, ph / 2 - 50, 64, 64, Palette.White.WithAlpha(0));
        markImg.preserveAspect = true;
        var perLabel = Ui.Text(n, "perText", "", (pw - (w - 40)) / 2, ph / 2 + 22, w - 40, 40, 30, Palette.White.WithAlpha(0),
            TextAnchor.MiddleCenter, Palette.CheckShadow, wrap: false);
        n.Add(new DicePaper { paper = sheet, marubatsu = markImg, perText = perLabel });
        return n;
    });
}

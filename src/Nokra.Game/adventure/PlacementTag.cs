using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The place-name tag shown when the player enters a place: it fades in over about 2 s, stays, fades
/// out, and removes itself, some 12 s in all at 20 frames a second.
/// </summary>
public sealed class PlacementTag : Behaviour
{
    public Label text = null!;
    public Image image = null!;
    public float alpha;
    public bool fadeIn = true;

    public void push(string str) => text.text = str ?? "";

    protected override void Awake()
    {
        fadeIn = true;
        alpha = 0;
        Apply();
    }

    protected override void Update()
    {
        alpha += fadeIn ? 0.025f : -0.025f;
        if (fadeIn && alpha >= 3) fadeIn = false;
        Apply();
        if (alpha <= 0.01f && !fadeIn) Node.Destroy();
    }

    private void Apply()
    {
        // values above 1 look opaque
        var a = Math.Clamp(alpha, 0, 1);
        text.color = text.color.WithAlpha(a);
        image.color = image.color.WithAlpha(a);
    }

    /// <summary>The anchor "PlacementTagPos" under which the tags are placed (parent: a full-canvas panel).</summary>
    public static Node BuildAnchor(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.PlacementTagPos;
        return parent.AddChild("PlacementTagPos").Place(l, t, w, h);
    }

    /// <summary>The tag's template: a dark ribbon with the place name, filling its anchor.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var (_, _, w, h) = GameScreenLayout.PlacementTagPos;
        var n = new Node("PlacementTag") { Size = new System.Numerics.Vector2(w, h) };
        var img = n.Add(new Image { sprite = "Sprites/placetag", color = new Color(1, 1, 1, 0), raycastTarget = false });
        var txt = Ui.Text(n, "placeName", "", 14, 0, w - 40, h, 24, Palette.PlaceName.WithAlpha(0), TextAnchor.MiddleLeft, Palette.TextShadow, wrap: false);
        n.Add(new PlacementTag { text = txt, image = img });
        return n;
    });
}

using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The two picture layers of the game screen: the main background ("Back/" + name), which cross-fades
/// from the previous one and zooms in slowly, and the overlay ("Sub/" + name) over it, which fades in
/// and out. The names last shown are saved under "mbak" and "sbak" for a restarted scene.
/// </summary>
public sealed class ScreenWindowManager : Behaviour
{
    public const string MainKey = "mbak", SubKey = "sbak";
    public const string Transparent = "toumei";

    public Image subSprite = null!;
    public Image background = null!;
    public Image background2 = null!;
    public const float fadeTime = 0.05f;
    public const float fadeAlpha = 0.2f;
    public string ichijiMain = "";
    public string ichijiSub = "";
    /// <summary>Selects the slower overlay change (fade the old one out first). Off unless a scene sets it.</summary>
    public bool isChangingMainBack;

    private TweenHandle? subAlphaTween;
    private int subChange;

    private static Engine.Storage.SaveStore Save => Engine.Storage.SaveStore.Current;

    private static bool PictureExists(string path) => Resources.Store.Exists(path, ContentStore.PictureExtensions);

    public void setMainBack(string name)
    {
        name ??= "";
        if (name == ichijiMain) return;
        var path = "Back/" + name;
        if (!PictureExists(path))
        {
            Log.Warn($"Missing picture {path}: the background stays as it was");
            return;
        }
        ichijiMain = name;
        Save.Save(name, MainKey);

        // the previous picture goes on the fading layer, over the new one
        background2.sprite = background.sprite;
        background2.Node.Scale = background.Node.Scale;
        background2.color = background.sprite == null ? Color.white.WithAlpha(0) : Color.white;

        background.sprite = path;
        background.Node.Scale = Vector2.One;
        moveBackground();
    }

    /// <summary>How often a second the slow zoom is drawn anew (the fades follow every frame): twice
    /// the sky's rate, so every other step of the zoom is one of the sky's too and the ones between
    /// change the picture frame alone.</summary>
    public const float ZoomSteps = 2 * SkySystem.Steps;

    /// <summary>The slow zoom of both layers, from their lower left corners.</summary>
    private void moveBackground()
    {
        Tween.Stop(background.Node);
        Tween.Stop(subSprite.Node);
        Tween.ScaleTo(background.Node, ("x", 1.09f), ("y", 1.09f), ("time", 26f), ("delay", 0.05f), ("easetype", "linear"));
        Tween.ScaleTo(subSprite.Node, ("x", 1.15f), ("y", 1.15f), ("time", 16.5f), ("delay", 0.05f), ("easetype", "linear"));
    }

    public void setSub(string name)
    {
        name ??= "";
        if (name == ichijiSub) return;
        var path = "Sub/" + name;
        if (!PictureExists(path) && name != Transparent)
        {
            Log.Warn($"Missing picture {path}: the overlay stays as it was");
            return;
        }
        ichijiSub = name;
        Save.Save(name, SubKey);

        // a change replaces whatever change was still under way
        subAlphaTween?.Stop();
        var change = ++subChange;

        if (name == Transparent)
        {
            subAlphaTween = Tween.ValueTo(Node, 1, 0, 0.025f, setSubAlpha, delay: 0.025f);
            Invoke(() => { if (change == subChange) subSprite.sprite = PictureExists(path) ? path : null; }, fadeTime);
        }
        else if (!isChangingMainBack)
        {
            ShowSub(path);
            subAlphaTween = Tween.ValueTo(Node, 0, 1, 0.025f, setSubAlpha, delay: 0.025f);
        }
        else
        {
            subAlphaTween = Tween.ValueTo(Node, 1, 0, 0.05f, setSubAlpha);
            Invoke(() =>
            {
                if (change != subChange) return;
                Tween.Stop(subSprite.Node);
                ShowSub(path);
                subAlphaTween = Tween.ValueTo(Node, 0, 1, 0.05f, setSubAlpha, delay: 0.025f);
            }, fadeTime);
        }
    }

    private void ShowSub(string path)
    {
        subSprite.sprite = path;
        subSprite.Node.Scale = Vector2.One;
        setSubAlpha(0);
    }

    /// <summary>The overlay's alpha, its colour kept.</summary>
    public void setSubAlpha(float a) => subSprite.color = subSprite.color.WithAlpha(a);

    protected override void Update() => faderSystem();

    private void faderSystem()
    {
        if (background2.color.a <= 0) return;
        background2.color = new Color(1, 1, 1, Math.Max(0, background2.color.a - fadeAlpha));
        background.color = new Color(1, 1, 1, Math.Min(1, background.color.a + fadeAlpha));
    }

    /// <summary>Builds the picture frame "GameScreenPanel" in the parent (a full-canvas panel): the
    /// main layer "background", the fading layer "background2" and the overlay "subSprite", each
    /// anchored at its lower left corner and clipped to the frame.</summary>
    public static ScreenWindowManager Build(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.Picture;
        var panel = parent.AddChild("GameScreenPanel").Place(l, t, w, h);
        panel.Add(new Mask());
        panel.Add(new Image { color = Palette.PictureBack, raycastTarget = false });

        Image Layer(string name, Color c)
        {
            var n = panel.AddChild(name);
            n.Pivot = new Vector2(0, 1);
            n.Place(0, 0, w, h);
            return n.Add(new Image { color = c, raycastTarget = false });
        }

        var main = Layer("background", Color.white);
        var fading = Layer("background2", Color.white.WithAlpha(0));
        var sub = Layer("subSprite", Color.white.WithAlpha(0));
        // the zoom moves a pixel or a few a second: drawn in steps, the fades at every frame
        main.Node.Add(new SteppedLook { StepsPerSecond = ZoomSteps, Colours = false });
        sub.Node.Add(new SteppedLook { StepsPerSecond = ZoomSteps, Colours = false });
        var frame = panel.AddChild("pictureFrame").Place(0, 0, w, h);
        frame.Add(new Image { color = Color.clear, outline = Palette.ChoiceEdge, raycastTarget = false });

        return panel.Add(new ScreenWindowManager { background = main, background2 = fading, subSprite = sub });
    }
}

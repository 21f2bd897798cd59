using System.Collections;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Audio;

/// <summary>
/// Scene changes with a fade: the screen fades to the overlay texture (black, or white for
/// <see cref="LoadLevelWhite"/>) over the interval, the next scene loads, and the screen fades back
/// over the same interval. The fading fader goes on into the next scene, draws the fade-in there,
/// and then removes itself; it does not count as that scene's fader meanwhile.
/// </summary>
public sealed class FadeManager : SingletonComponent<FadeManager>
{
    public const string BlackTexture = "Sprites/black";
    public const string WhiteTexture = "Sprites/white";

    public string blackTexture = BlackTexture;
    public float fadeAlpha;
    public bool isFading;

    private bool carriedOver;
    private ScreenOverlay? overlay;

    /// <summary>The veil this fader draws over the whole screen (made when the fader wakes).</summary>
    public ScreenOverlay Overlay => overlay ??= CurrentWorld.AddOverlay(new ScreenOverlay { Owner = Node });

    protected override bool ServesAsInstance => !carriedOver;

    /// <summary>Whether this fader came from the previous scene to finish its fade-in.</summary>
    public bool IsCarriedOver => carriedOver;

    /// <summary>Creates a scene's fader on the object "FadeManager".</summary>
    public static FadeManager Build(Node parent, string texture = BlackTexture)
    {
        var n = parent.AddChild("FadeManager");
        var fm = n.Add<FadeManager>();
        fm.blackTexture = texture;
        return fm;
    }

    protected override void Awake()
    {
        base.Awake();
        DrawStep();
    }

    protected override void Update() => DrawStep();

    /// <summary>The scene this fader is fading out to, until it has loaded it.</summary>
    private string? leavingFor;

    public void LoadLevel(string sceneName, float interval)
    {
        if (!CurrentWorld.HasScene(sceneName))
        {
            Log.Error($"FadeManager: there is no scene '{sceneName}'; staying in '{CurrentWorld.ActiveScene}'");
            return;
        }
        // a second tap on a way out while the screen already fades (the death's "……" tapped twice) changes
        // the scene once: a second fade would load it again later, over whatever the player went on to
        if (leavingFor != null)
        {
            Log.Info($"FadeManager: already fading to '{leavingFor}'; '{sceneName}' is not loaded after it");
            return;
        }
        leavingFor = sceneName;
        StartCoroutine(TransScene(sceneName, interval));
    }

    public void LoadLevelWhite(string sceneName, float interval)
    {
        if (leavingFor == null) blackTexture = WhiteTexture;
        LoadLevel(sceneName, interval);
    }

    public IEnumerator TransScene(string scene, float interval)
    {
        leavingFor = scene;
        isFading = true;
        float t = 0;
        while (t <= interval)
        {
            fadeAlpha = Progress(t, interval);
            DrawStep();
            t += CurrentWorld.Clock.DeltaTime;
            yield return null;
        }

        CarryIntoNextScene();
        leavingFor = null;
        CurrentWorld.LoadScene(scene);
        yield return null; // the scene is replaced at the end of that frame

        t = 0;
        while (t <= interval)
        {
            fadeAlpha = 1 - Progress(t, interval);
            DrawStep();
            t += CurrentWorld.Clock.DeltaTime;
            yield return null;
        }
        isFading = false;
        DrawStep();
        if (carriedOver) Node.Destroy();
    }

    private static float Progress(float t, float interval) => interval > 0 ? Math.Clamp(t / interval, 0, 1) : 1;

    private void CarryIntoNextScene()
    {
        if (Node.Parent != null) CurrentWorld.AddRoot(Node);
        Node.DontDestroyOnLoad = true;
        carriedOver = true;
    }

    /// <summary>The draw step: while fading, the overlay texture stretched over the whole screen,
    /// tinted white at <see cref="fadeAlpha"/>; otherwise nothing.</summary>
    public void DrawStep()
    {
        var o = Overlay;
        o.visible = isFading;
        o.texture = blackTexture;
        o.color = Color.white.WithAlpha(Math.Clamp(fadeAlpha, 0, 1));
    }
}

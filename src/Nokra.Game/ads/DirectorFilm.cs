using System.Numerics;
using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Ads;

/// <summary>
/// The legendary film director's film: fifteen seconds of game time over the whole screen, made of
/// the game's own pictures and music. A title card, three slow pans over the places of the story
/// with the director's words under them, and an end card; a countdown to the reward at the top and
/// a close button ("閉じる", or the back key) that ends it early without pay. It takes every tap
/// while it plays, and its clock stops while the game is in the background.
/// </summary>
public sealed class DirectorFilm : Behaviour
{
    public const string NodeName = "DirectorFilm";
    public const float Seconds = 15f;
    public const string Music = "BGM/make";
    public const float TitleCardSeconds = 3f;
    public const float EndCardSeconds = 1.5f;

    /// <summary>The pans: the film's own wide frame of a place (drawn at the size it pans over, so it is
    /// neither stretched nor blown up) and the director's words under it.</summary>
    public static readonly IReadOnlyList<(string picture, string words)> Shots = new[]
    {
        ("Sprites/Film/town", "「見よ、灰の街の朝を。\n誰もが、自分だけの物語を抱えて歩いている」"),
        ("Sprites/Film/forest", "「森は何も語らぬ。\nだが、通り過ぎた者のことは、すべて覚えている」"),
        ("Sprites/Film/castle", "「旅人よ。物語とは、\nお前が歩いた道のことだ」"),
    };

    private const float ShotWidth = 760, FrameWidth = 540, FrameHeight = 560;

    private LocalRewardedVideo video = null!;
    private Node titleCard = null!, endCard = null!;
    private Node[] shots = Array.Empty<Node>();
    private Label caption = null!, countdown = null!;
    private AudioSource music = null!;
    private float time;
    private bool paused, done;

    /// <summary>How long the film has run, in game time.</summary>
    public float Elapsed => time;

    internal static DirectorFilm Open(World world, LocalRewardedVideo video)
    {
        var root = world.CreateRoot(NodeName).Place(0, 0, Canvas.Width, Canvas.Height);
        root.DontDestroyOnLoad = true;
        root.Add(new DrawOnTop());
        Ui.Blocker(root, "filmBack", Palette.Black);

        var frame = Ui.Area(root, "filmFrame", 0, 170, FrameWidth, FrameHeight);
        frame.Add(new Mask());
        var shotNodes = new List<Node>();
        foreach (var (picture, _) in Shots)
        {
            var shot = Ui.Picture(frame, "shot", picture, 0, 0, ShotWidth, FrameHeight).Node;
            shot.SetActive(false);
            shotNodes.Add(shot);
        }

        var title = Ui.Fill(root, "titleCard");
        Ui.Text(title, "presents", "伝説の映画監督 作品", 20, 360, 500, 40, 24, Palette.FilmPale, TextAnchor.MiddleCenter, wrap: false);
        Ui.Text(title, "filmTitle", "『灰色の朝に』", 20, 420, 500, 80, 44, Palette.Gold, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        var end = Ui.Fill(root, "endCard");
        Ui.Text(end, "fin", "―― 完 ――", 20, 400, 500, 80, 44, Palette.Gold, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        Ui.Text(end, "thanks", "「最後まで見てくれたな。礼を言う」", 20, 500, 500, 40, 22, Palette.FilmPale, TextAnchor.MiddleCenter, wrap: false);
        end.SetActive(false);

        var words = Ui.Text(root, "filmCaption", "", 20, 752, 500, 110, 23, Palette.White, TextAnchor.MiddleCenter, Palette.TextShadow);
        var count = Ui.Text(root, "filmCountdown", "", 20, 40, 360, 50, 22, Palette.FilmPale, TextAnchor.MiddleLeft, wrap: false);
        var film = root.Add<DirectorFilm>();
        Ui.Button(root, "filmClose", "閉じる", 400, 36, 120, 56, film.Close, Palette.MenuButton(22));

        film.video = video;
        film.titleCard = title;
        film.endCard = end;
        film.shots = shotNodes.ToArray();
        film.caption = words;
        film.countdown = count;
        film.music = root.AddChild("filmMusic").Add(new AudioSource());
        film.Show();
        return film;
    }

    private void Show()
    {
        music.Clip = Engine.Content.Resources.LoadAudio(Music);
        music.Loop = false;
        music.Mute = GameHost.Current!.Settings.GetInt(AudioManager.MutedKey) == 1;
        if (music.Clip != null) music.Play();
        Draw();
    }

    protected override void Update()
    {
        if (done) return;
        if (Input.GetKeyDown(Key.Escape)) { Close(); return; }
        if (paused) return;
        time += CurrentWorld.Clock.DeltaTime;
        if (time + 1e-4f >= Seconds)
        {
            End();
            video.Finished();
            return;
        }
        Draw();
    }

    protected override void OnApplicationPause(bool p) => paused = p;

    /// <summary>The close button and the back key: the film ends now, and pays nothing.</summary>
    public void Close()
    {
        if (done) return;
        End();
        video.ClosedEarly();
    }

    private void End()
    {
        done = true;
        music.Stop();
        Node.SetActive(false);
        Node.Destroy();
    }

    protected override void OnDestroy() => music?.Stop();

    private void Draw()
    {
        var left = (int)Math.Ceiling(Seconds - time - 1e-4f);
        countdown.text = "報酬まで あと" + Zenkaku.toZenkaku(Math.Max(0, left)) + "秒";
        var panTime = (Seconds - TitleCardSeconds - EndCardSeconds) / Shots.Count;
        titleCard.SetActive(time < TitleCardSeconds);
        endCard.SetActive(time >= Seconds - EndCardSeconds);
        var i = time < TitleCardSeconds ? -1 : (int)((time - TitleCardSeconds) / panTime);
        if (i >= Shots.Count) i = -1;
        for (int k = 0; k < shots.Length; k++) shots[k].SetActive(k == i);
        caption.text = i >= 0 ? Shots[i].words : "";
        if (i >= 0)
        {
            // each shot pans slowly across its picture, the next one the other way
            var t = Math.Clamp((time - TitleCardSeconds - i * panTime) / panTime, 0, 1);
            var x = (i % 2 == 0 ? -t : t - 1) * (ShotWidth - FrameWidth);
            shots[i].Place(x, 0, ShotWidth, FrameHeight);
        }
    }
}

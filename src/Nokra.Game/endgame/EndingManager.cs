using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Endgame;

/// <summary>
/// The ending: eight pages stepped through with one button while the screen clears from white, the
/// ending music swells from silence, and from the third page the picture grows and the frame fades
/// away. The last tap marks the game as finished (a snapshot the game scene answers with the node
/// "next") and returns to the title. The character stays alive.
/// </summary>
public sealed class EndingManager : Behaviour
{
    public CanvasGroup _canvasGroup = null!;
    public Image white = null!;
    public AudioSource sound = null!;
    public bool isFadingOut;
    public TextWindowManager TWM = null!;
    public FadeManager fm = null!;
    public Node charaWindowManager = null!;
    public Button button = null!;
    public Node decor = null!;
    public int messagePos;
    public int timer;

    public const string Music = "BGM/ending";
    public const string FinalText = "ここは街だ、あなたは夢を見ていたようだ。";
    /// <summary>How long the white overlay takes the taps at the start.</summary>
    public const float WhiteSeconds = 3f;

    /// <summary>The pages in order, with the frames the button then waits (null: it stays usable).</summary>
    public static readonly IReadOnlyList<(string text, int? wait)> Pages = new (string, int?)[]
    {
        ("気がつけばあなたは 雑踏の中に居た。", 60),
        ("長い長い白昼夢から 目覚めたかのようだ。\nそんなあなたを 周囲の誰も気にしていない。\nそれぞれの日常はここで穏やかに錯綜している。", 170),
        ("ふわり、と。\nあなたを包んでいた何かが消えていった。", 110),
        ("あなたはついには解き放たれた。\nノクラという名の世界から。\nこちら側の世界へと。", 100),
        ("この世界に戻ったあなたが、何をするのか。\nどうなるのか。きっと少年にもわかるまい。", 110),
        ("当然だ。\nなぜなら全ては、あなた次第なのだから。", 100),
        ("\nあなたの世界に良き選択肢のあらんことを。\n完――ッ！", 70),
        ("最後までプレイして頂き、有難うございました！\n次回作にご期待ください！", null),
    };

    protected override void Awake()
    {
        CurrentWorld.Clock.VSync = false;
        CurrentWorld.Clock.TargetFrameRate = 20;
    }

    protected override void Start()
    {
        TWM.setCText("__");
        TWM.setText("………");
        Invoke(() => white.Node.SetActive(false), WhiteSeconds);
        // the story's music gives way to the ending's, which plays once and swells from silence
        BGM.stop(1f);
        sound.Clip = Engine.Content.Resources.LoadAudio(Music);
        sound.Loop = false;
        sound.Volume = 0;
        sound.Mute = GameHost.Current!.Settings.GetInt(AudioManager.MutedKey) == 1;
        if (sound.Clip != null) sound.Play();
    }

    protected override void Update()
    {
        if (white.color.a > 0) white.color = Color.white.WithAlpha(white.color.a - 0.01f);
        if (sound.Volume < 1) sound.Volume = Math.Min(1f, sound.Volume + 0.001f);
        timer -= 1;
        if (isFadingOut && _canvasGroup.alpha != 0) _canvasGroup.alpha = Math.Max(0f, _canvasGroup.alpha - 0.01f);
        if (timer == 0) button.Node.SetActive(true);
    }

    // the ending's music belongs to this screen: it ends with it
    protected override void OnDestroy() => sound?.Stop();

    public void messBtn()
    {
        if (timer > 0) return;
        if (messagePos < Pages.Count)
        {
            if (messagePos == 2) startFading();
            var (text, wait) = Pages[messagePos];
            TWM.setText(text);
            if (wait is int frames)
            {
                timer = frames;
                button.Node.SetActive(false);
            }
            else SetLabel("texter", "タイトルへ");
            messagePos += 1;
            return;
        }
        if (messagePos == Pages.Count) finish();
    }

    private void SetLabel(string name, string text)
    {
        var label = CurrentWorld.FindIncludingInactive(name)?.Get<Label>();
        if (label != null) label.text = text;
    }

    public void startFading()
    {
        Tween.ScaleTo(charaWindowManager, ("x", 1.15), ("y", 1.15), ("time", 3));
        decor.SetActive(false);
        isFadingOut = true;
    }

    /// <summary>The snapshot that marks a finished game: the game scene's next start loads "next".</summary>
    public static Now FinishedSnapshot() => new()
    {
        state = Mode.Casino,
        bashoText = null,
        mainText = FinalText,
        nameText = " ",
        bgm = "bgm_city",
        btnList = null,
    };

    private bool fadeStarted;

    private void finish()
    {
        StoreJournal.Current.Run(() => SaveStore.Current.Save(NowJson.ToJson(FinishedSnapshot()), SaveKeys.NowKey));
        // a second tap before the fade ends writes again; the title is still loaded only once
        if (fadeStarted) return;
        fadeStarted = true;
        fm.LoadLevel("Title", 2);
    }
}

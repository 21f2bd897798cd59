using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;
using Nokra.Game.Ads;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Title;

/// <summary>
/// The title screen: the slowly moving landscape with its pulsing sky, the logo fading in, the
/// tap-to-start layer, and the menu (continue or new game, deleting the living character, the review
/// link from the fourth start on). The very first start puts a free legendary weapon into weapon
/// storage slot A.
/// </summary>
public sealed class TitleManager : Behaviour
{
    public const string RunTimesKey = SettingKeys.RunTimes;
    public const string GiftWeaponPath = "_RpgElement/Weapon/DG_2";
    /// <summary>How long the delete confirmation waits before its confirm button appears.</summary>
    public const float DeleteConfirmDelay = 3f;

    // scenery
    public Image sky = null!;
    public Node ground1 = null!, ground2 = null!, dokutsu = null!, tree = null!;
    public Image logo = null!;
    public Label txt_tapstart = null!;
    // menu
    public Node mainPanel = null!, btn_newGame = null!, btn_Continue = null!, btn_CharDelete = null!;
    public Node panel_CharDelete = null!, btn_DeleteYes = null!;
    public Node _reviewButton = null!, _reviewPanel = null!;
    public ReviewManager _reviewManager = null!;
    /// <summary>The review panel's text: its request, or why the page did not open.</summary>
    public Label? _reviewText;
    public AudioManager am = null!;
    public FadeManager fm = null!;

    public bool isSkydown;
    public int runTime;

    /// <summary>Set once a fade to the next scene has begun; the menu then ignores further taps.</summary>
    private bool leaving;

    private static Engine.Storage.SettingsStore Settings => Engine.Storage.SettingsStore.Current;

    protected override void Start()
    {
        mainPanel.SetActive(false);
        am.setBGM("title", true, true);
        isSkydown = true;

        Tween.MoveBy(sky.Node, ("x", -2), ("y", 0.5), ("time", 150));
        Tween.MoveBy(ground1, ("x", 0.9), ("time", 25));
        Tween.ScaleTo(ground1, ("x", 1.05), ("y", 1.05), ("time", 25));
        Tween.MoveBy(ground2, ("x", -0.5), ("time", 60));
        Tween.ScaleTo(dokutsu, ("x", 1.35), ("y", 1.45), ("time", 25));
        Tween.ScaleTo(tree, ("x", 1.55), ("y", 1.65), ("time", 25));

        var clock = CurrentWorld.Clock;
        clock.VSync = false;
        clock.TargetFrameRate = 30;

        Tween.MoveTo(sky.Node, ("y", 3), ("time", 330));

        if (Settings.GetInt(RunTimesKey) <= 0)
        {
            Log.Info("初回起動です");
            GiveFirstLaunchGift();
        }

        runTime = Settings.GetInt(RunTimesKey) + 1;
        Settings.SetInt(RunTimesKey, runTime);
    }

    /// <summary>The legendary 疾風の weapon of the gift template, into weapon storage slot A.</summary>
    private static void GiveFirstLaunchGift()
    {
        var info = Resources.Load<WeaponInfo>(GiftWeaponPath);
        if (info == null)
        {
            Log.Error($"First-launch gift: the weapon template {GiftWeaponPath} is missing; slot A is left as it is");
            return;
        }
        WeaponStorage.slotA = new Weapon
        {
            weaponBase = new WeaponBase(info),
            rarelity = Rarelity.legendary,
            Bonus = WeaponBonus.疾風の,
        };
    }

    protected override void Update() => TitleScreenUpdate();

    public void TitleScreenUpdate()
    {
        if (logo.color.a < 0.99f) logo.color = logo.color.WithAlpha(logo.color.a + 0.01f);

        var c = sky.color;
        if (isSkydown)
        {
            sky.color = c.WithAlpha(c.a + 0.01f);
            txt_tapstart.color = sky.color.WithAlpha(sky.color.a + 0.012f);
            if (sky.color.a > 0.9f) isSkydown = false;
        }
        else
        {
            sky.color = c.WithAlpha(c.a - 0.02f);
            txt_tapstart.color = sky.color.WithAlpha(sky.color.a - 0.02f);
            if (sky.color.a < 0.08f) isSkydown = true;
        }
    }

    // ---- taps ----

    public void TapFirst()
    {
        CurrentWorld.Find("tapStart")?.SetActive(false);
        am.playSound("titleVoice");
        mainPanel.SetActive(true);
        refreshButtons();
        if (runTime > 3) _reviewButton.SetActive(true);
    }

    public void refreshButtons()
    {
        var alive = Player.IsAlive;
        btn_Continue.SetActive(alive);
        btn_CharDelete.SetActive(alive);
        btn_newGame.SetActive(!alive);
    }

    public void TapNewGame()
    {
        if (!BeginLeaving()) return;
        BGM.play("0", 2f, 0f);
        fm.LoadLevel("Make", 2.5f);
    }

    public void TapContinue()
    {
        if (!BeginLeaving()) return;
        BGM.play("0", 1.5f, 0f);
        fm.LoadLevel("Game", 2f);
    }

    /// <summary>The menu takes one way out: once a fade has begun, its buttons no longer answer, so a
    /// second tap neither starts a second fade nor deletes the character being continued.</summary>
    private bool BeginLeaving()
    {
        if (leaving) return false;
        leaving = true;
        var group = mainPanel.Get<CanvasGroup>() ?? mainPanel.Add(new CanvasGroup());
        group.interactable = false;
        return true;
    }

    /// <summary>Counts the openings of the delete confirmation, so that only the latest opening's
    /// delayed step brings the confirm button back: a panel closed and opened again still waits its
    /// full 3 seconds.</summary>
    private int deletePanelOpenings;

    public void TapCharaDelete()
    {
        am.playSound("paper");
        panel_CharDelete.SetActive(true);
        mainPanel.SetActive(false);
        btn_DeleteYes.SetActive(false);
        int opening = ++deletePanelOpenings;
        Invoke(() => { if (opening == deletePanelOpenings) deleteButtonActive(); }, DeleteConfirmDelay);
    }

    public void deleteButtonActive() => btn_DeleteYes.SetActive(true);

    public void TapCancel()
    {
        am.playSound("paper");
        panel_CharDelete.SetActive(false);
        mainPanel.SetActive(true);
    }

    public void TapDelete()
    {
        Log.Info("CharDelete");
        Player.Die();
        am.playSound("make_go");
        panel_CharDelete.SetActive(false);
        mainPanel.SetActive(true);
        refreshButtons();
    }

    /// <summary>What the review panel says when the page could not be opened.</summary>
    public const string ReviewFailedText = "ストアのページを開けませんでした。";

    public void AppReview()
    {
        if (_reviewText != null) _reviewText.text = reviewAsk ??= _reviewText.text;
        if (_reviewManager.CanReviewInApp) _reviewManager.RequestReview(ShowReviewFailure);
        else _reviewPanel.SetActive(true);
    }

    public void AppReviewOutSider() => _reviewManager.RequestReview(ShowReviewFailure);

    private string? reviewAsk;

    /// <summary>Nothing could open the page: the panel stays (or comes) up and says so.</summary>
    private void ShowReviewFailure()
    {
        if (IsDestroyed) return;
        if (_reviewText != null) { reviewAsk ??= _reviewText.text; _reviewText.text = ReviewFailedText; }
        _reviewPanel.SetActive(true);
    }

    public void cancelReviewPanel() => _reviewPanel.SetActive(false);
}

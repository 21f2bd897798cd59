using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Endgame;

/// <summary>
/// The game-over screen: how many characters have died, how many gacha tickets this death earned
/// (one per level reached), and the ways on: back to the title, or into the death gacha.
/// </summary>
public sealed class GameOverManager : Behaviour
{
    public FadeManager fm = null!;
    public Label text = null!;
    public Label gachaText = null!;
    public Node rewardPanel = null!, rewardPanel2 = null!;

    /// <summary>Whether a button has already sent the player on (a second tap does nothing).</summary>
    private bool leaving;

    protected override void Awake()
    {
        CurrentWorld.Clock.TargetFrameRate = 20;
        CurrentWorld.Clock.VSync = false;
    }

    protected override void Start()
    {
        rewardPanel.SetActive(true);
        rewardPanel2.SetActive(false);
        text.text = DeathCountText(SettingsStore().GetInt("PlyCnt"));
        gachaText.text = TicketsEarnedText(Player.LEVEL);
        // the character is dead from here on, all of it at once; the level stays readable, since the
        // experience is kept
        StoreJournal.Current.Run(Player.Die);
    }

    private static Engine.Storage.SettingsStore SettingsStore() => GameHost.Current!.Settings;

    private static string Z(int n) => Zenkaku.toZenkaku(n);

    public static string DeathCountText(int plyCnt) => "死亡数：" + Z(plyCnt);

    public static string TicketsEarnedText(int level) => "死亡ガチャ チケット獲得\n【<color=#00FF00FF>" + Z(level) + "</color>】枚";

    public void goTitle()
    {
        if (leaving) return;
        leaving = true;
        fm.LoadLevel("Title", 2);
    }

    public void goChance()
    {
        if (leaving) return;
        if (!CurrentWorld.HasScene(ChanceScene.Name))
        {
            Log.Error($"There is no scene '{ChanceScene.Name}'; staying on the game-over screen");
            return;
        }
        leaving = true;
        CurrentWorld.LoadScene(ChanceScene.Name);
    }
}

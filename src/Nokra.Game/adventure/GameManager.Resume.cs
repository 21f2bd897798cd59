using Nokra.Engine.Storage;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>
/// Resuming: where the game scene starts (the saved screen, the battle it was in, the story after a
/// won fight, the node after the ending, or the opening the progress markers choose), and the saved
/// screen itself, written whenever the screen settles and when the app pauses or quits.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The save-store key of the screen snapshot, in the enciphered file "NokraData".</summary>
    public static string SnapshotKey => SaveKeys.NowKey;
    /// <inheritdoc cref="SaveKeys.CharaHiddenKey"/>
    public static string CharaHiddenKey => SaveKeys.CharaHiddenKey;
    /// <inheritdoc cref="SaveKeys.MusicLoopKey"/>
    public static string MusicLoopKey => SaveKeys.MusicLoopKey;

    // ---- the start of the scene ----

    public void GameStart()
    {
        if (ReadSnapshot() is { } now)
        {
            if (now.state == Mode.Battle && Enemy.isAlive)
            {
                state = Mode.Battle;
                MainPanel.SetActive(false);
                audioManager.playSound("Encount");
                BuildBattleScreen();
                Chara?.setBattleMode();
                return;
            }
            if (now.state == Mode.Battle && Player.IsAlive && Chest.Load() is { opened: false })
            {
                // the fight was won and its chest not yet opened: the same chest waits on the win panel
                state = Mode.Battle;
                MainPanel.SetActive(false);
                BuildBattleScreen();
                if (BattleParent.Descendants().Select(n => n.Get<BattleManager>()).FirstOrDefault(b => b != null) is { } bm) bm.resumeWon = true;
                Chara?.setBattleMode();
                return;
            }
            state = Mode.Adventure;
            MainPanel.SetActive(true);
            TextWindow.SetActive(true);
            ButtonWindow.SetActive(true);
            if (now.state == Mode.Battle && Player.IsAlive && Enemy.backEventKey.Length > 0)
            {
                // the fight was won before the game stopped: the story goes on after it, not before it
                buttonWindowManager.isBtnTouchable = true;
                load(Enemy.backEventKey);
                if (state != Mode.Battle) Chara?.setAdventureMode();
                return;
            }
            if (now.state != Mode.Casino)
            {
                // the opening hides the character window until its end; the snapshot's screen had it so
                if (Save.TryRead<int>(CharaHiddenKey, out var hidden) && hidden == 1) CharaWindow.SetActive(false);
                textWindowManager.setText(now.mainText ?? "");
                textWindowManager.setCText(now.nameText ?? "");
                screenWindowManager.setMainBack(Save.TryRead<string>(ScreenWindowManager.MainKey, out var main) ? main : "sky");
                screenWindowManager.setSub(Save.TryRead<string>(ScreenWindowManager.SubKey, out var sub) ? sub : ScreenWindowManager.Transparent);
                if (!string.IsNullOrEmpty(now.bgm)) audioManager.setBGM(now.bgm, false, ResumedMusicLoops());
                buttonWindowManager.setButtonList(now.btnList ?? new List<Btn>());
                return;
            }
            buttonWindowManager.isBtnTouchable = true;
            load("next");
            return;
        }
        state = Mode.Adventure;
        MainPanel.SetActive(true);
        buttonWindowManager.isBtnTouchable = true;
        load(Settings.GetInt(SettingKeys.CastleReached) == 1 ? "opening/0_3"
            : Settings.GetInt(SettingKeys.HideoutReached) == 1 ? "opening/0_2"
            : Settings.GetInt(SettingKeys.CampReached) == 1 ? "opening/0_1"
            : "opening/0");
    }

    /// <summary>The saved screen; null (kept aside and logged once when it cannot be read) when there is none.</summary>
    private static Now? ReadSnapshot() => Save.ReadRecord(SnapshotKey, NowJson.FromJson);

    // ---- the screen snapshot ----

    /// <summary>Writes what the screen shows now. The main text is the node's whole text, not the part
    /// revealed so far, so a game stopped in the middle of a reveal resumes with the whole paragraph.</summary>
    public void saveUI() => WriteSnapshot();

    private void WriteSnapshot()
    {
        Player.SaveMp();
        var now = new Now
        {
            state = state,
            bashoText = null,
            mainText = textWindowManager.textController.getText(),
            nameText = textWindowManager.cText.text,
            bgm = MusicOfTheScreen(),
            btnList = buttonWindowManager.btnList,
        };
        var hidden = CharaWindow != null && !CharaWindow.ActiveSelf ? 1 : 0;
        var loops = BGM.isLooping() ? 1 : 0;
        // the screen, the window's visibility and the music's loop: one commit, so a kill never leaves
        // a snapshot beside the loop of another
        StoreJournal.Current.Run(() =>
        {
            Save.Save(NowJson.ToJson(now), SnapshotKey);
            Save.Save(hidden, CharaHiddenKey);
            Save.Save(loops, MusicLoopKey);
        });
    }

    private static bool ResumedMusicLoops() => !Save.TryRead<int>(MusicLoopKey, out var loop) || loop != 0;

    /// <summary>The music of the screen: while the old track still fades out for the node's new one
    /// (the snapshot is written as the node is shown), the new one, so a game killed then resumes with
    /// the node's music.</summary>
    private string MusicOfTheScreen()
    {
        var name = audioManager.getBGMname();
        if (name.Length == 0) return name;
        var player = BGM.getqqMusicPlayer();
        return player.status == qqMusicPlayerStatus.FadingOut && player.nextclip != null ? player.nextclip.Name : name;
    }

    public void deleteUIData() => SavedScreen.Delete();

    protected override void OnApplicationPause(bool paused) { if (paused) saveUI(); }
    protected override void OnApplicationQuit() => saveUI();
}

using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Adventure;

namespace Nokra.Game.Menus;

/// <summary>
/// Adds the menus to a game scene that has just been built: the status menu just under the character
/// window (whose "メニュー" opens it), the storage screens in "StoragePanel" (the chests open them), and
/// their rows of the back key (the storage first, then the menu), and the settings button 「設定」 under
/// the quit panel's two answers.
/// </summary>
public static class MenuScene
{
    public static void AddTo(World world)
    {
        var canvas = world.FindIncludingInactive("Canvas");
        var gm = world.FindIncludingInactive("GameManager")?.Get<GameManager>();
        var chara = world.FindIncludingInactive("CharaWindow");
        var text = world.FindIncludingInactive("TextWindow");
        var buttons = world.FindIncludingInactive("ButtonWindow");
        if (canvas == null || gm == null || chara == null || text == null || buttons == null)
        {
            Log.Error("The game scene lacks its canvas, GameManager, CharaWindow, TextWindow or ButtonWindow; it has no menus");
            return;
        }
        var menu = OptionManager.Build(canvas, text, buttons);
        // under the character window, so its button stays in reach to close the menu again
        var under = canvas.Children.ToList().IndexOf(chara);
        menu.menuWhite.SetSiblingIndex(under);
        menu.MenuPanel.SetSiblingIndex(under + 1);
        chara.Get<CharaWindowManager>()?.SetMenuAction(menu.tapStatsMenu);

        var panel = world.FindIncludingInactive("StoragePanel");
        if (panel == null) Log.Warn("No StoragePanel in the game scene; the chests stay shut");
        else
        {
            var storage = StorageManager.Build(panel);
            gm.OpenStorage = (_, weapons) => storage.openStorage(weapons ? 0 : 1);
            gm.BackKeyRows.Add(new GameManager.BackRow("storage", () => storage.IsOpen, storage.closeStrage));
        }
        gm.BackKeyRows.Add(new GameManager.BackRow("status menu", () => menu.IsOpen, menu.tapStatsMenu));

        if (world.FindIncludingInactive("quitBox") is { } quitBox) SettingsPanel.AddButton(quitBox, 125, 232, 170, 56, Palette.QuitAnswer);
        else Log.Warn("No quitBox in the game scene; the quit panel has no settings button");
    }
}

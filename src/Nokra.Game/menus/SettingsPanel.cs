/*
 * Shows the settings as a node tree at the root of the world; that node is the only record of the
 * panel being open. Open builds the card from top to bottom with local functions that share the
 * offset y and a list of refresh actions. A tap writes through a setter and then runs the whole
 * list, which repaints the controls from the stored values. Close destroys the root, and the next
 * Open builds a new one.
 */
using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Menus;

/// <summary>
/// The settings panel 「設定」 over any screen: music and effect volume in steps of 10 %, the text
/// speed, the story text's size, window or full screen. Every change is kept in the settings store
/// and takes effect at once; 「とじる」 and the back key close it.
/// </summary>
public static class SettingsPanel
{
    public const string NodeName = "settingsPanel", ButtonName = "settingsButton", Caption = "設定", BackRowName = "settings";

    private static readonly (TextSpeed speed, string caption)[] Speeds =
        { (TextSpeed.Slow, "おそい"), (TextSpeed.Normal, "ふつう"), (TextSpeed.Fast, "はやい"), (TextSpeed.AtOnce, "一瞬") };

    /// <summary>The panel's button 「設定」, for a menu.</summary>
    public static Button AddButton(Node parent, float left, float top, float width, float height, ButtonStyle style)
        => Ui.Button(parent, ButtonName, Caption, left, top, width, height, () => Open(GameHost.Current!), style);

    /// <summary>
    /// A destroyed root that is still listed counts as closed, so the panel can be opened again
    /// right after Close.
    /// </summary>
    public static bool IsOpen(World world) => world.Roots.Any(r => r.Name == NodeName && !r.IsDestroyed);

    public static void Open(GameHost host)
    {
        var world = host.World;
        if (IsOpen(world)) return;
        // the back key closes it first, over whatever it was opened from
        var back = BackKeyTable.For(world);
        // Close leaves this row in the table, so it is added only if missing; its test asks IsOpen
        // afresh and is not tied to one built panel.
        if (!back.Rows.Any(r => r.Screen == BackRowName)) back.Rows.Insert(0, new BackRow(BackRowName, () => IsOpen(world), () => Close(world)));
        var root = world.CreateRoot(NodeName).Place(0, 0, Canvas.Width, Canvas.Height);
        root.Add(new DrawOnTop());
        var veil = Ui.Blocker(root, "settingsVeil", Palette.Veil);
        var card = Ui.Box(veil, "settingsCard", 30, 120, Canvas.Width - 60, 700, Palette.SettingsCard, Palette.ButtonEdge, 14).Node;
        Ui.Text(card, "settingsTitle", Caption, 20, 16, Canvas.Width - 100, 50, 30, Palette.Gold, TextAnchor.MiddleCenter);

        var s = host.Settings;
        var refresh = new List<Action>();
        // Each section takes 100: 34 for the heading and 66 for its row. The five headings stand
        // at 84, 184, 284, 384 and 484, and the last row ends at 518 + 52 = 570, above the close
        // button at 620.
        float y = 84;
        void Heading(string text) { Ui.Text(card, "heading", text, 24, y, 200, 30, 22, Palette.Light, TextAnchor.MiddleLeft); y += 34; }

        void Volume(string name, string title, Func<int> get, Action<int> set)
        {
            Heading(title);
            Ui.Button(card, name + "Down", "－", 40, y, 90, 52, () => { set(get() - 10); Refresh(); }, Palette.SettingChoice(false));
            var value = Ui.Text(card, name + "Value", "", 140, y, 200, 52, 24, Palette.White, TextAnchor.MiddleCenter);
            Ui.Button(card, name + "Up", "＋", 350, y, 90, 52, () => { set(get() + 10); Refresh(); }, Palette.SettingChoice(false));
            refresh.Add(() => value.text = get().ToString(CultureInfo.InvariantCulture) + "%");
            y += 66;
        }

        void Choices<T>(string title, IReadOnlyList<(T value, string caption, string name)> items, Func<T> get, Action<T> set)
        {
            Heading(title);
            // Shares out the card's width less 24 at either side and 8 between neighbours: four
            // items split Canvas.Width - 132, and the last ends 24 short of the card's right edge.
            float w = (Canvas.Width - 60 - 48 - 8 * (items.Count - 1)) / items.Count;
            for (int i = 0; i < items.Count; i++)
            {
                var (value, caption, name) = items[i];
                var b = Ui.Button(card, name, caption, 24 + i * (w + 8), y, w, 52, () => { set(value); Refresh(); }, Palette.SettingChoice(false));
                var face = b.Node.Get<Image>()!;
                var label = b.Node.Find("caption")?.Get<Label>();
                refresh.Add(() =>
                {
                    // Compared with the stored value at every refresh, so choosing one button also
                    // takes the chosen look from the others; T is unconstrained, hence the
                    // comparer.
                    var look = Palette.SettingChoice(EqualityComparer<T>.Default.Equals(get(), value));
                    face.color = look.Face;
                    if (label != null) label.color = look.CaptionColor;
                });
            }
            y += 66;
        }

        Volume("music", "音楽の音量", () => PlayerSettings.Music(s), v => PlayerSettings.SetMusic(host, v));
        Volume("effects", "効果音の音量", () => PlayerSettings.Effects(s), v => PlayerSettings.SetEffects(host, v));
        // The enum's number is what is stored, so renumbering TextSpeed would change the meaning
        // of saved settings.
        Choices("文字の速さ", Speeds.Select(x => (x.speed, x.caption, "speed" + x.speed)).ToList(),
            () => PlayerSettings.Speed(s), v => s.SetInt(PlayerSettings.TextSpeedKey, (int)v));
        // The size is stored before ApplyTextSize, which is given no percentage and relies on the
        // setting being written.
        Choices("文字の大きさ", PlayerSettings.TextSizes.Select(p => (p, p.ToString(CultureInfo.InvariantCulture) + "%", "textSize" + p)).ToList(),
            () => PlayerSettings.TextSize(s), v => { s.SetInt(PlayerSettings.TextSizeKey, v); ApplyTextSize(world); });
        Choices("画面", new List<(bool, string, string)> { (false, "ウィンドウ", "screenWindow"), (true, "全画面", "screenFull") },
            () => PlayerSettings.FullScreen(s), v => s.SetInt(PlayerSettings.FullScreenKey, v ? 1 : 0));

        Ui.Button(card, "settingsClose", "とじる", (Canvas.Width - 60 - 200) / 2, 700 - 80, 200, 60, () => Close(world), Palette.MenuButton(26));

        void Refresh() { foreach (var r in refresh) r(); }
        // The controls were built blank or unchosen; this first run gives them their values.
        Refresh();
    }

    public static void Close(World world)
    {
        foreach (var r in world.Roots.Where(r => r.Name == NodeName && !r.IsDestroyed).ToList()) r.Destroy();
    }

    /// <summary>The story's text on screen takes the new size at once.</summary>
    private static void ApplyTextSize(World world)
    {
        // Works from the constant base size, not from the label's present one, so repeated changes
        // do not add up.
        foreach (var tc in world.FindObjectsOfType<Adventure.TextController>())
            tc.uiText.fontSize = PlayerSettings.StoryFontSize(Adventure.TextWindowManager.StoryFontSize);
    }
}

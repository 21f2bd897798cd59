using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Title;

/// <summary>
/// One page of the tutorial. Its buttons call <see cref="pushButton"/>: 0, 1 and 2 put a copy of
/// <see cref="panel1"/>, <see cref="panel2"/> or <see cref="panel3"/> into the help layer (the scene
/// object "helperPanel") and remove this page; 3 removes this page and ends the tutorial. Every page
/// built by <see cref="TutorialPages"/> carries its own panel, so the pages chain.
/// </summary>
public sealed class TutorialPanel : Behaviour
{
    public const string HelperPanelName = "helperPanel";

    public Template? panel1, panel2, panel3;
    public Node? PARENT;

    protected override void Awake()
    {
        PARENT = CurrentWorld.FindIncludingInactive(HelperPanelName);
        if (PARENT == null) Log.Warn($"TutorialPanel: there is no '{HelperPanelName}' in the scene; pages open where this one is");
    }

    public void pushButton(int i)
    {
        Template? next = i switch { 0 => panel1, 1 => panel2, 2 => panel3, _ => null };
        if (i is < 0 or > 3) return;
        if (i < 3)
        {
            if (next == null)
            {
                Log.Warn($"TutorialPanel: page button {i} has no page to open");
                return;
            }
            var parent = PARENT is { IsDestroyed: false } ? PARENT : Node.Parent;
            if (parent == null) return;
            next.Instantiate(parent);
        }
        Node.Destroy();
    }

    /// <summary>Opens the tutorial at its first page ("Tutorial1") in a help layer; the page node is returned.</summary>
    public static Node Open(Node helperPanel) => TutorialPages.Tutorial1.Instantiate(helperPanel);
}

/// <summary>The tutorial's pages: how to read, how to choose, how to fight, and what death leaves behind.</summary>
public static class TutorialPages
{
    private static readonly (string title, string text)[] Pages =
    {
        ("物語を読む",
            "魔界ノクラへようこそ。\n\n" +
            "画面の上には今いる場所の景色が、その下の窓には物語の文章が一文字ずつ現れます。" +
            "文章の上に名前が出ていれば、それが話している者の名前です。\n\n" +
            "画面のいちばん上には、あなたの体力（ＨＰ）、経験値、所持金が表示されます。"),
        ("行動を選ぶ",
            "文章の下に並ぶボタンが、あなたの取れる行動です。タップすると物語が進みます。\n\n" +
            "文字だけが浮かぶ透明なボタンは、能力やお金が足りず、まだ選べない行動です。\n\n" +
            "能力が試される場面では成功率が表示され、結果が○か×で示されます。" +
            "能力が高いほど成功しやすくなります。"),
        ("戦う",
            "敵と出会うと戦闘が始まります。戦闘は待ってくれません。\n\n" +
            "攻撃ゲージは時間とともに溜まり、溜まっているほど強い一撃になります。" +
            "攻撃するとゲージは元に戻ります。\n\n" +
            "スキルゲージが満タンになれば、職業ごとのスキルが使えます。" +
            "危なくなったら回復アイテムを食べましょう。戦闘から逃げることはできません。"),
        ("死と、その先へ",
            "体力が０になると、そのキャラクターの人生は終わり、身につけていた武器と防具も失われます。\n\n" +
            "死んだときのレベルの数だけガチャ券がもらえ、ガチャで手にした武器は次のキャラクターが受け継ぎます。\n\n" +
            "倉庫に預けた装備と、集めた Culta は死んでも残ります。" +
            "Culta で新しい職業を解放し、何度でも挑みましょう。"),
    };

    public static int PageCount => Pages.Length;

    /// <summary>The first page, "Tutorial1".</summary>
    public static Template Tutorial1 { get; } = Page(0);

    /// <summary>The template of a page (0 is the first).</summary>
    public static Template Page(int index) => new(() => Build(index));

    private static Node Build(int index)
    {
        var (title, text) = Pages[index];
        var page = new Node("Tutorial" + (index + 1));
        page.Size = Canvas.Size;
        var panel = page.Add<TutorialPanel>();
        bool last = index == Pages.Length - 1;
        panel.panel1 = last ? null : Page(index + 1);
        panel.panel2 = index == 0 ? null : Page(index - 1);
        panel.panel3 = index == 0 ? null : Page(0);

        Ui.Blocker(page, "dim", Palette.Veil);
        var card = Ui.Box(page, "card", 30, 110, 480, 740, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(card, "title", "【" + title + "】", 20, 24, 440, 50, 32, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Text(card, "page", $"{index + 1} / {Pages.Length}", 20, 74, 440, 30, 20, Palette.PaperEdge, TextAnchor.MiddleCenter);
        var body = Ui.Text(card, "text", text, 30, 120, 420, 480, 23, Palette.Ink);
        body.lineSpacing = Margins.ParagraphSpacing;

        if (index > 0) Ui.Button(card, "btn_back", "もどる", 24, 630, 130, 76, () => panel.pushButton(1), Palette.MenuButton(24));
        Ui.Button(card, "btn_close", "とじる", 175, 630, 130, 76, () => panel.pushButton(3), Palette.MenuButton(24));
        if (!last) Ui.Button(card, "btn_next", "つぎへ", 326, 630, 130, 76, () => panel.pushButton(0), Palette.MenuButton(24));
        return page;
    }
}

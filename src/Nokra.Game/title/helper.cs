/*
 * Shows one attribute's explanation on a sheet with two labels. Each attribute method passes its
 * own heading and body to Fill, which writes them into the labels, and end destroys the node with
 * the sheet on it.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Title;

/// <summary>The help sheet that explains one attribute on the creation screen.</summary>
public sealed class helper : Behaviour
{
    /// <summary>
    /// Both begin as null, so they must be assigned before an attribute method runs; otherwise Fill
    /// throws a NullReferenceException.
    /// </summary>
    public Label title = null!, txt = null!;

    public void str() => Fill("STR / strength",
        "【腕力】\n\n・攻撃力に影響\n・力を使うイベントの成功率に影響\n\n\n殺伐とした魔界において必須の能力\nいくつかの選択肢は力が無ければ選ぶことすら許されない");

    public void Int() => Fill("INT / intelligence",
        "【知力】\n\n・技ポイントの回復速度に影響\n・知力が必要なイベントの成功率に影響\n\n\n\n知恵なき者が生き残れるほどノクラは甘くない");

    public void dex() => Fill("DEX / dexterity",
        "【素早さ】\n\n・通常攻撃のゲージ上昇速度に影響。\n・素早さが求められるイベントの成功率に影響\n\n\n素早さのみでは 生き残れまい\nだが遅き者は 背後から迫る死からも逃れられない");

    public void con() => Fill("CON / constitution",
        "【体力】\n\n・最大ＨＰに影響\n\n\nこの世は死んだら終わりだ。全てを失う\n死ににくさには、万金の価値がある");

    public void edu() => Fill("EDU / education",
        "【練度・教養】\n\n・スキルの威力に大きな影響を与える。\n・スキルのクールダウンが早くなる。\n・スキルの消費ＭＰが下がる。\n\n\n売買における交渉術、海戦における戦術\n白兵戦での技術、詐欺にあわない知識などなど\n教養こそ人類最強の武器――という類の主張もあるが……");

    public void pow() => Fill("POW / power",
        "【意志の強さ・精神力】\n\n・精神力が必要なイベントに影響。\n\n\n意志が弱ければ誘惑に負けてしまう。\nノクラとはつまり魔界なのだ。\n勇気がなければ進めない場所すらある。");

    public void luk() => Fill("LUK / luck",
        "【運】\n\n・レア・エピック・レジェンド装備の入手率上昇\n・クリティカル発生率に影響\n・全てのイベントの成功率に少し影響\n・探索時にマップを発見する確率上昇\n");

    /// <summary>Closes the sheet.</summary>
    public void end() => Node.Destroy();

    /// <summary>
    /// Overwrites both labels, so a second call replaces the first explanation.
    /// </summary>
    private void Fill(string t, string body)
    {
        title.text = t;
        txt.text = body;
    }
}

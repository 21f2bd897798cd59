using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Battle;

/// <summary>The three-line battle log, newest line on top. As a line moves down its colour tags
/// fade: "FF>" becomes "AA>" on the second line and "82>" on the third.</summary>
public sealed class BattleTextBoxManager : Behaviour
{
    public Label line0 = null!, line1 = null!, line2 = null!;
    public string s0 = "", s1 = "", s2 = "";

    protected override void Awake() => Clear();

    public void Clear()
    {
        s0 = s1 = s2 = "";
        if (line0 != null) line0.text = "";
        if (line1 != null) line1.text = "";
        if (line2 != null) line2.text = "";
    }

    public void addText(string text)
    {
        s2 = s1.Replace("AA>", "82>");
        line2.text = s2;
        s1 = s0.Replace("FF>", "AA>");
        line1.text = s1;
        s0 = text ?? "";
        line0.text = s0;
        Nokra.Engine.Host.Log.Info("battle: " + s0);
    }
}

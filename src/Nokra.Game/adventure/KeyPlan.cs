using System.Globalization;

namespace Nokra.Game.Adventure;

/// <summary>What an event key's suffix asks before any node is fetched.</summary>
public enum KeyPlanKind
{
    /// <summary>No instruction: the node of the key itself.</summary>
    Node,
    /// <summary>"/@": branch on the story flag named by the segment before it, to <see cref="KeyPlan.OnKey"/> or <see cref="KeyPlan.OffKey"/>.</summary>
    FlagBranch,
    /// <summary>"/?CHP": the breathing rest, a tenth of the maximum hit points plus 1, then a leave button.</summary>
    Rest,
    /// <summary>"/?EXP": the battle remembered, INT × 2 experience, then a leave button.</summary>
    Recall,
    /// <summary>"/#": a hidden find rolled against luck, once per flag number; else the node of the key.</summary>
    HiddenFind,
}

/// <summary>
/// The instruction of an event key, read from the key alone (no store, no scene): the interpreter
/// obeys it. Checked in this order: "/@", "/?CHP", "/?EXP", "/#".
/// </summary>
public readonly record struct KeyPlan(KeyPlanKind Kind, string Key, string Flag = "", string OnKey = "", string OffKey = "", string LeaveKey = "", string FindKey = "")
{
    public static KeyPlan Of(string key)
    {
        key ??= "";
        if (key.Contains("/@"))
        {
            var plain = key.Replace("@", "");
            return new(KeyPlanKind.FlagBranch, key, Flag: SecondLast(key), OnKey: plain + "on", OffKey: plain + "off");
        }
        if (key.Contains("/?CHP")) return new(KeyPlanKind.Rest, key, LeaveKey: key.Replace("?CHP", "@"));
        if (key.Contains("/?EXP")) return new(KeyPlanKind.Recall, key, LeaveKey: key.Replace("?EXP", "@"));
        if (key.Contains("/#"))
        {
            // a segment that is no number names no flag: no find is rolled (the caller logs it)
            var seg = SecondLast(key);
            return int.TryParse(seg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? new(KeyPlanKind.HiddenFind, key, Flag: n.ToString(CultureInfo.InvariantCulture), FindKey: key.Replace("#", "") + "find")
                : new(KeyPlanKind.HiddenFind, key);
        }
        return new(KeyPlanKind.Node, key);
    }

    /// <summary>Whether a key carries an instruction (<see cref="Of"/> reads it as anything but a plain
    /// node), without building the keys it leads to.</summary>
    public static bool HasInstruction(string key)
        => key != null && (key.Contains("/@") || key.Contains("/?CHP") || key.Contains("/?EXP") || key.Contains("/#"));

    /// <summary>A "/#" key whose segment before the "#" is not a number.</summary>
    public bool IsMalformedFind => Kind == KeyPlanKind.HiddenFind && FindKey.Length == 0;

    /// <summary>The segment before the last "/" (the flag of "…/F/@"), "" when there is no "/".</summary>
    private static string SecondLast(string key)
    {
        var last = key.LastIndexOf('/');
        if (last < 0) return "";
        var before = last > 0 ? key.LastIndexOf('/', last - 1) : -1;
        return key[(before + 1)..last];
    }
}

using Nokra.Game.Adventure;

namespace Nokra.Game.Authoring;

/// <summary>The instruction an event key carries in its last segments.</summary>
public enum KeyInstruction { None, FlagBranch, Rest, Reflection, HiddenFind }

/// <summary>A node an event key leads to, what must hold for it to, and how (for messages).</summary>
public sealed record KeyRoute(string Key, Need[] Needs, string Via);

/// <summary>Where loading an event key can go: the nodes it needs, the flag it tests, a mistake in it.</summary>
public sealed record KeyReading(string Key, KeyInstruction Instruction, IReadOnlyList<KeyRoute> Routes, string? TestedFlag, string? Problem);

/// <summary>
/// The key instructions of the interpreter read without playing: "…/F/@" branches on flag F to "…/F/on"
/// or "…/F/off"; "…/?CHP" (a rest) and "…/?EXP" (thinking back) show their own screen whose only
/// choice leads to the key with "@" in their place; "…/N/#" may divert to "…/N/find" unless flag N is set.
/// </summary>
public static class KeyRoutes
{
    /// <summary>The ways a key leads on, from the interpreter's own reading of it (<see cref="KeyPlan"/>).</summary>
    public static KeyReading Read(string key)
    {
        var plan = KeyPlan.Of(key);
        switch (plan.Kind)
        {
            case KeyPlanKind.FlagBranch:
                return new KeyReading(key, KeyInstruction.FlagBranch, new[]
                {
                    new KeyRoute(plan.OnKey, new[] { Need.Flag(plan.Flag) }, $"flag \"{plan.Flag}\" set"),
                    new KeyRoute(plan.OffKey, Array.Empty<Need>(), $"flag \"{plan.Flag}\" not set"),
                }, plan.Flag, null);
            case KeyPlanKind.Rest or KeyPlanKind.Recall:
                return ReadLeaving(key, plan);
            case KeyPlanKind.HiddenFind when plan.IsMalformedFind:
                return new KeyReading(key, KeyInstruction.HiddenFind, new[] { new KeyRoute(key, Array.Empty<Need>(), "the node itself") }, null,
                    $"the segment before \"#\" must be a flag number, not \"{SecondLast(key)}\"; no hidden find is rolled");
            case KeyPlanKind.HiddenFind:
                return new KeyReading(key, KeyInstruction.HiddenFind, new[]
                {
                    new KeyRoute(plan.FindKey, Array.Empty<Need>(), $"the hidden find (flag \"{plan.Flag}\" not yet set, a LUK roll)"),
                    new KeyRoute(key, Array.Empty<Need>(), "no find"),
                }, plan.Flag, null);
            default:
                return new KeyReading(key, KeyInstruction.None, new[] { new KeyRoute(key, Array.Empty<Need>(), "") }, null, null);
        }
    }

    /// <summary>A rest or thinking back: its screen's only choice leads to the key with "@" in their place.</summary>
    private static KeyReading ReadLeaving(string key, KeyPlan plan)
    {
        var then = Read(plan.LeaveKey);
        var what = plan.Kind == KeyPlanKind.Rest ? "the rest's 「去る」" : "thinking back's 「去る」";
        return new KeyReading(key, plan.Kind == KeyPlanKind.Rest ? KeyInstruction.Rest : KeyInstruction.Reflection,
            then.Routes.Select(r => r with { Via = $"{what} → \"{plan.LeaveKey}\" → {r.Via}" }).ToList(), then.TestedFlag, then.Problem);
    }

    private static string SecondLast(string key)
    {
        var parts = key.Split('/');
        return parts.Length >= 2 ? parts[^2] : "";
    }
}

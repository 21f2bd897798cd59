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
    public static KeyReading Read(string key)
    {
        // the game's own reading of the key, so the tools and the interpreter never disagree
        var plan = KeyPlan.Of(key);
        switch (plan.Kind)
        {
            case KeyPlanKind.FlagBranch:
                var f = plan.Flag;
                return new KeyReading(key, KeyInstruction.FlagBranch, new[]
                {
                    new KeyRoute(plan.OnKey, new[] { Need.Flag(f) }, $"flag \"{f}\" set"),
                    new KeyRoute(plan.OffKey, Array.Empty<Need>(), $"flag \"{f}\" not set"),
                }, f, null);
            case KeyPlanKind.Rest:
            case KeyPlanKind.Recall:
                var kind = plan.Kind == KeyPlanKind.Rest ? KeyInstruction.Rest : KeyInstruction.Reflection;
                var after = plan.LeaveKey;
                var then = Read(after);
                var what = kind == KeyInstruction.Rest ? "the rest's 「去る」" : "thinking back's 「去る」";
                return new KeyReading(key, kind, then.Routes.Select(r => r with { Via = $"{what} → \"{after}\" → {r.Via}" }).ToList(), then.TestedFlag, then.Problem);
            case KeyPlanKind.HiddenFind when plan.IsMalformedFind:
                var parts = key.Split('/');
                var seg = parts.Length >= 2 ? parts[^2] : "";
                return new KeyReading(key, KeyInstruction.HiddenFind, new[] { new KeyRoute(key, Array.Empty<Need>(), "the node itself") }, null,
                    $"the segment before \"#\" must be a flag number, not \"{seg}\"; no hidden find is rolled");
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
}

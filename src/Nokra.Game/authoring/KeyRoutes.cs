using System.Globalization;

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
        if (key.Contains("/@", StringComparison.Ordinal))
        {
            var f = SecondLast(key);
            var bare = key.Replace("@", "", StringComparison.Ordinal);
            return new KeyReading(key, KeyInstruction.FlagBranch, new[]
            {
                new KeyRoute(bare + "on", new[] { Need.Flag(f) }, $"flag \"{f}\" set"),
                new KeyRoute(bare + "off", Array.Empty<Need>(), $"flag \"{f}\" not set"),
            }, f, null);
        }
        foreach (var (mark, kind) in new[] { ("?CHP", KeyInstruction.Rest), ("?EXP", KeyInstruction.Reflection) })
        {
            if (!key.Contains("/" + mark, StringComparison.Ordinal)) continue;
            var after = key.Replace(mark, "@", StringComparison.Ordinal);
            var then = Read(after);
            var what = kind == KeyInstruction.Rest ? "the rest's 「去る」" : "thinking back's 「去る」";
            return new KeyReading(key, kind, then.Routes.Select(r => r with { Via = $"{what} → \"{after}\" → {r.Via}" }).ToList(), then.TestedFlag, then.Problem);
        }
        if (key.Contains("/#", StringComparison.Ordinal))
        {
            var seg = SecondLast(key);
            if (!int.TryParse(seg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return new KeyReading(key, KeyInstruction.HiddenFind, new[] { new KeyRoute(key, Array.Empty<Need>(), "the node itself") }, null,
                    $"the segment before \"#\" must be a flag number, not \"{seg}\"; no hidden find is rolled");
            var flag = n.ToString(CultureInfo.InvariantCulture);
            return new KeyReading(key, KeyInstruction.HiddenFind, new[]
            {
                new KeyRoute(key.Replace("#", "", StringComparison.Ordinal) + "find", Array.Empty<Need>(), $"the hidden find (flag \"{flag}\" not yet set, a LUK roll)"),
                new KeyRoute(key, Array.Empty<Need>(), "no find"),
            }, flag, null);
        }
        return new KeyReading(key, KeyInstruction.None, new[] { new KeyRoute(key, Array.Empty<Need>(), "") }, null, null);
    }

    private static string SecondLast(string key)
    {
        var parts = key.Split('/');
        return parts.Length >= 2 ? parts[^2] : "";
    }
}

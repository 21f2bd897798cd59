/*
 * Reads a data folder into a sorted map from file name, or file name and tag, to printable text,
 * and lists the differences between two such maps. The kill harness compares these maps to decide
 * which state a restart shows, and prints the differences when neither fits.
 */
using System.Text;
using Nokra.Engine.Storage;
using Nokra.Game.Core;

namespace Nokra.Harness;

/// <summary>Every value a data folder holds, as sorted text lines (enciphered files opened with the game's
/// password), for comparing two folders.</summary>
public static class StoreDump
{
    public static SortedDictionary<string, string> Read(string dir)
    {
        // Ordinal sorting gives equal folders the same enumeration order, which callers comparing
        // entry by entry rely on.
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            string kind;
            if (name.EndsWith(SaveStore.FileExtension, StringComparison.Ordinal)) kind = "save";
            else if (name == SettingsStore.FileName) kind = "settings";
            else
            {
                // Set-aside files and a leftover journal are recorded by presence alone, so they
                // make two folders differ; other unknown files are ignored.
                if (name.Contains(".corrupt-", StringComparison.Ordinal) || name == StoreJournal.FileName) values["!" + name] = "present";
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            StoreContents c;
            // Tried without a password first; only the password exception leads to a second try,
            // and other failures reach the caller.
            try { c = StoreContents.FromBytes(bytes, kind, null, null, out _); }
            catch (StorePasswordNeededException) { c = StoreContents.FromBytes(bytes, kind, SaveKeys.NokraDataPassword, null, out _); }
            if (c.Value != null) values[name] = Show(c.Value);
            foreach (var (k, v) in c.Tags) values[name + "?" + k] = Show(v);
        }
        return values;
    }

    /// <summary>
    /// Quotes keep types apart: the number 5 gives 5, the text 5 gives "5".
    /// </summary>
    private static string Show(object v) => v is int i ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + v + "\"";

    public static string Diff(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        var sb = new StringBuilder();
        foreach (var k in a.Keys.Union(b.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            a.TryGetValue(k, out var x); b.TryGetValue(k, out var y);
            // Full values are compared before clipping, so two long values can differ yet print
            // alike.
            if (x != y) sb.Append($"  {k}: {Clip(x)} / {Clip(y)}\n");
        }
        return sb.ToString();
    }

    private static string Clip(string? s) => s == null ? "(none)" : s.Length > 80 ? s[..80] + "…" : s;
}

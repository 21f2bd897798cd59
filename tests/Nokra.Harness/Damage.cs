/*
 * Supplies the damage that fuzzers apply to files. A caller passes the bytes from Read and its own
 * Random to a Kind's Apply and writes back what it returns, so an equal seed repeats the damage.
 * Kinds that look for JSON text fall back to raw byte damage when they find none, while MakeHuge
 * works directly on disk.
 */
using System.Text;

namespace Nokra.Harness;

/// <summary>The ways the fuzzers damage a file: each takes the file's bytes and a random source and returns
/// what the file becomes, with a name for the report.</summary>
public static class Damage
{
    public sealed record Kind(string Name, Func<byte[], Random, byte[]> Apply);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Decoding doesn't throw on invalid bytes but turns them into U+FFFD, so Replace also accepts
    /// a file that is already damaged.
    /// </summary>
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>Damages shared by save files and story files.</summary>
    public static readonly Kind[] Common =
    {
        new("cut short", (b, r) => b[..r.Next(0, Math.Max(1, b.Length))]),
        new("empty", (_, _) => Array.Empty<byte>()),
        new("one bit flipped", (b, r) => Flip(b, r, 1)),
        new("eight bits flipped", (b, r) => Flip(b, r, 8)),
        new("a byte of invalid UTF-8 inside", (b, r) => Insert(b, r, new byte[] { 0xFF })),
        new("a lone UTF-8 lead byte inside a text", (b, r) => InsertInString(b, r, new byte[] { 0xE3, 0x81 })),
        new("a UTF-16 surrogate written as UTF-8", (b, r) => InsertInString(b, r, new byte[] { 0xED, 0xA0, 0x80 })),
        new("a NUL byte inside", (b, r) => Insert(b, r, new byte[] { 0 })),
        new("random bytes (a foreign file)", (_, r) => { var x = new byte[r.Next(1, 4096)]; r.NextBytes(x); return x; }),
        new("a picture in its place", (_, _) => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==")),
        new("a JSON array instead of an object", (_, _) => Utf8("[1,2,3]")),
        new("JSON null", (_, _) => Utf8("null")),
        new("a number in place of a text", (b, r) => Replace(b, r, "\"[^\"]*\"(?=\\s*[,}\\]])", "12345")),
        new("a text in place of a number", (b, r) => Replace(b, r, "(?<=:\\s*)-?[0-9]+(\\.[0-9]+)?", "\"数\"")),
        new("an object in place of a value", (b, r) => Replace(b, r, "(?<=:\\s*)(\"[^\"]*\"|-?[0-9]+)", "{\"a\":[]}")),
        new("null in place of a value", (b, r) => Replace(b, r, "(?<=:\\s*)(\"[^\"]*\"|-?[0-9]+|true|false)", "null")),
        new("a huge number", (b, r) => Replace(b, r, "(?<=:\\s*)-?[0-9]+", "1e400")),
        new("a member removed", (b, r) => Replace(b, r, "\"[A-Za-z_]+\"\\s*:\\s*(\"[^\"]*\"|-?[0-9.]+|true|false|null)\\s*,?", "")),
        new("a member name in other letters", (b, r) => Replace(b, r, "\"[A-Za-z_]+\"(?=\\s*:)", m => m.ToUpperInvariant())),
        new("deeply nested", (_, _) => Utf8(new string('[', 100_000) + new string(']', 100_000))),
        new("a very long text", (b, r) => InsertInString(b, r, Utf8(new string('あ', 200_000)))),
        new("twice over", (b, _) => [.. b, .. b]),
    };

    private static byte[] Flip(byte[] b, Random r, int n)
    {
        // An empty array has no byte to flip, and indexing the clone would throw.
        if (b.Length == 0) return b;
        var c = (byte[])b.Clone();
        // Draws are independent and may hit the same bit twice, which restores it, so n is an
        // upper limit.
        for (int i = 0; i < n; i++) c[r.Next(c.Length)] ^= (byte)(1 << r.Next(8));
        return c;
    }

    private static byte[] Insert(byte[] b, Random r, byte[] what)
    {
        // The upper bound is exclusive; the + 1 allows appending at the end and makes an empty
        // file valid, with at = 0.
        var at = r.Next(0, b.Length + 1);
        return [.. b[..at], .. what, .. b[at..]];
    }

    private static byte[] InsertInString(byte[] b, Random r, byte[] what)
    {
        // Scanning bytes is enough, because in UTF-8 the value of a quote never occurs inside a
        // multi-byte character.
        var quotes = Enumerable.Range(0, b.Length).Where(i => b[i] == (byte)'"').ToList();
        if (quotes.Count == 0) return Insert(b, r, what);
        var at = quotes[r.Next(quotes.Count)] + 1;
        return [.. b[..at], .. what, .. b[at..]];
    }

    private static byte[] Replace(byte[] b, Random r, string pattern, string with) => Replace(b, r, pattern, _ => with);

    private static byte[] Replace(byte[] b, Random r, string pattern, Func<string, string> with)
    {
        var s = Text(b);
        var ms = System.Text.RegularExpressions.Regex.Matches(s, pattern);
        // Without a match one bit is flipped instead, so any file that isn't empty still changes.
        if (ms.Count == 0) return Flip(b, r, 1);
        var m = ms[r.Next(ms.Count)];
        // Splices by character position before encoding. For {"hp": 30} and the huge number kind,
        // the match is at index 7 with length 2, giving {"hp": 1e400}.
        return Utf8(s[..m.Index] + with(m.Value) + s[(m.Index + m.Length)..]);
    }

    /// <summary>A file's bytes; a file made huge by an earlier damage reads as empty.</summary>
    public static byte[] Read(string path) => new FileInfo(path).Length > 64 << 20 ? Array.Empty<byte>() : File.ReadAllBytes(path);

    /// <summary>A file replaced by a sparse one of several GiB: a reader that loads it whole runs out of memory.</summary>
    public static void MakeHuge(string path)
    {
        // CreateNew fails if the file exists, so it has to go first.
        File.Delete(path);
        using var fs = new FileStream(path, FileMode.CreateNew);
        // The L matters: 3 << 30 overflows an int and turns negative. At 3 GiB the file is over
        // Read's 64 MiB limit, so a later damage sees it as empty.
        fs.SetLength(3L << 30);
    }
}

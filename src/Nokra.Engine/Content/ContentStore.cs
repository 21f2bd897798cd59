using Nokra.Engine.Host;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nokra.Engine.Content;

/// <summary>
/// The read-only story pack: resource paths ("Events/opening", "_RPGelement/Weapon/DG_2", "SE/decide")
/// resolved to files under the content root without regard to letter case or extension. A path that
/// would leave the root is refused and logged. Files are indexed once; parsed text is cached.
/// </summary>
public sealed class ContentStore
{
    public static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg", ".bmp" };
    public static readonly string[] SoundExtensions = { ".wav", ".ogg", ".mp3" };
    public static readonly string[] JsonExtensions = { ".json" };

    // lower-case path without extension -> files (with extension) that share it
    private readonly Dictionary<string, List<string>> index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> textCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);

    public ContentStore(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            Log.Error($"Content folder '{Root}' does not exist");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var noExt = StripExtension(rel).ToLowerInvariant();
            if (!index.TryGetValue(noExt, out var list)) index[noExt] = list = new List<string>();
            list.Add(file);
        }
    }

    public string Root { get; }

    /// <summary>Told the resource path ("back/forest", lower case, no extension) of a file that
    /// <see cref="Refresh"/> found changed, added or removed, so caches of pictures and sounds drop it.</summary>
    public event Action<string>? Changed;

    /// <summary>Counts the files <see cref="Refresh"/> has seen change: a cache of something read from
    /// content is still good while this stays the same.</summary>
    public int Version { get; private set; }

    /// <summary>Takes note that a file under the root was saved, added or removed (a story author's
    /// editor, seen by the file watcher): the index follows the disk, the file's cached text is
    /// dropped, and <see cref="Changed"/> tells the caches. Paths outside the root are ignored.
    /// Returns the file's resource path, or null for a path outside the root.</summary>
    public string? Refresh(string file)
    {
        var full = Path.GetFullPath(file, Root);
        var rel = Path.GetRelativePath(Root, full).Replace('\\', '/');
        if (rel.StartsWith("../", StringComparison.Ordinal) || rel == ".." || Path.IsPathRooted(rel)) return null;
        var noExt = StripExtension(rel).ToLowerInvariant();
        // the story may still be read on another thread at start: the index changes under its lock
        lock (index)
        {
            if (!index.TryGetValue(noExt, out var list)) index[noExt] = list = new List<string>();
            list.RemoveAll(f => string.Equals(f, full, StringComparison.Ordinal));
            if (File.Exists(full)) list.Add(full);
            if (list.Count == 0) index.Remove(noExt);
        }
        lock (textCache) textCache.Remove(full);
        Version++;
        Changed?.Invoke(noExt);
        return noExt;
    }

    /// <summary>JSON options for content: comments and trailing commas allowed, members matched
    /// without regard to case, enumerations as integers or member names, fields included.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    private static string StripExtension(string rel)
    {
        var slash = rel.LastIndexOf('/');
        var dot = rel.LastIndexOf('.');
        return dot > slash + 0 && dot > 0 ? rel[..dot] : rel;
    }

    // resource paths as the game asks for them -> their normal form: the same few paths are asked for
    // frame after frame (a template, a sound, a picture), and the normal form depends on the text alone
    private static readonly Dictionary<string, string> normalised = new(StringComparer.Ordinal);
    private const int NormalisedKept = 4096;

    /// <summary>Normalises a resource path; null (with a log line) when it would leave the root.</summary>
    public static string? Normalise(string path)
    {
        if (path == null) return null;
        lock (normalised) if (normalised.TryGetValue(path, out var known)) return known;
        var n = NormaliseAfresh(path);
        if (n == null) return null; // refused: logged at every ask, as before
        lock (normalised)
        {
            if (normalised.Count >= NormalisedKept) normalised.Clear();
            normalised[path] = n;
        }
        return n;
    }

    private static string? NormaliseAfresh(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0'))
        {
            Log.Warn($"Refused resource path '{path}': it leaves the content folder");
            return null;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(s => s == ".." || s == "."))
        {
            Log.Warn($"Refused resource path '{path}': it leaves the content folder");
            return null;
        }
        return string.Join('/', parts).ToLowerInvariant();
    }

    /// <summary>The file for a resource path, preferring the given extensions in order; null if absent.</summary>
    public string? Resolve(string path, params string[] preferredExtensions)
    {
        var key = Normalise(path);
        if (key == null) return null;
        lock (index) return ResolveLocked(key, preferredExtensions);
    }

    private string? ResolveLocked(string key, string[] preferredExtensions)
    {
        if (!index.TryGetValue(key, out var files))
        {
            // a path given with its extension
            var stripped = StripExtension(key);
            if (stripped != key && index.TryGetValue(stripped, out var withExt))
                return withExt.FirstOrDefault(f => f.EndsWith(key[stripped.Length..], StringComparison.OrdinalIgnoreCase));
            return null;
        }
        if (preferredExtensions.Length == 0) return files[0];
        foreach (var ext in preferredExtensions)
            for (int i = 0; i < files.Count; i++)
                if (files[i].EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return files[i];
        return null;
    }

    public bool Exists(string path, params string[] preferredExtensions) => Resolve(path, preferredExtensions) != null;

    /// <summary>Asset paths (without extension, in the case written on disk) directly or anywhere below a folder, sorted.</summary>
    public IReadOnlyList<string> List(string folder, bool recursive = false, params string[] extensions)
    {
        var key = Normalise(folder);
        if (key == null) return Array.Empty<string>();
        var prefix = key + "/";
        var result = new List<string>();
        lock (index)
        foreach (var (k, files) in index)
        {
            if (!k.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!recursive && k.IndexOf('/', prefix.Length) >= 0) continue;
            var file = extensions.Length == 0 ? files[0] : files.FirstOrDefault(f => extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)));
            if (file == null) continue;
            result.Add(StripExtension(Path.GetRelativePath(Root, file).Replace('\\', '/')));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>The asset name of a path: its last segment ("_RpgElement/Item/potion1" → "potion1").</summary>
    public static string AssetName(string path) => path.Replace('\\', '/').TrimEnd('/').Split('/')[^1];

    /// <summary>The asset name of a path as its file is named on disk, whatever the letter case the path
    /// was written in ("_RpgElement/Item/Potion1" → "potion1" for potion1.json); null when there is none.</summary>
    public string? StoredAssetName(string path, params string[] preferredExtensions)
    {
        var file = Resolve(path, preferredExtensions);
        return file == null ? null : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>A text or JSON file of the pack larger than this is not one an author wrote: it is refused
    /// without being read.</summary>
    public const long MaxTextFileBytes = 16L << 20;

    /// <summary>The bytes of a text file of the pack (an absolute path under the root); null with the reason
    /// when it cannot be read or is larger than <see cref="MaxTextFileBytes"/>.</summary>
    public static byte[]? ReadTextFileBytes(string file, out string? problem)
    {
        problem = null;
        try
        {
            var length = new FileInfo(file).Length;
            if (length > MaxTextFileBytes)
            {
                problem = $"it is {length} bytes long, more than the {MaxTextFileBytes >> 20} MiB a story file may have; it is not read";
                return null;
            }
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Where a byte sequence stops being valid UTF-8: its line (from 1) and byte offset; null when it is valid.</summary>
    public static (int line, int offset)? InvalidUtf8(ReadOnlySpan<byte> data)
    {
        if (System.Text.Unicode.Utf8.IsValid(data)) return null;
        var buffer = new char[Math.Min(data.Length, 1 << 16)];
        int at = 0;
        while (at < data.Length)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(data[at..], buffer, out var read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            at += read;
            if (status == System.Buffers.OperationStatus.InvalidData || status == System.Buffers.OperationStatus.NeedMoreData) break;
            if (status == System.Buffers.OperationStatus.Done) return null;
        }
        int line = 1;
        for (int i = 0; i < at && i < data.Length; i++) if (data[i] == (byte)'\n') line++;
        return (line, at);
    }

    public string? ReadText(string path, params string[] preferredExtensions)
    {
        var file = Resolve(path, preferredExtensions);
        return file == null ? null : ReadTextOf(file);
    }

    /// <summary>The text of a file of the pack, a path <see cref="Resolve"/> gave.</summary>
    private string? ReadTextOf(string file)
    {
        lock (textCache)
        {
            if (textCache.TryGetValue(file, out var t)) return t;
            var shown = Path.GetRelativePath(Root, file);
            var bytes = ReadTextFileBytes(file, out var problem);
            if (bytes == null) { Log.Error($"Content {shown} {problem}"); return null; }
            if (InvalidUtf8(bytes) is { } bad)
            {
                Log.Error($"Malformed content {shown}: line {bad.line}: it is not valid UTF-8 (byte {bad.offset}); it is not used");
                return null;
            }
            var start = bytes.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? 3 : 0;
            t = System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
            textCache[file] = t;
            return t;
        }
    }

    /// <summary>Loads a JSON asset into a fresh object (the file is parsed from cached text each time, so
    /// callers may change what they get). Null, with a logged reason, when missing or malformed.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        var file = Resolve(path, JsonExtensions);
        if (file == null)
        {
            lock (reportedMissing) if (reportedMissing.Add(path)) Log.Error($"Missing content: {path}");
            return null;
        }
        var text = ReadTextOf(file);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text, JsonOptions); }
        catch (JsonException e)
        {
            Log.Error($"Malformed content {Path.GetRelativePath(Root, file)}: line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // what else a damaged template makes the reader throw (a value it cannot convert, say)
            Log.Error($"Malformed content {Path.GetRelativePath(Root, file)}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Every JSON asset under a folder (not recursive), in name order, with its asset name.</summary>
    public IReadOnlyList<(string name, T value)> LoadAllJson<T>(string folder) where T : class
    {
        var list = new List<(string, T)>();
        foreach (var p in List(folder, false, JsonExtensions))
        {
            var v = LoadJson<T>(p);
            if (v != null) list.Add((AssetName(p), v));
        }
        return list;
    }

    /// <summary>Logs a missing asset once per path.</summary>
    public void ReportMissingOnce(string path, string what)
    {
        lock (reportedMissing) if (reportedMissing.Add(what + ":" + path)) Log.Warn($"Missing {what}: {path}");
    }
}

using Nokra.Engine.Host;
namespace Nokra.Engine.Storage;

/// <summary>
/// The save store: files in the data folder, each holding one value or many named entries ("tag"), each
/// value an integer, a text or an enumeration (kept as its integer). A key is a file name, optionally
/// followed by "?tag=…", "&amp;encrypt=true" and "&amp;password=…".
///
/// Every write replaces its file atomically and has reached the operating system when the call returns;
/// <see cref="Flush"/> pushes what was written to the device. Reads are served from an image of each file
/// kept since its first use, which is sound because the game holds the data folder's lock while it runs.
/// A file that cannot be read is moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with a warning and
/// counts as absent; it is never overwritten.
/// </summary>
public sealed class SaveStore : IDisposable, IJournaledStore
{
    public const string FileExtension = ".sav";
    internal const string Kind = "save";

    private sealed class FileImage
    {
        public required string Name;
        public required string Path;
        public StoreContents? Contents;          // null: the file does not exist
        public StoreContents.Cipher? Cipher;     // set while the file is enciphered
        public bool Unavailable;                 // the file exists but could not be read nor moved aside
        public bool WritePending;                // the last write failed; retried at the next write or flush
        public bool Locked;                      // enciphered on disk and not yet opened with a password
        public bool Joined;                      // changed by the open commit; Before* hold what it had
        public StoreContents? BeforeContents;
        public StoreContents.Cipher? BeforeCipher;
    }

    /// <summary>A save file larger than this is not one the game wrote: it is kept aside unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly object gate = new();
    private readonly Dictionary<string, FileImage> images = new(StringComparer.Ordinal);
    private readonly HashSet<string> unsynced = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private bool leftoversRemoved;
    private readonly StoreJournal? journal;

    /// <summary>A store of the data folder; with a journal, its writes inside a commit land together with the
    /// commit's other writes.</summary>
    public SaveStore(string dataDir, StoreJournal? journal = null)
    {
        DataDir = System.IO.Path.GetFullPath(dataDir);
        this.journal = journal;
    }

    public string DataDir { get; }

    /// <summary>How many times this store has derived a key from a password (once per enciphered file).</summary>
    public int KeyDerivations { get; private set; }

    public static SaveStore Current => Host.GameHost.Current?.Save ?? throw new InvalidOperationException("no game host");

    /// <summary>The path of a save file on disk (for tools and tests).</summary>
    public string PathOf(string file) => System.IO.Path.Combine(DataDir, DiskName(file) + FileExtension);

    /// <summary>
    /// The name on disk of a save file. Windows reserves device names (the attribute key "CON" among them,
    /// with any extension), so the first letter of such a name is written "%" and its hexadecimal code, and
    /// every "%" of a name is written "%25"; so each key keeps a file of its own on every system.
    /// </summary>
    public static string DiskName(string file)
    {
        var name = file.Replace("%", "%25", StringComparison.Ordinal);
        var dot = name.IndexOf('.');
        var stem = dot < 0 ? name : name[..dot];
        if (IsDeviceName(stem)) name = "%" + ((int)name[0]).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + name[1..];
        return name;
    }

    private static bool IsDeviceName(string stem)
    {
        var s = stem.TrimEnd(' ').ToUpperInvariant();
        if (s is "CON" or "PRN" or "AUX" or "NUL" or "CONIN$" or "CONOUT$") return true;
        return s.Length == 4 && (s.StartsWith("COM", StringComparison.Ordinal) || s.StartsWith("LPT", StringComparison.Ordinal))
            && (char.IsAsciiDigit(s[3]) || s[3] is '¹' or '²' or '³');
    }

    // ---- the four operations ----

    public bool Exists(string key)
    {
        lock (gate)
        {
            var k = Parse(key);
            if (k == null) return false;
            var img = Image(k.Value.File, k.Value);
            if (img.Contents == null || !Opens(img, k.Value, "read")) return false;
            return k.Value.Tag == null || img.Contents.Tags.ContainsKey(k.Value.Tag);
        }
    }

    /// <summary>Stores an integer, a text or an enumeration value under the key.</summary>
    public void Save<T>(T value, string key) where T : notnull
    {
        object stored = value switch
        {
            int i => i,
            string s => s,
            Enum e => EnumValue(e, key),
            _ => throw new ArgumentException($"The save store keeps integers, texts and enumerations, not {typeof(T).Name} (key '{StoreKey.Redact(key)}')"),
        };
        lock (gate)
        {
            var k = Parse(key);
            if (k == null) return;
            var img = Image(k.Value.File, k.Value);
            if (img.Locked)
            {
                Log.Error($"Save file {img.Name} is enciphered; '{StoreKey.Redact(key)}' without its password cannot write to it");
                return;
            }
            if (img.Unavailable)
            {
                Log.Error($"Save file {img.Name} could not be read earlier, so nothing is written to it ('{StoreKey.Redact(key)}' lost)");
                return;
            }
            if (img.Contents != null && !Opens(img, k.Value, "write")) return;
            // the value a plain file already holds: nothing changes, so nothing is written (a full gauge,
            // frame after frame); an enciphered file is written again, with a fresh nonce
            if (img.Contents != null && !img.WritePending && !k.Value.Encrypt && img.Cipher == null
                && (k.Value.Tag == null
                    ? img.Contents.Tags.Count == 0 && Equals(img.Contents.Value, stored)
                    : img.Contents.Tags.TryGetValue(k.Value.Tag, out var old) && Equals(old, stored)))
                return;

            Joining(img);
            var contents = img.Contents ?? new StoreContents();
            if (k.Value.Tag == null)
            {
                contents.Value = stored;
                contents.Tags.Clear();
            }
            else contents.Tags[k.Value.Tag] = stored;
            img.Contents = contents;
            if (k.Value.Encrypt && img.Cipher == null)
            {
                img.Cipher = StoreContents.Cipher.New(k.Value.Password!);
                KeyDerivations++;
            }
            WriteOut(img);
        }
    }

    /// <summary>Starts deriving the key of an enciphered file on a spare core, so that its first read finds it
    /// ready (the key derivation's 100,000 rounds take some 50 ms). Nothing is kept in the store and nothing
    /// written; a missing, plain or damaged file is left to its first read, which reports it.</summary>
    public void DeriveKeyAhead(string key)
    {
        var k = StoreKey.Parse(key);
        if (!k.IsValid || !k.Encrypt) return;
        var path = PathOf(k.File);
        _ = Task.Run(() =>
        {
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length <= MaxFileBytes) StoreContents.DeriveKeyAhead(File.ReadAllBytes(path), k.Password!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    /// <summary>The stored value; throws <see cref="KeyNotFoundException"/> naming the key when there is none,
    /// <see cref="InvalidCastException"/> when it is of another kind.</summary>
    public T Load<T>(string key)
    {
        object? v = null;
        lock (gate)
        {
            var k = Parse(key);
            if (k != null)
            {
                var img = Image(k.Value.File, k.Value);
                if (img.Contents != null && Opens(img, k.Value, "read"))
                    v = k.Value.Tag == null ? img.Contents.Value : img.Contents.Tags.GetValueOrDefault(k.Value.Tag);
            }
        }
        if (v == null) throw new KeyNotFoundException($"Save key '{StoreKey.Redact(key)}' does not exist");
        var t = typeof(T);
        if (t == typeof(int) || t == typeof(object) && v is int)
            return v is int i ? (T)(object)i : throw WrongKind<T>(key, v);
        if (t == typeof(string))
            return v is string s ? (T)(object)s : throw WrongKind<T>(key, v);
        if (t.IsEnum)
            return v is int e ? (T)Enum.ToObject(t, e) : throw WrongKind<T>(key, v);
        if (t == typeof(object)) return (T)v;
        throw new ArgumentException($"The save store keeps integers, texts and enumerations, not {t.Name}");
    }

    // ---- the guarded reads: how the game reads every saved value ----

    /// <summary>
    /// The saved integer, text or enumeration under the key; false when there is none. A value that cannot be
    /// read as <typeparamref name="T"/> (another kind, a file without a value) is kept aside as
    /// "&lt;file&gt;.corrupt-&lt;UTC time&gt;", logged once, and reads as missing from then on. Never throws
    /// for what the disk holds.
    /// </summary>
    public bool TryRead<T>(string key, out T value)
    {
        value = default!;
        object? v;
        lock (gate)
        {
            v = Peek(key, out var k);
            if (v == null)
            {
                // a file that holds entries but not the value of its bare key (damaged, or foreign): kept aside
                // whole, so the default written next cannot wipe its entries
                if (k is { Tag: null } bare && images.TryGetValue(bare.File, out var img) && img.Contents is { Value: null, IsEmpty: false } && !img.Joined && !img.WritePending)
                    SetFileAside(img, "it holds entries where one value belongs");
                return false;
            }
        }
        var t = typeof(T);
        // integers are read many times a frame: handed out as they are kept, without a box of their own
        if (t == typeof(int) && v is int whole) { value = (T)(object)whole; return true; }
        object? read = t == typeof(int) ? null
            : t == typeof(string) ? v as string
            : t.IsEnum && v is int e ? Enum.ToObject(t, e)
            : null;
        if (read == null)
        {
            SetAside(key, $"it holds {(v is int ? "an integer" : "a text")} where {(t == typeof(string) ? "a text" : "an integer")} belongs");
            return false;
        }
        value = (T)read;
        return true;
    }

    /// <summary>The saved text under the key read by <paramref name="parse"/> (a record's JSON, say); null when
    /// there is none. A value that is not a text, or that the parser refuses (null or any exception), is kept
    /// aside, logged once, and reads as missing.</summary>
    public T? ReadRecord<T>(string key, Func<string, T?> parse) where T : class
    {
        if (!TryRead<string>(key, out var text)) return null;
        T? value;
        string? why = null;
        try { value = parse(text); }
        catch (Exception e) when (e is not OutOfMemoryException) { value = null; why = e.Message; }
        if (value == null) SetAside(key, $"it is not a readable {typeof(T).Name} record{(why != null ? " (" + why + ")" : "")}");
        return value;
    }

    /// <summary>Keeps an unusable value out of the game's way without losing it: the value moves to the key
    /// "&lt;key&gt;.corrupt-&lt;UTC time&gt;" (a file of its own for a bare key, an entry beside it for a tag),
    /// where it can be read back, and the key is deleted. Logged once per key.</summary>
    public void SetAside(string key, string reason)
    {
        lock (gate)
        {
            var v = Peek(key, out var parsed);
            if (parsed is not { } k) return;
            string? aside = null;
            if (v != null)
            {
                var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
                var rest = key[k.File.Length..];
                if (k.Tag == null)
                {
                    aside = k.File + ".corrupt-" + stamp;
                    for (int n = 2; Exists(aside + rest); n++) aside = k.File + ".corrupt-" + stamp + "-" + n;
                    Save(v, aside + rest);
                }
                else
                {
                    var at = key.IndexOf("tag=" + k.Tag, StringComparison.Ordinal) + 4;
                    string AsideKey(string tag) => key[..at] + tag + key[(at + k.Tag.Length)..];
                    aside = k.Tag + ".corrupt-" + stamp;
                    for (int n = 2; Exists(AsideKey(aside)); n++) aside = k.Tag + ".corrupt-" + stamp + "-" + n;
                    Save(v, AsideKey(aside));
                    aside = k.File + "?tag=" + aside;
                }
            }
            if (reported.Add("aside:" + key))
                Log.Warn($"Saved '{StoreKey.Redact(key)}' cannot be used ({reason.Replace('\'', '"')}); {(aside != null ? "kept aside as '" + aside + "', and it" : "it")} reads as missing");
            Delete(key);
        }
    }

    /// <summary>The stored object of a key (an int or a string), or null.</summary>
    private object? Peek(string key, out StoreKey? parsed)
    {
        parsed = Parse(key);
        if (parsed == null) return null;
        var img = Image(parsed.Value.File, parsed.Value);
        if (img.Contents == null || !Opens(img, parsed.Value, "read")) return null;
        return parsed.Value.Tag == null ? img.Contents.Value : img.Contents.Tags.GetValueOrDefault(parsed.Value.Tag);
    }

    /// <summary>Deletes a file (with every entry in it), or one entry of a file.</summary>
    public void Delete(string key)
    {
        lock (gate)
        {
            var k = Parse(key);
            if (k == null) return;
            var img = Image(k.Value.File, k.Value);
            if (k.Value.Tag == null)
            {
                if (img.Unavailable) return; // an unreadable file the game could not move aside stays as it is
                Joining(img);
                img.Contents = null;
                img.Cipher = null;
                img.Locked = false;
                if (journal != null && journal.Enlist(this, img, img.Name, img.Path)) return;
                img.WritePending = false;
                try
                {
                    if (File.Exists(img.Path)) { File.Delete(img.Path); unsynced.Add(img.Path); }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not delete save file {img.Name}: {e.Message}");
                }
                return;
            }
            if (img.Contents == null || !Opens(img, k.Value, "delete")) return;
            if (!img.Contents.Tags.ContainsKey(k.Value.Tag)) return;
            Joining(img);
            img.Contents.Tags.Remove(k.Value.Tag);
            WriteOut(img);
        }
    }

    /// <summary>Pushes everything written so far to the device (the host calls this on pause and quit).</summary>
    public void Flush()
    {
        journal?.Flush();
        lock (gate)
        {
            foreach (var img in images.Values)
                if (img.WritePending && img.Contents != null && !img.Joined) WriteOut(img);
            if (unsynced.Count == 0) return;
            AtomicFile.Sync(unsynced, DataDir);
            unsynced.Clear();
        }
    }

    public void Dispose() => Flush();

    // ---- files ----

    // keys as the game spells them -> taken apart: the same keys are read many times a frame, and what a
    // key names depends on its text alone (the value is read from the file's image at every access)
    private readonly Dictionary<string, StoreKey> parsedKeys = new(StringComparer.Ordinal);
    private const int ParsedKeysKept = 4096;

    private StoreKey? Parse(string key)
    {
        if (key != null && parsedKeys.TryGetValue(key, out var known)) return known;
        var k = StoreKey.Parse(key!);
        if (k.IsValid)
        {
            if (parsedKeys.Count >= ParsedKeysKept) parsedKeys.Clear();
            parsedKeys[key!] = k;
            return k;
        }
        if (reported.Add("key:" + key)) Log.Error($"Refused save key '{StoreKey.Redact(key)}': {k.Problem}");
        return null;
    }

    private static int EnumValue(Enum e, string key)
    {
        var n = Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture);
        if (n < int.MinValue || n > int.MaxValue) throw new ArgumentException($"Value {e} of '{StoreKey.Redact(key)}' does not fit an integer");
        return (int)n;
    }

    private static InvalidCastException WrongKind<T>(string key, object v)
        => new($"Save key '{StoreKey.Redact(key)}' holds {(v is int ? "an integer" : "a text")}, not {typeof(T).Name}");

    /// <summary>The image of a file, read from disk at its first use. The first key decides the password
    /// the file is opened with.</summary>
    private FileImage Image(string file, StoreKey key)
    {
        if (images.TryGetValue(file, out var img) && !(img.Locked && key.Encrypt)) return img;
        img = new FileImage { Name = DiskName(file) + FileExtension, Path = PathOf(file) };
        images[file] = img;
        byte[] bytes;
        try
        {
            var info = new FileInfo(img.Path);
            if (!info.Exists) return img;
            if (info.Length > MaxFileBytes)
            {
                // a file this large was not written by the game; it is not read into memory at all
                SetFileAside(img, $"it is {info.Length} bytes long, more than any save file");
                return img;
            }
            bytes = File.ReadAllBytes(img.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            img.Unavailable = true;
            Log.Error($"Cannot read save file {img.Name} ({e.Message}); it counts as absent and is left untouched");
            return img;
        }
        try
        {
            img.Contents = StoreContents.FromBytes(bytes, Kind, key.Encrypt ? key.Password : null, null, out img.Cipher);
            if (img.Cipher != null) KeyDerivations++;
        }
        catch (StorePasswordNeededException)
        {
            img.Locked = true;
            if (reported.Add("locked:" + img.Name)) Log.Warn($"Save file {img.Name} is enciphered and a key without its password asked for it; it counts as absent for that key");
        }
        catch (UnreadableStoreFileException e) { SetFileAside(img, e.Message); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever else a damaged file makes the reader throw (invalid UTF-8 in a text, say)
            SetFileAside(img, $"it is damaged ({e.GetType().Name}: {e.Message})");
        }
        return img;
    }

    private void SetFileAside(FileImage img, string reason)
    {
        img.Contents = null;
        img.Cipher = null;
        var aside = AtomicFile.MoveAside(img.Path);
        if (aside == null)
        {
            img.Unavailable = true;
            Log.Error($"Save file {img.Name} cannot be read ({reason}) nor moved aside; it counts as absent and is left untouched");
        }
        else Log.Warn($"Save file {img.Name} cannot be read ({reason}); kept aside as {System.IO.Path.GetFileName(aside)}, and it counts as absent");
    }

    /// <summary>Whether a key may use a file already open: an enciphered file only with its own password.</summary>
    private bool Opens(FileImage img, StoreKey key, string what)
    {
        if (img.Cipher == null) return true; // a plain file; a write with a password enciphers it from then on
        if (key.Encrypt && key.Password == img.Cipher.Password) return true;
        var msg = $"Save file {img.Name} is enciphered with another password than the key's; {what} refused";
        if (what == "read") { if (reported.Add("pw:" + img.Name)) Log.Warn(msg); }
        else Log.Error(msg);
        return false;
    }

    private void WriteOut(FileImage img)
    {
        RemoveLeftoversOnce();
        if (journal != null && journal.Enlist(this, img, img.Name, img.Path)) return;
        try
        {
            AtomicFile.Write(img.Path, img.Contents!.ToBytes(Kind, img.Cipher));
            img.WritePending = false;
            unsynced.Add(img.Path);
            journal?.Health.Recovered();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            img.WritePending = true;
            if (journal != null) journal.Health.Failed($"Could not write save file {img.Name}: {e.Message}", e);
            else Log.Error($"Could not write save file {img.Name}: {e.Message}; it will be tried again");
        }
    }

    // ---- commits ----

    /// <summary>Before a file's first change inside a commit, keeps what it holds, to put back if the commit is abandoned.</summary>
    private void Joining(FileImage img)
    {
        if (journal == null || img.Joined || !journal.InCommit) return;
        img.Joined = true;
        img.BeforeContents = img.Contents?.Clone();
        img.BeforeCipher = img.Cipher;
    }

    byte[]? IJournaledStore.CurrentBytes(object file)
    {
        lock (gate)
        {
            var img = (FileImage)file;
            return img.Contents?.ToBytes(Kind, img.Cipher);
        }
    }

    void IJournaledStore.Applied(object file, string path)
    {
        lock (gate) { ((FileImage)file).WritePending = false; unsynced.Add(path); }
    }

    void IJournaledStore.Pending(object file)
    {
        lock (gate) ((FileImage)file).WritePending = true;
    }

    void IJournaledStore.RollBack(object file)
    {
        lock (gate)
        {
            var img = (FileImage)file;
            if (!img.Joined) return;
            img.Contents = img.BeforeContents;
            img.Cipher = img.BeforeCipher;
        }
    }

    void IJournaledStore.Settle(object file)
    {
        lock (gate)
        {
            var img = (FileImage)file;
            img.Joined = false;
            img.BeforeContents = null;
            img.BeforeCipher = null;
        }
    }

    private void RemoveLeftoversOnce()
    {
        if (leftoversRemoved) return;
        leftoversRemoved = true;
        try { Directory.CreateDirectory(DataDir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        AtomicFile.RemoveLeftovers(DataDir);
    }
}

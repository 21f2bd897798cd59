using System.Text;
using System.Text.Json;
using Nokra.Engine.Host;

namespace Nokra.Engine.Storage;

/// <summary>A store whose file writes a <see cref="StoreJournal"/> can group (the save and the settings store).</summary>
internal interface IJournaledStore
{
    /// <summary>The bytes the file should hold now; null when it should not exist.</summary>
    byte[]? CurrentBytes(object file);
    /// <summary>The file now holds <see cref="CurrentBytes"/> (or is gone): its next flush pushes it to the device.</summary>
    void Applied(object file, string path);
    /// <summary>Writing the file failed; the commit stays pending and is tried again at the next flush.</summary>
    void Pending(object file);
    /// <summary>The commit was abandoned: the file's contents go back to what they were when it joined.</summary>
    void RollBack(object file);
    /// <summary>The commit is over (written, or pending): the file forgets its contents from before it.</summary>
    void Settle(object file);
}

/// <summary>
/// A redo journal: a group of writes to the data folder's files that commits as one. While a commit is
/// open, the save and settings stores change only their images in memory; at its end the new contents of
/// every file it changed (whole files, as they will be on disk, enciphered ones still enciphered) go to
/// one journal file, written atomically; then each file is replaced atomically, and the journal is
/// removed. A game killed before the journal is in place keeps every old file; killed after, its next
/// start finds the journal and writes the files again before anything reads them. A commit that changes
/// one file only needs no journal: that file's own atomic replacement is the commit.
/// <para>
/// Usage: <c>StoreJournal.Current.Run(() =&gt; { Player.Gold -= price; Inventory.AddWeapon(w); });</c>
/// Commits nest: an inner one joins the outer one, and only the outermost writes. A commit whose body
/// throws (or, with <see cref="Begin"/>, that is disposed without <see cref="StoreCommit.Complete"/>)
/// writes nothing and puts the stores' images back as they were.
/// </para>
/// </summary>
public sealed class StoreJournal
{
    public const string FileName = "commit.journal";
    internal const string Kind = "journal";
    public const int FormatVersion = 1;
    /// <summary>A journal larger than this is not one the game wrote; it is kept aside unread.</summary>
    public const long MaxJournalBytes = 256L * 1024 * 1024;

    private sealed class Entry
    {
        public required IJournaledStore Store;
        public required object File;
        public required string Name;
        public required string Path;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> pending = new(StringComparer.Ordinal);
    private int depth;
    private bool abandoned;
    private bool journalOnDisk;   // a journal written and not yet removed: some of its files may still be missing

    public StoreJournal(string dataDir)
    {
        DataDir = System.IO.Path.GetFullPath(dataDir);
        FilePath = System.IO.Path.Combine(DataDir, FileName);
        Recover(DataDir);
    }

    public string DataDir { get; }
    public string FilePath { get; }

    /// <summary>The journal of the current host's data folder.</summary>
    public static StoreJournal Current => GameHost.Current?.Journal ?? throw new InvalidOperationException("no game host");

    /// <summary>Whether a commit is open on this journal.</summary>
    public bool InCommit { get { lock (gate) return depth > 0; } }

    /// <summary>Whether a commit could not be written (a full or read-only disk) and waits for the next flush.</summary>
    public bool HasPending { get { lock (gate) return pending.Count > 0; } }

    /// <summary>How many commits wrote a journal file (those of two files or more).</summary>
    public int JournalWrites { get; private set; }

    /// <summary>Reports a write that failed, once for each run of failures (null message: writing works again).</summary>
    public StoreHealth Health { get; } = new();

    /// <summary>Opens a commit; dispose it after <see cref="StoreCommit.Complete"/> to write it.</summary>
    public StoreCommit Begin()
    {
        lock (gate) depth++;
        return new StoreCommit(this);
    }

    /// <summary>Runs the body as one commit.</summary>
    public void Run(Action body)
    {
        using var c = Begin();
        body();
        c.Complete();
    }

    /// <summary>Runs the body as one commit and returns its result.</summary>
    public T Run<T>(Func<T> body)
    {
        using var c = Begin();
        var r = body();
        c.Complete();
        return r;
    }

    /// <summary>A store's file joins the open commit (or, while an earlier one is pending, that one). False when
    /// no commit is open and nothing is pending: the store then writes the file itself.</summary>
    internal bool Enlist(IJournaledStore store, object file, string name, string path)
    {
        lock (gate)
        {
            if (depth > 0)
            {
                open.TryAdd(name, new Entry { Store = store, File = file, Name = name, Path = path });
                return true;
            }
            if (pending.Count > 0)
            {
                // a commit that could not be written keeps every later write with it, so none lands before it
                pending.TryAdd(name, new Entry { Store = store, File = file, Name = name, Path = path });
                store.Pending(file);
                return true;
            }
            return false;
        }
    }

    internal void End(bool completed)
    {
        List<Entry> entries;
        lock (gate)
        {
            if (!completed) abandoned = true;
            if (--depth > 0) return;
            entries = open.Values.ToList();
            open.Clear();
            if (abandoned)
            {
                abandoned = false;
                foreach (var e in entries) { e.Store.RollBack(e.File); e.Store.Settle(e.File); }
                return;
            }
            foreach (var e in entries) pending.TryAdd(e.Name, e);
            foreach (var e in entries) e.Store.Settle(e.File);
        }
        WritePending();
    }

    /// <summary>Writes a commit that is pending (the host's flush calls this).</summary>
    public void Flush()
    {
        if (InCommit) return;
        WritePending();
    }

    private void WritePending()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            var entries = pending.Values.ToList();
            var files = entries.Select(e => (entry: e, bytes: e.Store.CurrentBytes(e.File))).ToList();
            if (files.Count > 1)
            {
                try
                {
                    Directory.CreateDirectory(DataDir);
                    AtomicFile.Write(FilePath, Encode(files.Select(f => (f.entry.Name, f.bytes))));
                    journalOnDisk = true;
                    JournalWrites++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    foreach (var f in files) f.entry.Store.Pending(f.entry.File);
                    Health.Failed($"Could not write the commit journal: {ex.Message}", ex);
                    return;
                }
            }
            foreach (var (entry, bytes) in files)
            {
                try
                {
                    Put(entry.Path, bytes);
                    entry.Store.Applied(entry.File, entry.Path);
                    pending.Remove(entry.Name);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    entry.Store.Pending(entry.File);
                    Health.Failed($"Could not write {entry.Name}: {ex.Message}", ex);
                }
            }
            if (pending.Count > 0)
            {
                // the journal on disk still holds the whole commit: a restart writes what is missing
                foreach (var e in pending.Values) e.Store.Pending(e.File);
                return;
            }
            if (journalOnDisk)
            {
                try { File.Delete(FilePath); journalOnDisk = false; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // harmless: a restart writes the same contents again
                    Log.Warn($"Could not remove the commit journal: {ex.Message}");
                }
            }
            Health.Recovered();
        }
    }

    private static void Put(string path, byte[]? bytes)
    {
        if (bytes != null) AtomicFile.Write(path, bytes);
        else if (File.Exists(path)) File.Delete(path);
    }

    // ---- the journal file ----

    /// <summary>{"nokra":"journal","format":1,"files":[{"name":…,"data":base64} or {"name":…,"delete":true}],
    /// "sha256":hex of the "files" text}.</summary>
    public static byte[] Encode(IEnumerable<(string name, byte[]? bytes)> files)
    {
        var list = new MemoryStream();
        using (var w = new Utf8JsonWriter(list))
        {
            w.WriteStartArray();
            foreach (var (name, bytes) in files)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                if (bytes == null) w.WriteBoolean("delete", true);
                else w.WriteBase64String("data", bytes);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        var filesJson = list.ToArray();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("nokra", Kind);
            w.WriteNumber("format", FormatVersion);
            w.WritePropertyName("files");
            w.WriteRawValue(filesJson, skipInputValidation: true);
            w.WriteString("sha256", Convert.ToHexStringLower(StoreCrypto.Sha256(filesJson)));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The files a journal's bytes name, in order; throws <see cref="UnreadableStoreFileException"/>
    /// when they are not a whole journal of this game.</summary>
    internal static List<(string name, byte[]? bytes)> Decode(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("nokra", out var k) || k.ValueKind != JsonValueKind.String || k.GetString() != Kind)
                throw new UnreadableStoreFileException("it is not a commit journal of this game");
            if (!root.TryGetProperty("format", out var f) || !f.TryGetInt32(out var format) || format != FormatVersion)
                throw new UnreadableStoreFileException("its format version is not one this game writes");
            if (!root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String)
                throw new UnreadableStoreFileException("it is damaged");
            var raw = Encoding.UTF8.GetBytes(files.GetRawText());
            if (!string.Equals(Convert.ToHexStringLower(StoreCrypto.Sha256(raw)), sum.GetString(), StringComparison.Ordinal))
                throw new UnreadableStoreFileException("its checksum does not match (damaged)");
            var result = new List<(string, byte[]?)>();
            foreach (var e in files.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                    throw new UnreadableStoreFileException("an entry is damaged");
                var name = n.GetString()!;
                if (!IsStoreFileName(name)) throw new UnreadableStoreFileException($"it names a file that is not a store file of the data folder ({name})");
                if (e.TryGetProperty("delete", out var d) && d.ValueKind == JsonValueKind.True) result.Add((name, null));
                else if (e.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.String) result.Add((name, data.GetBytesFromBase64()));
                else throw new UnreadableStoreFileException("an entry is damaged");
            }
            return result;
        }
        catch (JsonException) { throw new UnreadableStoreFileException("it is damaged or cut short"); }
        catch (InvalidOperationException) { throw new UnreadableStoreFileException("it is damaged"); }
        catch (FormatException) { throw new UnreadableStoreFileException("an entry's data is damaged"); }
        catch (ArgumentException) { throw new UnreadableStoreFileException("it is damaged (invalid text)"); }
    }

    /// <summary>A file a journal may write: a save file or the settings file, directly in the data folder.</summary>
    internal static bool IsStoreFileName(string name)
    {
        if (name == SettingsStore.FileName) return true;
        if (!name.EndsWith(SaveStore.FileExtension, StringComparison.Ordinal)) return false;
        var stem = name[..^SaveStore.FileExtension.Length];
        return StoreKey.FileNameProblem(stem.Replace("%", "")) == null;
    }

    /// <summary>
    /// Finishes the commit a stopped game left in a data folder: when a journal is there, every file it holds
    /// is written (or removed) and the journal removed. Runs before the stores read anything. A journal that is
    /// not whole (it was damaged after it was written) is kept aside and changes nothing. Returns how many
    /// files were written.
    /// </summary>
    public static int Recover(string dataDir)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return 0;
            if (info.Length > MaxJournalBytes)
            {
                SetAside(path, $"it is {info.Length} bytes long, more than any commit");
                return 0;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the commit journal {FileName} ({e.Message}); the files it holds are not written");
            return 0;
        }
        List<(string name, byte[]? bytes)> files;
        try { files = Decode(bytes); }
        catch (UnreadableStoreFileException e)
        {
            SetAside(path, e.Message);
            return 0;
        }
        var dir = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            foreach (var (name, data) in files) Put(System.IO.Path.Combine(dir, name), data);
            AtomicFile.Sync(files.Where(f => f.bytes != null).Select(f => System.IO.Path.Combine(dir, f.name)), dir);
            File.Delete(path);
            AtomicFile.Sync(Array.Empty<string>(), dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot finish the commit the game was writing when it stopped ({e.Message}); it is tried again at the next start");
            return 0;
        }
        Log.Info($"Finished the commit the game was writing when it stopped ({files.Count} files)");
        return files.Count;
    }

    private static void SetAside(string path, string reason)
    {
        var aside = AtomicFile.MoveAside(path);
        if (aside == null) Log.Error($"The commit journal {FileName} cannot be read ({reason}) nor moved aside; the files it holds are not written");
        else Log.Warn($"The commit journal {FileName} cannot be read ({reason}); kept aside as {System.IO.Path.GetFileName(aside)}, and the files it holds are not written");
    }
}

/// <summary>An open commit of a <see cref="StoreJournal"/>: its writes land together when it is disposed
/// after <see cref="Complete"/>, and not at all without it.</summary>
public sealed class StoreCommit : IDisposable
{
    private StoreJournal? journal;
    private bool completed;
    internal StoreCommit(StoreJournal journal) { this.journal = journal; }

    /// <summary>Marks the commit's changes as wanted.</summary>
    public void Complete() => completed = true;

    public void Dispose()
    {
        var j = journal;
        journal = null;
        j?.End(completed);
    }
}

/// <summary>Whether the data folder takes the game's writes. A failure is reported once until writing works again.</summary>
public sealed class StoreHealth
{
    private readonly object gate = new();

    /// <summary>The last failure's message while writes fail; null while they work.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised with the message when writes start failing, and with null when they work again.</summary>
    public event Action<string?>? Changed;

    /// <summary>A write failed: logged and reported once for each run of failures.</summary>
    public void Failed(string message, Exception? e = null)
    {
        bool first;
        lock (gate) { first = Problem == null; Problem = message; }
        if (!first) return;
        Log.Error(message + "; the game keeps going and tries again at the next save");
        Changed?.Invoke(message);
    }

    public void Recovered()
    {
        lock (gate) { if (Problem == null) return; Problem = null; }
        Log.Info("The data folder takes the game's writes again");
        Changed?.Invoke(null);
    }
}

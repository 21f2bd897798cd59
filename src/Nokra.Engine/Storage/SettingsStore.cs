/*
 * Serves named integers and texts from one in-memory StoreContents, which the first access loads
 * from disk and which each effective change rewrites whole. A change runs under the gate in a
 * fixed order: Contents loads the image, Joining saves a copy if a commit is open, the entry is
 * altered, and WriteOut hands the file to the journal or writes it directly. The journal then
 * comes back through the IJournaledStore members to fetch bytes, report the outcome, roll back or
 * settle. Flush retries a failed write and syncs the file to the device.
 */
using Nokra.Engine.Host;
namespace Nokra.Engine.Storage;

/// <summary>
/// The settings store: named integers and texts in one file of the data folder ("settings.prefs").
/// A missing integer reads 0 and a missing text reads ""; reads write nothing. Writes replace the file
/// atomically, as the save store's do; an unreadable file is moved aside and the settings start empty.
/// </summary>
public sealed class SettingsStore : IDisposable, IJournaledStore
{
    public const string FileName = "settings.prefs";
    internal const string Kind = "settings";

    private readonly object gate = new();
    private StoreContents? contents;
    /// <summary>
    /// Set when the file could be neither read nor moved aside. Nothing resets it, so this store
    /// refuses changes from then on, while reads give their defaults.
    /// </summary>
    private bool unavailable;
    /// <summary>
    /// True while memory holds changes that a failed write kept from the disk.
    /// </summary>
    private bool writePending;
    private bool unsynced;
    private bool joined;
    private StoreContents? before;
    private readonly StoreJournal? journal;

    /// <summary>The settings of the data folder; with a journal, its writes inside a commit land together with
    /// the commit's other writes.</summary>
    public SettingsStore(string dataDir, StoreJournal? journal = null)
    {
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
        this.journal = journal;
    }

    public string DataDir { get; }
    public string FilePath { get; }
    public static SettingsStore Current => Host.GameHost.Current?.Settings ?? throw new InvalidOperationException("no game host");

    public int GetInt(string key, int dflt = 0)
    {
        // An entry of the other kind is not converted: a text "5" read here gives dflt.
        lock (gate) return Contents().Tags.TryGetValue(key, out var v) && v is int i ? i : dflt;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string dflt = "")
    {
        lock (gate) return Contents().Tags.TryGetValue(key, out var v) && v is string s ? s : dflt;
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (gate) return Contents().Tags.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            var c = Contents();
            if (!c.Tags.ContainsKey(key)) return;
            if (unavailable)
            {
                Log.Error($"The settings file could not be read earlier, so nothing is written to it ('{key}' not deleted)");
                return;
            }
            Joining(c);
            c.Tags.Remove(key);
            WriteOut();
        }
    }

    public void Flush()
    {
        // Called before the gate is taken, so this method does not hold it while the journal
        // works.
        journal?.Flush();
        lock (gate)
        {
            if (writePending && !joined) WriteOut();
            if (!unsynced) return;
            AtomicFile.Sync(new[] { FilePath }, DataDir);
            unsynced = false;
        }
    }

    public void Dispose() => Flush();

    private void Set(string key, object value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        lock (gate)
        {
            var c = Contents();
            if (unavailable)
            {
                Log.Error($"The settings file could not be read earlier, so nothing is written to it ('{key}' lost)");
                return;
            }
            // Setting the value already held costs no write. After a failed write the shortcut is
            // skipped, so even an unchanged value triggers another try.
            if (!writePending && c.Tags.TryGetValue(key, out var old) && Equals(old, value)) return;
            Joining(c);
            c.Tags[key] = value;
            WriteOut();
        }
    }

    private StoreContents Contents()
    {
        if (contents != null) return contents;
        // Assigned before the disk is touched, so each early return leaves an empty image and
        // later calls do not read the file again.
        contents = new StoreContents();
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return contents;
            // Not an IOException, so it reaches the first catch and the file is moved aside
            // instead of marked unavailable. A file of exactly 16,777,216 bytes is still read.
            if (info.Length > SaveStore.MaxFileBytes) throw new FileTooLargeException(info.Length);
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (FileTooLargeException e) { SetAside(e.Message); return contents; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unavailable = true;
            Log.Error($"Cannot read the settings file ({e.Message}); settings start empty and the file is left untouched");
            return contents;
        }
        try
        {
            contents = StoreContents.FromBytes(bytes, Kind, null, null, out _);
            // Settings live in the tags alone; a bare value found in the file is dropped here and
            // is missing from the next write.
            contents.Value = null;
        }
        catch (UnreadableStoreFileException e) { SetAside(e.Message); }
        catch (Exception e) when (e is not OutOfMemoryException) { SetAside($"it is damaged ({e.GetType().Name}: {e.Message})"); }
        return contents;
    }

    private sealed class FileTooLargeException(long length) : Exception($"it is {length} bytes long, more than any settings file");

    private void SetAside(string reason)
    {
        contents = new StoreContents();
        var aside = AtomicFile.MoveAside(FilePath);
        if (aside == null)
        {
            unavailable = true;
            Log.Error($"The settings file cannot be read ({reason}) nor moved aside; settings start empty and the file is left untouched");
        }
        else Log.Warn($"The settings file cannot be read ({reason}); kept aside as {Path.GetFileName(aside)}, and settings start empty");
    }

    private void WriteOut()
    {
        // True means the journal has taken over the write, so the flags below are left for Applied
        // or Pending to set.
        if (journal != null && journal.Enlist(this, this, FileName, FilePath)) return;
        try
        {
            Directory.CreateDirectory(DataDir);
            AtomicFile.Write(FilePath, contents!.ToBytes(Kind, null));
            writePending = false;
            unsynced = true;
            journal?.Health.Recovered();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writePending = true;
            if (journal != null) journal.Health.Failed($"Could not write the settings file: {e.Message}", e);
            else Log.Error($"Could not write the settings file: {e.Message}; it will be tried again");
        }
    }

    // ---- commits ----

    private void Joining(StoreContents c)
    {
        // Must run before the entry changes, and copies only once per commit. If a setting goes
        // from 5 to 7 to 9 in one commit, the copy still holds 5, and RollBack restores that.
        if (journal == null || joined || !journal.InCommit) return;
        joined = true;
        before = c.Clone();
    }

    byte[]? IJournaledStore.CurrentBytes(object file) { lock (gate) return contents?.ToBytes(Kind, null); }
    void IJournaledStore.Applied(object file, string path) { lock (gate) { writePending = false; unsynced = true; } }
    void IJournaledStore.Pending(object file) { lock (gate) writePending = true; }
    /// <summary>
    /// Has to come before Settle, which discards the copy.
    /// </summary>
    void IJournaledStore.RollBack(object file) { lock (gate) if (joined) contents = before; }
    void IJournaledStore.Settle(object file) { lock (gate) { joined = false; before = null; } }
}

using Nokra.Engine.Host;
namespace Nokra.Engine.Storage;

/// <summary>
/// The settings store: named integers and texts in one file of the data folder ("settings.prefs").
/// A missing integer reads 0 and a missing text reads ""; reads write nothing. Writes replace the file
/// atomically, as the save store's do; an unreadable file is moved aside and the settings start empty.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.prefs";
    internal const string Kind = "settings";

    private readonly object gate = new();
    private StoreContents? contents;
    private bool unavailable;
    private bool writePending;
    private bool unsynced;

    public SettingsStore(string dataDir)
    {
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
    }

    public string DataDir { get; }
    public string FilePath { get; }
    public static SettingsStore Current => Host.GameHost.Current?.Settings ?? throw new InvalidOperationException("no game host");

    public int GetInt(string key, int dflt = 0)
    {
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
            if (Contents().Tags.Remove(key)) WriteOut();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (writePending) WriteOut();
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
            c.Tags[key] = value;
            WriteOut();
        }
    }

    private StoreContents Contents()
    {
        if (contents != null) return contents;
        contents = new StoreContents();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return contents;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unavailable = true;
            Log.Error($"Cannot read the settings file ({e.Message}); settings start empty and the file is left untouched");
            return contents;
        }
        try
        {
            contents = StoreContents.FromBytes(bytes, Kind, null, null, out _);
            contents.Value = null;
        }
        catch (UnreadableStoreFileException e)
        {
            var aside = AtomicFile.MoveAside(FilePath);
            if (aside == null)
            {
                unavailable = true;
                Log.Error($"The settings file cannot be read ({e.Message}) nor moved aside; settings start empty and the file is left untouched");
            }
            else Log.Warn($"The settings file cannot be read ({e.Message}); kept aside as {Path.GetFileName(aside)}, and settings start empty");
        }
        return contents;
    }

    private void WriteOut()
    {
        try
        {
            Directory.CreateDirectory(DataDir);
            AtomicFile.Write(FilePath, contents!.ToBytes(Kind, null));
            writePending = false;
            unsynced = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writePending = true;
            Log.Error($"Could not write the settings file: {e.Message}; it will be tried again");
        }
    }
}

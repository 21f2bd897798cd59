namespace Nokra.Engine.Storage;

// Placeholder shape of the settings store, being replaced by the on-disk store.
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> values = new();
    public SettingsStore(string dataDir) { DataDir = dataDir; }
    public string DataDir { get; }
    public static SettingsStore Current => Host.GameHost.Current?.Settings ?? throw new InvalidOperationException("no game host");
    public int GetInt(string key, int dflt = 0) => values.TryGetValue(key, out var v) && v is int i ? i : dflt;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key, string dflt = "") => values.TryGetValue(key, out var v) && v is string s ? s : dflt;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void Flush() { }
    public void Dispose() { }
}

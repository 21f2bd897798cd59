namespace Nokra.Engine.Storage;

// Placeholder shape of the save store, being replaced by the on-disk store.
public sealed class SaveStore : IDisposable
{
    private readonly Dictionary<string, object> values = new();
    public SaveStore(string dataDir) { DataDir = dataDir; }
    public string DataDir { get; }
    public static SaveStore Current => Host.GameHost.Current?.Save ?? throw new InvalidOperationException("no game host");
    public bool Exists(string key) => values.ContainsKey(key);
    public void Save<T>(T value, string key) where T : notnull => values[key] = value;
    public T Load<T>(string key) => values.TryGetValue(key, out var v) ? (T)v : throw new KeyNotFoundException($"Save key '{key}' does not exist");
    public void Delete(string key) => values.Remove(key);
    public void Flush() { }
    public void Dispose() { }
}

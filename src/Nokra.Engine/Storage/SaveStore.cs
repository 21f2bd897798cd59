namespace Nokra.Engine.Storage;

// In-memory shape of the save store (files holding one value or many tags), being replaced by the on-disk store.
public sealed class SaveStore : IDisposable
{
    private sealed class FileImage { public object? Value; public readonly Dictionary<string, object> Tags = new(); }
    private readonly Dictionary<string, FileImage> files = new();
    public SaveStore(string dataDir) { DataDir = dataDir; }
    public string DataDir { get; }
    public static SaveStore Current => Host.GameHost.Current?.Save ?? throw new InvalidOperationException("no game host");

    private static (string file, string? tag) Split(string key)
    {
        var q = key.IndexOf('?');
        if (q < 0) return (key, null);
        string? tag = null;
        foreach (var p in key[(q + 1)..].Split('&'))
            if (p.StartsWith("tag=", StringComparison.Ordinal)) tag = p[4..];
        return (key[..q], tag);
    }

    public bool Exists(string key)
    {
        var (f, t) = Split(key);
        return files.TryGetValue(f, out var img) && (t == null || img.Tags.ContainsKey(t));
    }

    public void Save<T>(T value, string key) where T : notnull
    {
        object v = value is Enum ? Convert.ToInt32(value) : value;
        var (f, t) = Split(key);
        if (t == null) { files[f] = new FileImage { Value = v }; return; }
        if (!files.TryGetValue(f, out var img)) files[f] = img = new FileImage();
        img.Tags[t] = v;
    }

    public T Load<T>(string key)
    {
        var (f, t) = Split(key);
        object? v = null;
        if (files.TryGetValue(f, out var img)) v = t == null ? img.Value : img.Tags.GetValueOrDefault(t);
        if (v == null) throw new KeyNotFoundException($"Save key '{key}' does not exist");
        if (typeof(T).IsEnum && v is int i) return (T)Enum.ToObject(typeof(T), i);
        if (v is T typed) return typed;
        throw new InvalidCastException($"Save key '{key}' holds {v.GetType().Name}, not {typeof(T).Name}");
    }

    public void Delete(string key)
    {
        var (f, t) = Split(key);
        if (t == null) files.Remove(f);
        else if (files.TryGetValue(f, out var img)) img.Tags.Remove(t);
    }

    public void Flush() { }
    public void Dispose() { }
}

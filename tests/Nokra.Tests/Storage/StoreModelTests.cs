/*
 * Runs 1000 random steps per seed against a SaveStore and repeats each change on a dictionary of
 * ModelFile objects. Each step picks a file, an optional tag and a value, then saves, deletes,
 * restarts or reads. Only the read steps compare store and model, so a wrong write shows up at a
 * later read of that key.
 */
using Nokra.Engine.Storage;
using Xunit;

namespace Nokra.Tests.Storage;

/// <summary>
/// Random runs of saves, deletes and reads over plain and enciphered files, bare and tagged keys, with
/// restarts in between, checked step by step against a plain model of files and entries.
/// </summary>
public class StoreModelTests
{
    /// <summary>
    /// A null Value means the file exists through a tagged save but has no bare value: after saving
    /// only "a?tag=x", Exists("a") is true while loading "a" throws.
    /// </summary>
    private sealed class ModelFile { public object? Value; public readonly Dictionary<string, object> Tags = new(); }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_store_behaves_like_files_of_entries_across_restarts(int seed)
    {
        using var dir = new TempDir();
        var rng = new Random(seed);
        var model = new Dictionary<string, ModelFile>();
        string[] files = { "a", "b", "s" };
        string[] tags = { "x", "y", "名" };
        // Parameters of "s" are put in random order, so "s?tag=x&encrypt=true&password=pw" and
        // "s?password=pw&tag=x&encrypt=true" must reach the same entry.
        string KeyOf(string file, string? tag)
        {
            var p = new List<string>();
            if (tag != null) p.Add("tag=" + tag);
            if (file == "s") { p.Insert(rng.Next(p.Count + 1), "encrypt=true"); p.Insert(rng.Next(p.Count + 1), "password=pw"); }
            return p.Count == 0 ? file : file + "?" + string.Join("&", p);
        }
        var store = new SaveStore(dir.Path);
        try
        {
            for (int step = 0; step < 1000; step++)
            {
                var file = files[rng.Next(files.Length)];
                string? tag = rng.Next(3) == 0 ? null : tags[rng.Next(tags.Length)];
                var key = KeyOf(file, tag);
                object value = rng.Next(2) == 0 ? rng.Next(-1000, 1000) : "t" + rng.Next(1000);
                model.TryGetValue(file, out var mf);
                // Of 40 draws, 16 save, 4 delete, 1 restarts and 19 read, so about 25 restarts per
                // run.
                switch (rng.Next(40))
                {
                    case < 16:
                        if (value is int i) store.Save(i, key); else store.Save((string)value, key);
                        // A bare save replaces the whole file and drops its tags; a tagged save
                        // keeps the other entries.
                        if (tag == null) { model[file] = new ModelFile { Value = value }; }
                        else { if (mf == null) model[file] = mf = new ModelFile(); mf.Tags[tag] = value; }
                        break;
                    case < 20:
                        store.Delete(key);
                        // Deleting a tag, even the last one, leaves the file in existence; a bare
                        // delete removes it with all its tags.
                        if (tag == null) model.Remove(file); else mf?.Tags.Remove(tag);
                        break;
                    case 20:
                        // a restart: the enciphered file's key is derived again, so not too often
                        store.Dispose();
                        store = new SaveStore(dir.Path);
                        break;
                    default:
                        var expected = mf == null ? null : tag == null ? mf.Value : mf.Tags.GetValueOrDefault(tag);
                        var exists = mf != null && (tag == null || mf.Tags.ContainsKey(tag));
                        Assert.True(exists == store.Exists(key), $"step {step}: Exists({key})");
                        if (expected == null) Assert.Throws<KeyNotFoundException>(() => store.Load<object>(key));
                        else Assert.Equal(expected, store.Load<object>(key));
                        break;
                }
            }
        }
        finally { store.Dispose(); }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }
}

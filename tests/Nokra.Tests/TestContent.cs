namespace Nokra.Tests;

/// <summary>
/// A content folder made for one test, removed when disposed: JSON nodes and templates, small silent
/// WAV files, stand-in PNG files, or copies of folders of the shipped content. Paths are written as
/// the game names them ("_RpgElement/Weapon/SW_1", "SE/boo"); the file ending is added.
/// </summary>
public class TestContent : IDisposable
{
    private readonly TempDir dir = new();

    public string Path => dir.Path;

    /// <summary>A file under the folder, written as given (its ending included).</summary>
    public TestContent File(string relPath, string text)
    {
        System.IO.File.WriteAllText(Prepare(relPath), text);
        return this;
    }

    /// <summary>A node or template: "<paramref name="path"/>.json"; with <paramref name="onlyIfMissing"/>
    /// an existing file (a copied one) is left as it is.</summary>
    public TestContent Json(string path, string json, bool onlyIfMissing = false)
    {
        var file = Prepare(path + ".json");
        if (!onlyIfMissing || !System.IO.File.Exists(file)) System.IO.File.WriteAllText(file, json);
        return this;
    }

    /// <summary>Silent sounds of the given length: "<c>path</c>.wav" each.</summary>
    public TestContent Wav(float seconds, int rate, params string[] paths)
    {
        foreach (var p in paths) System.IO.File.WriteAllBytes(Prepare(p + ".wav"), Engine.AudioAndContentTests.Wav(seconds, rate));
        return this;
    }

    /// <summary>Stand-in pictures: "<c>path</c>.png" each, with the PNG signature's first bytes only.</summary>
    public TestContent Png(params string[] paths)
    {
        foreach (var p in paths) System.IO.File.WriteAllBytes(Prepare(p + ".png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
        return this;
    }

    /// <summary>A copy of a folder of the shipped content (nothing when the story has no such folder).</summary>
    public TestContent Shipped(string folder)
    {
        var from = System.IO.Path.Combine(Repo.Content, folder);
        if (!Directory.Exists(from)) return this;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(f, Prepare(System.IO.Path.Combine(folder, System.IO.Path.GetRelativePath(from, f))), true);
        return this;
    }

    private string Prepare(string relPath)
    {
        var file = System.IO.Path.Combine(Path, relPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        return file;
    }

    public void Dispose() => dir.Dispose();
}

using Nokra.Engine.Audio;

namespace Nokra.Engine.Content;

/// <summary>The game's way to its content: the current host's content store.</summary>
public static class Resources
{
    public static ContentStore Store => Host.GameHost.Current?.Content ?? throw new InvalidOperationException("no game host is running");

    /// <summary>Loads a template or other JSON asset ("_RpgElement/Weapon/0"); null if missing.</summary>
    public static T? Load<T>(string path) where T : class => Store.LoadJson<T>(path);

    /// <summary>Every JSON asset in a folder, in name order.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class => Store.LoadAllJson<T>(folder).Select(x => x.value).ToList();

    public static bool Exists(string path) => Store.Exists(path);

    /// <summary>The asset name of a JSON asset as its file is named, however the path spells it; null if missing.</summary>
    public static string? StoredAssetName(string path) => Store.StoredAssetName(path, ContentStore.JsonExtensions);

    /// <summary>A sound by path ("SE/decide", "BGM/forest"); null (logged once) when missing.</summary>
    public static AudioClip? LoadAudio(string path) => Host.GameHost.Current?.LoadAudio(path);
}

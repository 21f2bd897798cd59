using Nokra.Game.Authoring;

namespace Nokra.Desktop;

/// <summary>With --watch: tells the game's reloader of every file saved, added or removed under the
/// story pack (the reloader takes it in the game's own frame, a moment after the last write).</summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly FileSystemWatcher watcher;

    private ContentWatcher(string root, LiveReload reload)
    {
        watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        void Seen(object _, FileSystemEventArgs e) { if (!Directory.Exists(e.FullPath)) reload.FileChanged(e.FullPath); }
        watcher.Changed += Seen;
        watcher.Created += Seen;
        watcher.Deleted += Seen;
        watcher.Renamed += (_, e) => { reload.FileChanged(e.OldFullPath); reload.FileChanged(e.FullPath); };
        watcher.Error += (_, e) => Nokra.Engine.Host.Log.Warn($"Watching the story pack failed ({e.GetException().Message}); F5 still reads it again");
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Starts watching the pack; null (logged) when the folder cannot be watched.</summary>
    public static ContentWatcher? Start(string root, LiveReload reload)
    {
        try
        {
            var w = new ContentWatcher(root, reload);
            Nokra.Engine.Host.Log.Info($"Watching {root} for saved story files");
            return w;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            Nokra.Engine.Host.Log.Warn($"Cannot watch {root} ({e.Message}); F5 still reads the story again");
            return null;
        }
    }

    public void Dispose() => watcher.Dispose();
}

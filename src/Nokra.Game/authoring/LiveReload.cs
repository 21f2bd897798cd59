using System.Text.Json;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;

namespace Nokra.Game.Authoring;

/// <summary>
/// The running game picks up a story author's saved file: a changed file under Events/ is read
/// again (a broken one keeps the old nodes and says why), a template is read afresh on its next use,
/// a picture or a sound on its next use; the linter's messages for the file go to the log and to a
/// small banner at the top of the window; the node on screen is drawn again from its new text
/// (pictures, speaker, text, choices) without its flag, changes, items, sound or special event
/// running a second time. F5 reads everything again at once. Files arrive through
/// <see cref="FileChanged"/> (the desktop's file watcher) and are taken a moment after the last
/// write, as editors save in several steps.
/// </summary>
public sealed class LiveReload : Behaviour
{
    public const string RootName = "LiveReload";
    public const string BannerName = "reloadBanner";
    /// <summary>How long after a file's last change it is read (an editor's save is several writes).</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(120);
    /// <summary>How long the banner stays, in seconds of game time.</summary>
    public const float BannerSeconds = 6f;

    private readonly Dictionary<string, DateTime> pending = new(StringComparer.Ordinal);
    private Node banner = null!;
    private Label bannerText = null!;
    private float bannerLeft;
    private string? shownKey;
    private EventStore? watched;

    /// <summary>The key of the story node on screen, as the story writes it (null before the first).</summary>
    public string? ShownKey => shownKey;

    /// <summary>How many reloads have been taken (for the tests and the log).</summary>
    public int Reloads { get; private set; }

    /// <summary>The banner's text now ("" when hidden).</summary>
    public string BannerText => banner.ActiveSelf ? bannerText.text : "";

    /// <summary>Adds the reloader to a game (once): a root that survives scene changes, with its banner.</summary>
    public static LiveReload Install(GameHost host)
    {
        var existing = host.World.FindObjectOfType<LiveReload>();
        if (existing != null) return existing;
        var root = host.World.CreateRoot(RootName);
        root.DontDestroyOnLoad = true;
        root.Place(0, 0, Canvas.Width, Canvas.Height);
        var banner = Ui.Box(root, BannerName, 10, 10, Canvas.Width - 20, 132, Palette.ReloadBanner, Palette.ReloadBannerEdge, 10, blocksTaps: false).Node;
        banner.Add(new DrawOnTop());
        var text = Ui.Text(banner, "reloadText", "", 12, 6, Canvas.Width - 44, 120, 15, Palette.White, wrap: true, bestFit: true);
        banner.SetActive(false);
        var r = root.Add<LiveReload>();
        r.banner = banner;
        r.bannerText = text;
        return r;
    }

    /// <summary>A file under the content folder was saved, added or removed (any thread may call: it is handed to the game's frame).</summary>
    public void FileChanged(string path)
    {
        lock (pending) pending[Path.GetFullPath(path)] = DateTime.UtcNow;
    }

    protected override void Update()
    {
        Watch();
        if (Input.GetKeyDown(Key.F5)) ReloadAll();
        List<string>? ready = null;
        lock (pending)
        {
            var now = DateTime.UtcNow;
            foreach (var (file, at) in pending)
                if (now - at >= Settle) (ready ??= new()).Add(file);
            if (ready != null) foreach (var f in ready) pending.Remove(f);
        }
        if (ready != null) Take(ready);
        if (banner.ActiveSelf && (bannerLeft -= CurrentWorld.Clock.DeltaTime) <= 0) banner.SetActive(false);
    }

    /// <summary>Follows the nodes the story hands out, so the one on screen is known.</summary>
    private void Watch()
    {
        // the story may still be being read beside the first frames: nothing was handed out yet
        var store = EventStore.ReadAlready;
        if (store == null || ReferenceEquals(store, watched)) return;
        if (watched != null) watched.Fetched -= Fetched;
        watched = store;
        store.Fetched += Fetched;
        if (store.LastFetched is var (key, node)) Fetched(key, node);
    }

    private void Fetched(string key, SBEvent node)
    {
        // forks, checks and battles hand on to another node; the one that stays on screen is a shown one
        if (node.randomEvent.Count == 0 && !node.useHantei && node.Enemies.Count == 0) shownKey = key;
    }

    /// <summary>Reads every story file and template again (F5).</summary>
    public void ReloadAll()
    {
        var content = Host.Content;
        var files = new List<string>();
        foreach (var folder in new[] { EventStore.EventsFolder, "_RpgElement", "Battle" })
        {
            var dir = Path.Combine(content.Root, folder);
            if (Directory.Exists(dir)) files.AddRange(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
        }
        Take(files, everything: true);
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("no game host is running");

    private void Take(List<string> files, bool everything = false)
    {
        var content = Host.Content;
        var changed = new List<string>();
        foreach (var f in files)
        {
            var resource = content.Refresh(f);
            // an editor's temporary and backup files ("story.json.tmp", "story.json~", vim's "4913") are no
            // part of the pack: the index follows them, but they are not reported or read as story
            if (resource == null || !IsPackFile(f)) continue;
            changed.Add(Path.GetRelativePath(content.Root, Path.GetFullPath(f)).Replace('\\', '/'));
        }
        if (changed.Count == 0) return;
        Reloads++;
        var stories = changed.Where(IsStory).ToList();
        var store = EventStore.Current;
        // which node is on screen is read before its text changes
        var onScreen = stories.Count > 0 ? KeyOnScreen(store) : null;
        var broken = new List<ContentFault>();
        if (stories.Count > 0)
            foreach (var s in stories) broken.AddRange(store.Reload(s));

        var lines = new List<string>();
        var report = StoryLint.Run(content);
        var concerned = everything ? report.Findings.ToList()
            : report.Findings.Where(f => changed.Contains(f.File, StringComparer.OrdinalIgnoreCase)).ToList();
        var what = everything ? "the whole story" : string.Join(", ", changed);
        if (broken.Count > 0)
        {
            lines.Add($"{what}: a mistake; the game keeps the nodes it had");
            foreach (var f in broken)
            {
                // the reader's own words say the nodes are left out; on a reload they are kept
                var said = f.ToString().Replace("; its nodes are left out", "", StringComparison.Ordinal).Replace("; the node is left out", "", StringComparison.Ordinal);
                lines.Add(said);
                Log.Error("Story reload: " + said);
            }
        }
        else
        {
            var errors = concerned.Count(f => f.Severity == Severity.Error);
            var warnings = concerned.Count - errors;
            lines.Add($"reloaded {what}: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}");
            Log.Info("Story reload: " + lines[0]);
        }
        foreach (var f in concerned.Where(f => broken.Count == 0 || f.Kind is not (FindingKind.Parse or FindingKind.Member or FindingKind.Type or FindingKind.Duplicate)))
        {
            if (f.Severity == Severity.Error) Log.Error("Story reload: " + f); else Log.Warn("Story reload: " + f);
            lines.Add(f.ToString());
        }
        ShowBanner(lines);
        if (broken.Count == 0 && onScreen != null) Redraw(store, onScreen);
    }

    /// <summary>A file the game reads: JSON (story and templates), a picture or a sound.</summary>
    private static bool IsPackFile(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".json", StringComparison.OrdinalIgnoreCase)
               || Nokra.Engine.Content.ContentStore.PictureExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase)
               || Nokra.Engine.Content.ContentStore.SoundExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase);
    }

    private static bool IsStory(string rel)
        => rel.StartsWith(EventStore.EventsFolder + "/", StringComparison.OrdinalIgnoreCase) && rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private void ShowBanner(List<string> lines)
    {
        const int shown = 5;
        var text = string.Join("\n", lines.Take(shown)) + (lines.Count > shown ? $"\n… and {lines.Count - shown} more in the log" : "");
        bannerText.text = text;
        banner.SetActive(true);
        bannerLeft = BannerSeconds;
    }

    /// <summary>The key of the node on screen: the last shown node the story handed out, else (a game
    /// resumed from its saved screen) the shown node whose speaker and text are on screen.</summary>
    private string? KeyOnScreen(EventStore store)
    {
        if (shownKey != null) return shownKey;
        var gm = Host.World.FindObjectOfType<GameManager>();
        if (gm == null) return null;
        var text = gm.textWindowManager.textController.getText();
        var speaker = gm.textWindowManager.cText.text;
        if (text.Length == 0) return null;
        return store.Sources.FirstOrDefault(src =>
        {
            var n = EventStore.Read(src);
            return n.randomEvent.Count == 0 && !n.useHantei && n.Enemies.Count == 0 && n.text == text && n.chara == speaker;
        })?.Key;
    }

    /// <summary>The node on screen drawn again from its new text: its pictures, speaker, text and choices.</summary>
    private void Redraw(EventStore store, string key)
    {
        if (GameManager.state != Mode.Adventure) return;
        var gm = Host.World.FindObjectOfType<GameManager>();
        if (gm == null || !gm.ButtonWindow.ActiveInHierarchy) return;
        var source = store.SourceOf(key);
        if (source == null) return;
        var node = EventStore.Read(source);
        if (node.randomEvent.Count > 0 || node.useHantei || node.Enemies.Count > 0) return;
        if (!string.IsNullOrEmpty(node.back)) gm.screenWindowManager.setMainBack(node.back);
        if (!string.IsNullOrEmpty(node.sub)) gm.screenWindowManager.setSub(node.sub);
        gm.textWindowManager.setText(node.text);
        gm.textWindowManager.setCText(node.chara);
        gm.buttonWindowManager.setButtonList(node.btnList);
        // a game closed now resumes on the new text
        gm.saveUI();
    }
}

using Nokra.Engine.Host;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Engine.Scene;

/// <summary>
/// The live objects: scene roots (drawn in order, later roots on top), their behaviours, the delayed
/// steps and tweens, and the loading of scenes by name.
/// </summary>
public sealed class World
{
    private readonly List<Node> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private long joined;

    /// <summary>The count of behaviours that ever joined this world.</summary>
    internal long JoinedCount => joined;
    private readonly List<(Node node, double at)> destroyQueue = new();
    // the behaviours as a frame began to call them (those added meanwhile wait for the next frame),
    // one list kept for it rather than a copy made every frame
    private readonly List<Behaviour> calling = new();
    private bool callingInUse;
    private readonly Dictionary<string, Action<World>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<ScreenOverlay> overlays = new();
    private string? pendingScene;

    public World(Clock clock)
    {
        Clock = clock;
        Scheduler = new Scheduler(clock);
        Tweens = new TweenRunner(clock);
    }

    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public IReadOnlyList<Node> Roots => roots;
    public string ActiveScene { get; private set; } = "";
    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    // ---- tree ----

    public Node AddRoot(Node node)
    {
        node.DetachFromParent();
        roots.Add(node);
        Attach(node);
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal void Attach(Node node)
    {
        node.World = this;
        foreach (var c in node.Components) Register(c);
        foreach (var ch in node.Children) Attach(ch);
    }

    internal void Register(Component c)
    {
        if (c is Behaviour b && !behaviours.Contains(b))
        {
            behaviours.Add(b);
            b.Joined = ++joined;
            if (b.Node.ActiveInHierarchy && !b.Awoken) { b.Awoken = true; b.Awake(); }
        }
    }

    internal void NotifyActiveChanged(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var b in SubtreeBehaviours(node))
            if (!b.Awoken && b.Node.ActiveInHierarchy) { b.Awoken = true; b.Awake(); }
    }

    private static IEnumerable<Behaviour> SubtreeBehaviours(Node n)
    {
        foreach (var c in n.Components) if (c is Behaviour b) yield return b;
        foreach (var ch in n.Children) foreach (var b in SubtreeBehaviours(ch)) yield return b;
    }

    /// <summary>Every live node, depth first in drawing order.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var r in roots.ToList())
        {
            if (r.IsDestroyed) continue;
            yield return r;
            foreach (var d in r.Descendants()) if (!d.IsDestroyed) yield return d;
        }
    }

    /// <summary>The first live node, in the order of <see cref="AllNodes"/>, that matches; a walk of the
    /// tree as it stands, without a list of the nodes (behaviours look things up every frame).</summary>
    private Node? FirstNode(Func<Node, bool> match)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsDestroyed) continue;
            if (match(r)) return r;
            if (r.FirstLiveDescendant(match) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, as a player could see it.</summary>
    public Node? Find(string name) => FirstNode(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>The first object with this name, active or not.</summary>
    public Node? FindIncludingInactive(string name)
    {
        // asked for every frame by some behaviours: a walk without a delegate
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            if (r.FirstLiveNamed(name) is { } found) return found;
        }
        return null;
    }

    public Node? FindWithTag(string tag) => FirstNode(n => n.Tag == tag && n.ActiveInHierarchy);
    public IEnumerable<Node> FindAllWithTag(string tag) => AllNodes().Where(n => n.Tag == tag && n.ActiveInHierarchy);

    /// <summary>The first live component of a type (on an active object).</summary>
    public T? FindObjectOfType<T>() where T : class
        => AllNodes().Where(n => n.ActiveInHierarchy).SelectMany(n => n.Components).OfType<T>().FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>() where T : class
        => AllNodes().Where(n => n.ActiveInHierarchy).SelectMany(n => n.Components).OfType<T>();

    public void Destroy(Node node, float delay = 0)
    {
        if (node.IsDestroyed) return;
        if (delay <= 0) node.DestroyPending = true;
        destroyQueue.Add((node, Clock.Time + Math.Max(0, delay)));
    }

    /// <summary>Destroys at once (used by scene loads and teardown).</summary>
    internal void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (var ch in node.Children.ToList()) DestroyNow(ch);
        foreach (var c in node.Components)
        {
            if (c is Behaviour b)
            {
                if (b.Awoken)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Error($"{b.GetType().Name}.OnDestroy failed: {e}"); }
                }
                behaviours.Remove(b);
            }
        }
        node.IsDestroyed = true;
        overlays.RemoveAll(o => o.Owner == node);
        Scheduler.DropOwnedBy(node);
        Tweens.Stop(node);
        if (node.Parent == null) roots.Remove(node);
        else node.DetachFromParent();
    }

    // ---- screen overlays ----

    /// <summary>Pictures drawn over everything, in the order added (see <see cref="ScreenOverlay"/>).</summary>
    public IReadOnlyList<ScreenOverlay> Overlays => overlays;

    public ScreenOverlay AddOverlay(ScreenOverlay overlay)
    {
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
        return overlay;
    }

    public void RemoveOverlay(ScreenOverlay overlay) => overlays.Remove(overlay);

    // ---- scenes ----

    public void RegisterScene(string name, Action<World> build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    /// <summary>The registered scene names, sorted.</summary>
    public IReadOnlyList<string> SceneNames => sceneBuilders.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Asks for a scene to replace the current one at the end of this frame. A name that
    /// does not exist is logged and the current scene stays.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene}'");
            return;
        }
        pendingScene = name;
    }

    /// <summary>Replaces the current scene at once: every root not marked to survive is destroyed.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene}'");
            return;
        }
        pendingScene = null;
        foreach (var r in roots.ToList()) if (!r.DontDestroyOnLoad) DestroyNow(r);
        ActiveScene = name;
        build(this);
        SceneLoaded?.Invoke(name);
    }

    // ---- frame phases ----

    /// <summary>Starts the behaviours that have not started yet; with <paramref name="joinedAfter"/>, only those
    /// that joined the world after that count.</summary>
    internal void StartNew(long joinedAfter = 0)
    {
        // most frames start nothing new
        bool any = false;
        foreach (var b in behaviours)
            if (b.Joined > joinedAfter && !b.Started) { any = true; break; }
        if (!any) return;
        foreach (var b in behaviours.ToList())
        {
            if (b.Joined <= joinedAfter) continue;
            if (b.Started || !b.IsActiveAndEnabled || b.IsDestroyed) continue;
            b.Started = true;
            if (!b.Awoken) { b.Awoken = true; b.Awake(); }
            b.Start();
        }
    }

    internal void UpdateAll()
    {
        if (callingInUse)
        {
            // called from inside an update (a test stepping a frame from a behaviour): a list of its own
            foreach (var b in behaviours.ToList())
                if (b.Started && b.IsActiveAndEnabled && !b.IsDestroyed) b.Update();
            return;
        }
        callingInUse = true;
        try
        {
            calling.AddRange(behaviours);
            foreach (var b in calling)
                if (b.Started && b.IsActiveAndEnabled && !b.IsDestroyed) b.Update();
        }
        finally
        {
            calling.Clear();
            callingInUse = false;
        }
    }

    internal void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var now = Clock.Time;
        // a node that goes later (a damage number's delay) leaves nothing to do now
        bool any = false;
        foreach (var d in destroyQueue)
            if (d.at <= now + 1e-9) { any = true; break; }
        if (!any) return;
        var due = destroyQueue.Where(d => d.at <= now + 1e-9).ToList();
        destroyQueue.RemoveAll(d => d.at <= now + 1e-9);
        foreach (var (node, _) in due) DestroyNow(node);
    }

    internal void RunPendingSceneLoad()
    {
        if (pendingScene is string s) LoadSceneNow(s);
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in behaviours.ToList())
            if (b.Awoken && !b.IsDestroyed) b.OnApplicationPause(paused);
    }

    internal void BroadcastQuit()
    {
        foreach (var b in behaviours.ToList())
            if (b.Awoken && !b.IsDestroyed) b.OnApplicationQuit();
    }

    internal void DestroyAll()
    {
        foreach (var r in roots.ToList()) DestroyNow(r);
    }
}

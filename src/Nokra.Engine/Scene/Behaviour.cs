using System.Collections;

namespace Nokra.Engine.Scene;

/// <summary>
/// A component with a life: <see cref="Awake"/> when attached to a live scene, <see cref="Start"/>
/// before its first frame, <see cref="Update"/> every frame while active, the app's pause and quit
/// notifications, and <see cref="OnDestroy"/> when its node goes.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    /// <summary>When the behaviour joined its world (a running count), so a frame can tell which came in its taps.</summary>
    internal long Joined;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    public bool IsActiveAndEnabled => Enabled && Node != null && Node.ActiveInHierarchy;

    protected World CurrentWorld => Node.World ?? throw new InvalidOperationException("node is not in a scene");

    /// <summary>Runs an action a number of seconds later; dropped if this node is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => CurrentWorld.Scheduler.Schedule(Node, delaySeconds, action);

    /// <summary>Drops every delayed step this node owns.</summary>
    public void CancelInvoke() => CurrentWorld.Scheduler.Cancel(Node);

    /// <summary>Runs a routine of per-frame steps: yield null waits a frame, yield a
    /// <see cref="WaitForSeconds"/> waits game time. Dropped with the node.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => CurrentWorld.Scheduler.StartCoroutine(Node, routine);

    public void StopCoroutine(Coroutine c) => c.Stop();
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

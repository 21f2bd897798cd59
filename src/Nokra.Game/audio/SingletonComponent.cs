using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

/// <summary>
/// One well-known instance of a screen component per scene. <see cref="Instance"/> finds the first
/// live component of the type (after a scene change the stored one is gone and is looked up again);
/// a second one logs "&lt;Type&gt; is duplicated" when it wakes, and keeps working.
/// </summary>
public abstract class SingletonComponent<T> : ComponentWithInit where T : SingletonComponent<T>
{
    // the instance found last, kept by the game's host (games running side by side each have their own)
    private sealed class Found { public T? instance; }

    /// <summary>Whether this object can be the scene's instance. A fader that is carrying its fade
    /// into the next scene steps aside for the new scene's own.</summary>
    protected virtual bool ServesAsInstance => true;

    public static T? Instance
    {
        get
        {
            var host = GameHost.Current;
            var found = host?.Slot<Found>();
            var instance = found?.instance;
            if (instance == null || instance.IsDestroyed || !instance.ServesAsInstance)
            {
                instance = host?.World.FindObjectsOfType<T>().FirstOrDefault(c => c.ServesAsInstance);
                if (found != null) found.instance = instance;
            }
            if (instance == null)
            {
                Log.Error(typeof(T).Name + " is nothing");
                return null;
            }
            instance.InitIfNeeded();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(this, Instance)) Log.Error(typeof(T).Name + " is duplicated");
    }
}

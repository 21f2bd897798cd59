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
    // One game runs per thread (the headless tests run several side by side), so the shared
    // instance is kept per thread, together with the world it was found in.
    [ThreadStatic] private static T? _instance;
    [ThreadStatic] private static World? _instanceWorld;

    /// <summary>Whether this object can be the scene's instance. A fader that is carrying its fade
    /// into the next scene steps aside for the new scene's own.</summary>
    protected virtual bool ServesAsInstance => true;

    public static T? Instance
    {
        get
        {
            var world = GameHost.Current?.World;
            if (_instance == null || _instance.IsDestroyed || _instanceWorld != world || !_instance.ServesAsInstance)
            {
                _instance = world?.FindObjectsOfType<T>().FirstOrDefault(c => c.ServesAsInstance);
                _instanceWorld = _instance == null ? null : world;
            }
            if (_instance == null)
            {
                Log.Error(typeof(T).Name + " is nothing");
                return null;
            }
            _instance.InitIfNeeded();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(this, Instance)) Log.Error(typeof(T).Name + " is duplicated");
    }
}

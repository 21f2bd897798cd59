using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

/// <summary>A behaviour with a one-time set-up hook that runs the first time someone needs it.</summary>
public abstract class ComponentWithInit : Behaviour
{
    protected bool _isInitialized;

    /// <summary>Set-up that must run once in the component's life; nothing by default.</summary>
    protected virtual void Init() { }

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        Init();
        _isInitialized = true;
    }
}

using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

/// <summary>Removes its own object a few seconds after it starts (effects, pop-ups).</summary>
public sealed class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4f;

    protected override void Start() => Node.Destroy(selfdestruct_in);
}

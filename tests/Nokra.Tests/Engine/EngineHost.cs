namespace Nokra.Tests.Engine;

/// <summary>A bare host over an empty content folder, for platform tests.</summary>
public sealed class EngineHost : TestHost
{
    public EngineHost(int fps = 20) : base(new TestContent(), seed: 3, fps: fps) { }
}

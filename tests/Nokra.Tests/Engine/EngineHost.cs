using Nokra.Engine.Host;

namespace Nokra.Tests.Engine;

/// <summary>A bare host over an empty content folder, for platform tests.</summary>
public sealed class EngineHost : IDisposable
{
    private readonly TempDir data = new();
    private readonly TempDir content = new();
    public EngineHost(int fps = 20)
    {
        Host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, Seed = 3, EchoLog = false });
        Host.Clock.TargetFrameRate = fps;
    }
    public GameHost Host { get; }
    public string ContentDir => content.Path;
    public void Dispose() { Host.Dispose(); data.Dispose(); content.Dispose(); }
}

using Nokra.Engine.Host;
using Nokra.Game;

namespace Nokra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = AppContext.BaseDirectory;
        using var host = new GameHost(new GameHostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nokra-data"),
            ContentRoot = Path.Combine(root, "content"),
        });
        GameApp.Install(host);
        host.RunFrames(1);
        return 0;
    }
}

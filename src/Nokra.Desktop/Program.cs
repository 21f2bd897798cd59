using Nokra.Desktop.Fonts;
using Nokra.Desktop.Gallery;
using Nokra.Engine.Host;
using Nokra.Game;
using Nokra.Game.Scripting;

namespace Nokra.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, new Machine());

    /// <summary>What the app asks of the machine before it opens a window (tests give their own).</summary>
    public class Machine
    {
        public virtual string? Variable(string name) => Environment.GetEnvironmentVariable(name);
        public virtual IEnumerable<FontCandidate> Fontconfig() => FontLocator.FromFontconfig();
        public virtual IEnumerable<string> WellKnownFonts => FontLocator.WellKnown;
        public virtual TextWriter Out => Console.Out;
        public virtual TextWriter Error => Console.Error;
        /// <summary>Opens the window and plays; returns the exit code.</summary>
        public virtual int Play(GameHost host, FontFile font, DesktopOptions options, string scene)
            => options.Script is { } script
                ? new DesktopWindow(host, font, options).RunScript(scene, script, Out)
                : new DesktopWindow(host, font, options).Run(scene);
    }

    public static int Run(string[] args, Machine machine)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            machine.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            machine.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        var cwd = Directory.GetCurrentDirectory();
        var contentDir = Folders.Content(options.ContentDir, machine.Variable("NOKRA_CONTENT"), AppContext.BaseDirectory, cwd);
        var dataDir = Folders.Data(options.DataDir, machine.Variable("NOKRA_DATA_DIR"), cwd);

        GameHost host;
        try
        {
            host = new GameHost(new GameHostOptions { DataDir = dataDir, ContentRoot = contentDir, Seed = options.Seed });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            machine.Error.WriteLine($"Cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        using (host)
        {
            if (options.Script != null && options.Window == null)
            {
                // a script without a window plays headless: no font, no display needed
                GameApp.Install(host);
                GalleryScene.Register(host.World);
                if (options.Scene != null)
                {
                    if (!host.World.HasScene(options.Scene))
                    {
                        machine.Error.WriteLine($"There is no scene '{options.Scene}'. Scenes: {string.Join(", ", host.World.SceneNames)}");
                        return 2;
                    }
                    host.StartScene(options.Scene);
                }
                return ScriptRunner.Run(host, options.Script, machine.Out);
            }

            var font = FontLocator.Find(
                FontLocator.Candidates(options.FontPath, machine.Variable("NOKRA_FONT"),
                    host.Settings.GetString(FontLocator.SettingKey), machine.Fontconfig, machine.WellKnownFonts),
                message => Nokra.Engine.Log.Warn(message));
            if (font == null)
            {
                machine.Error.WriteLine(FontLocator.InstallHint);
                return 3;
            }
            Nokra.Engine.Log.Info($"Font: {font.Path}" + (font.FaceCount > 1 ? $" (face {font.Face})" : ""));

            GameApp.Install(host);
            GalleryScene.Register(host.World);
            var scene = options.Scene ?? GameApp.FirstScene(host);
            if (!host.World.HasScene(scene))
            {
                machine.Error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", host.World.SceneNames)}");
                return 2;
            }
            return machine.Play(host, font, options, scene);
        }
    }
}

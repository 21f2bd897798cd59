using Nokra.Desktop.Fonts;
using Nokra.Desktop.Gallery;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game;
using Nokra.Game.Authoring;
using Nokra.Game.Scripting;

namespace Nokra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        MemoryTuning.Apply();
        return Run(args, new Machine());
    }

    /// <summary>What the app asks of the machine (tests give their own, without a window).</summary>
    public class Machine
    {
        public virtual string? Variable(string name) => Environment.GetEnvironmentVariable(name);
        public virtual IEnumerable<FontCandidate> Fontconfig() => FontLocator.FromFontconfig();
        public virtual IEnumerable<string> WellKnownFonts => FontLocator.WellKnown;
        public virtual TextWriter Out => Console.Out;
        public virtual TextWriter Error => Console.Error;
        /// <summary>Starts opening the window (the graphics take a while to start).</summary>
        public virtual void OpenWindow(DesktopOptions options) => DesktopWindow.OpenWindow(options);
        /// <summary>Closes a window opened for nothing (the game could not start).</summary>
        public virtual void CloseWindow() => DesktopWindow.CloseWindow();
        /// <summary>Tells the player in the window why the game cannot start, until they close it.</summary>
        public virtual void ShowMessage(string title, string body, DesktopOptions options) => MessageWindow.Show(title, body, options);
        /// <summary>Readies the game for its window: sound, the first scene. Runs beside the window's start.</summary>
        public virtual void Ready(GameHost host, FontFile font, DesktopOptions options, string scene) => DesktopWindow.Ready(host, font, options, scene);
        /// <summary>Starts opening the sound device, beside the rest of the start; <see cref="Ready"/> takes it.</summary>
        public virtual void StartAudio(GameHost host) => DesktopWindow.StartAudio(host);
        /// <summary>Plays in the window; returns the exit code.</summary>
        public virtual int Play(GameHost host, FontFile font, DesktopOptions options, string scene)
            => options.Script is { } script
                ? new DesktopWindow(host, font, options).RunScript(script, Out)
                : new DesktopWindow(host, font, options).Run();
    }

    public static int Run(string[] args, Machine machine)
    {
        StartTrace.Mark("main");
        var options = CommandLine.Parse(args, out var error);
        StartTrace.Mark("command line read");
        if (options == null)
        {
            machine.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            machine.Out.WriteLine(options.HelpText);
            return 0;
        }
        if (options.Version)
        {
            machine.Out.WriteLine($"Nokra {GameVersion.Number}");
            return 0;
        }
        switch (options.Command)
        {
            case DesktopCommand.Lint: return AuthorTools.Lint(options, machine);
            case DesktopCommand.Map: return AuthorTools.Map(options, machine);
            case DesktopCommand.Autoplay: return AuthorTools.Autoplay(options, machine);
        }

        if (options.Script != null && options.Window == null)
        {
            // a script without a window plays headless: no font, no display needed
            var (host, folderLock, code) = NewHost(options, machine);
            if (host == null) return code;
            using (folderLock)
            using (host)
            {
                InstallScenes(host);
                if (options.Scene != null)
                {
                    if (!CheckScene(host, options.Scene, machine)) return 2;
                    host.StartScene(options.Scene);
                }
                using var watcher = Watch(host, options);
                return ScriptRunner.Run(host, options.Script, machine.Out);
            }
        }

        StartupProfile(options, machine);
        StartTrace.Mark("profile started");
        // fontconfig answers from processes of its own: asked from the first moment, beside the rest
        // (not when the player named a font: it comes first, and then fontconfig is never asked)
        var fontconfig = options.FontPath == null && string.IsNullOrWhiteSpace(machine.Variable("NOKRA_FONT"))
            ? Task.Run(() => { var l = machine.Fontconfig().ToList(); StartTrace.Mark("fontconfig answered"); return l; })
            : null;
        // the game gets ready (stores, font, scenes, its first step) while the window opens
        var prepared = Task.Run(() => Prepare(options, machine, fontconfig));
        machine.OpenWindow(options);
        StartTrace.Mark("window open");
        var p = prepared.Result;
        StartTrace.Mark("prepared");
        using (p.Lock)
        {
            if (p.Host == null || p.Font == null)
            {
                // the terminal has had its line; a player who started the game from a menu sees it too
                if (p.Exit == FontMissingExit) machine.ShowMessage(MessageWindow.FontTitle, MessageWindow.FontBody(), options);
                machine.CloseWindow();
                p.Host?.Dispose();
                return p.Exit;
            }
            using (p.Host)
            using (Watch(p.Host, options))
            {
                var exit = machine.Play(p.Host, p.Font, options, p.Scene);
                Nokra.Game.Adventure.EventStore.AwaitBackgroundRead(p.Host);
                return exit;
            }
        }
    }

    private static ContentWatcher? Watch(GameHost host, DesktopOptions options)
        => options.Watch && host.World.FindObjectOfType<LiveReload>() is { } reload ? ContentWatcher.Start(host.Content.Root, reload) : null;

    /// <summary>The exit code of a start without a Japanese font.</summary>
    public const int FontMissingExit = 3;

    private sealed record Prepared(GameHost? Host, DataFolderLock? Lock, FontFile? Font, string Scene, int Exit);

    private static Prepared Prepare(DesktopOptions options, Machine machine, Task<List<FontCandidate>>? fontconfig)
    {
        StartTrace.Mark("prepare");
        var (host, folderLock, code) = NewHost(options, machine);
        StartTrace.Mark("host");
        if (host == null) return new Prepared(null, null, null, "", code);
        // a first launch's title gives a weapon at its first step: the JSON of the stored records and
        // templates is learnt on a spare core meanwhile. Other starts learn each record where it is first
        // used: what the library keeps of records no screen of the run reads is some 2 MiB
        if ((options.Scene ?? "Title") == "Title" && Nokra.Game.JsonWarmup.FirstLaunch(host.Settings)) _ = Task.Run(Nokra.Game.JsonWarmup.Run);
        // the saved screen's cipher key is derived on a spare core meanwhile: "つづきから" finds it ready
        host.Save.DeriveKeyAhead(Nokra.Game.Core.SaveKeys.NowKey);
        machine.StartAudio(host);
        // the font is found and read beside the scenes' setting up (what it says goes to the game's log)
        var setting = host.Settings.GetString(FontLocator.SettingKey);
        var finding = Task.Run(() =>
        {
            host.MakeCurrent();
            var found = FontLocator.Find(
                FontLocator.Candidates(options.FontPath, machine.Variable("NOKRA_FONT"), setting,
                    () => fontconfig?.Result ?? machine.Fontconfig(), machine.WellKnownFonts),
                message => Nokra.Engine.Host.Log.Warn(message));
            if (found != null) Nokra.Engine.Host.Log.Info($"Font: {found.Path}" + (found.FaceCount > 1 ? $" (face {found.Face})" : ""));
            StartTrace.Mark("font found");
            return found;
        });
        // whether the story folder can be played at all is seen to beside the scenes' setting up
        ContentProblem? problem = null;
        var checking = options.Scene == GalleryScene.Name ? Task.CompletedTask : host.InBackground(() => problem = ContentProblem.Find(host.Content));
        InstallScenes(host, readStoryInBackground: true);
        StartTrace.Mark("scenes installed");
        var scene = options.Scene ?? GameApp.FirstScene(host);
        checking.Wait();
        // a story folder that cannot be played says so in the window, in Japanese and English
        if (scene != GalleryScene.Name && ContentProblem.Install(host, problem) is { } problemScene) scene = problemScene;
        StartTrace.Mark("content checked");
        var font = finding.Result;
        if (font == null)
        {
            machine.Error.WriteLine(FontLocator.InstallHint);
            return new Prepared(host, folderLock, null, "", FontMissingExit);
        }
        if (!CheckScene(host, scene, machine)) return new Prepared(host, folderLock, null, "", 2);
        StartTrace.Mark("scene checked");
        try { machine.Ready(host, font, options, scene); }
        catch (Exception e)
        {
            // the scene's own fault: the window still opens on what was built, and the log says why
            Nokra.Engine.Host.Log.Error($"Starting the scene '{scene}' failed: {e}");
        }
        return new Prepared(host, folderLock, font, scene, 0);
    }

    /// <summary>A player's game hands store addresses to the desktop's handler; scripted and counted
    /// runs (tests, screenshots) only note them, so no browser ever opens behind a test.</summary>
    public static IUrlOpener OpenerFor(DesktopOptions options)
        => options.Script == null && options.Frames == null ? new SystemUrlOpener() : new RecordingUrlOpener();

    /// <summary>The methods the last start compiled are compiled again on the spare cores from the first
    /// moment, beside the window's start, instead of one by one as the first frames reach them; the list
    /// is kept with the log files (a first start, or a folder that cannot be written, only goes without).</summary>
    private static void StartupProfile(DesktopOptions options, Machine machine)
    {
        try
        {
            var dataDir = DataFolder.Resolve(options.DataDir, machine.Variable, DataFolder.CurrentPlatform,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            var dir = Path.Combine(dataDir, GameLog.Folder);
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>The game's host on its data folder, which it holds locked while it runs (a second
    /// copy of the game on the same folder is refused).</summary>
    private static (GameHost? host, DataFolderLock? folderLock, int code) NewHost(DesktopOptions options, Machine machine)
    {
        var cwd = Directory.GetCurrentDirectory();
        var contentDir = Folders.Content(options.ContentDir, machine.Variable("NOKRA_CONTENT"), AppContext.BaseDirectory, cwd);
        var dataDir = DataFolder.Resolve(options.DataDir, machine.Variable, DataFolder.CurrentPlatform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (!DataFolder.TryLock(dataDir, out var folderLock, out var refusal))
        {
            machine.Error.WriteLine(refusal);
            return (null, null, 2);
        }
        try
        {
            // the log file lives in the data folder; the terminal hears only warnings and errors, once each
            var log = GameLog.Open(dataDir, options.Verbose, machine.Error, $"Nokra {GameVersion.Number} starts ({System.Runtime.InteropServices.RuntimeInformation.OSDescription})");
            var host = new GameHost(new GameHostOptions { DataDir = dataDir, ContentRoot = contentDir, Seed = options.Seed, UrlOpener = OpenerFor(options), LogSink = log.Write });
            host.Disposed += log.Dispose;
            if (folderLock.Unwritable != null) host.Journal.Health.Failed(folderLock.Unwritable);
            return (host, folderLock, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock.Dispose();
            machine.Error.WriteLine($"Cannot use the data folder {dataDir}: {e.Message}");
            return (null, null, 2);
        }
    }

    private static void InstallScenes(GameHost host, bool readStoryInBackground = false)
    {
        GameApp.Install(host, leaveOut: null, readStoryInBackground);
        // F5 reads the story again in any game; --watch also follows the author's saves
        LiveReload.Install(host);
        GalleryScene.Register(host.World);
    }

    private static bool CheckScene(GameHost host, string scene, Machine machine)
    {
        if (host.World.HasScene(scene)) return true;
        machine.Error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", host.World.SceneNames)}");
        return false;
    }
}

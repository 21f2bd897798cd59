using Nokra.Engine.Content;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>
/// A story folder the game cannot play at all (missing, unreadable, without its Events folder or without a
/// single story node that reads): instead of a title over nothing, the window shows a card that says so in
/// Japanese and in English, names the folder and how to point the game at another, and quits on its button,
/// Enter or Esc. The log and the terminal keep their own lines about it.
/// </summary>
public sealed record ContentProblem(string Japanese, string English)
{
    public const string SceneName = "ContentProblem";
    public const string Heading = "物語のデータを読み込めません", EnglishHeading = "The story files cannot be read";
    public const string QuitName = "btn_quit", QuitCaption = "終了する  Quit";

    /// <summary>What is wrong with the content folder, or null when the game can play it.</summary>
    public static ContentProblem? Find(ContentStore content, Adventure.EventStore? events = null)
    {
        var root = content.Root;
        if (!Directory.Exists(root))
            return new($"物語のフォルダ {root} がありません。",
                $"The story folder {root} does not exist.");
        try { _ = Directory.EnumerateFileSystemEntries(root).FirstOrDefault(); }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return new($"物語のフォルダ {root} を開けません（{e.Message}）。",
                $"The story folder {root} cannot be opened ({e.Message}).");
        }
        if (content.List(Adventure.EventStore.EventsFolder, recursive: true, ".json").Count == 0)
            return new($"物語のフォルダ {root} に Events フォルダ（物語の .json ファイル）がありません。",
                $"The story folder {root} has no Events folder with the story's .json files.");
        if (events == null ? !Adventure.EventStore.HasReadableNode(content) : !events.Keys.Any())
            return new($"物語のフォルダ {root} の Events に、読める物語のノードがひとつもありません。詳しくはログを見てください。",
                $"Not one story node in the Events folder of {root} could be read; the log says why.");
        return null;
    }

    /// <summary>When the host's content cannot be played: registers the scene that says so and returns its
    /// name (its reason also goes to the log file); else null.</summary>
    public static string? Install(GameHost host)
    {
        host.MakeCurrent();
        // a story with one node that reads is played; the whole story is read (and its mistakes logged) beside the first frames
        return Install(host, Find(host.Content));
    }

    /// <summary>The same with what <see cref="Find"/> said of the host's content.</summary>
    public static string? Install(GameHost host, ContentProblem? problem)
    {
        if (problem == null) return null;
        Log.Info("The story cannot be played: " + problem.English);
        host.World.RegisterScene(SceneName, w => problem.Build(w));
        return SceneName;
    }

    public const string Advice = "別の物語のフォルダを使うときは、その場所を --content に続けて書いて起動してください。";
    public const string EnglishAdvice = "Start the game with --content FOLDER (or the NOKRA_CONTENT variable) to name another story folder.";

    /// <summary>The card over the night: both languages, the folder, and the quit button.</summary>
    public void Build(World world)
    {
        world.Clock.TargetFrameRate = 30;
        var canvas = world.CreateRoot("Canvas").Place(0, 0, Canvas.Width, Canvas.Height);
        Ui.Box(canvas, "night", 0, 0, Canvas.Width, Canvas.Height, Palette.Night, radius: 0, blocksTaps: false);
        var card = Ui.Box(canvas, "problemCard", 30, 150, Canvas.Width - 60, 620, Palette.Paper, Palette.PaperEdge, 14).Node;
        float w = Canvas.Width - 60 - 48;
        Ui.Text(card, "problemHeading", Heading, 24, 24, w, 40, 26, Palette.Ink, TextAnchor.MiddleCenter, bestFit: true);
        Ui.Text(card, "problemText", Japanese + "\n" + Advice, 24, 76, w, 190, 19, Palette.Ink, bestFit: true);
        Ui.Box(card, "problemRule", 24, 276, w, 2, Palette.PaperEdge, radius: 0, blocksTaps: false);
        Ui.Text(card, "problemHeadingEnglish", EnglishHeading, 24, 292, w, 36, 24, Palette.Ink, TextAnchor.MiddleCenter, bestFit: true);
        Ui.Text(card, "problemTextEnglish", English + "\n" + EnglishAdvice, 24, 336, w, 180, 18, Palette.Ink, bestFit: true);
        Ui.Button(card, QuitName, QuitCaption, (Canvas.Width - 60 - 240) / 2, 620 - 90, 240, 64,
            () => GameHost.Current?.RequestExit(), Palette.MenuButton(24));
        var back = BackKeyTable.For(world);
        back.WhenNothingIsOpen = () => GameHost.Current?.RequestExit();
    }
}

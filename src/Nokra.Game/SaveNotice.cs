using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>
/// Tells the player, once each time it starts happening, that the data folder takes no writes (a full disk,
/// a read-only or removed folder): a paper card over the top of the current screen for a few seconds. The game
/// goes on from memory and tries again at the next save; the log has the details.
/// </summary>
public static class SaveNotice
{
    public const string NodeName = "saveNotice";
    public const float ShownSeconds = 6f;
    public const string Text = "セーブデータを書き込めません。\nディスクの空きとフォルダの書き込み権限を確かめてください。ゲームはこのまま続けられ、次のセーブでもう一度書き込みます。";
    public const string ReadOnlyText = "データフォルダが読み取り専用のため、セーブできません。\nゲームはこのまま遊べますが、終了すると進み具合は残りません。";
    public const string BackText = "セーブデータを書き込めるようになりました。";

    public static void Install(GameHost host)
    {
        bool pending = host.Journal.Health.Problem != null;
        string? shownFor = null;
        // the first screen shows a problem found before it was built (a read-only folder at the start)
        host.World.SceneLoaded += _ =>
        {
            if (!pending || host.Journal.Health.Problem is not { } p) return;
            pending = false;
            host.Post(() => Show(host.World, p));
            shownFor = p;
        };
        host.Journal.Health.Changed += problem =>
        {
            if (problem == null)
            {
                if (shownFor != null) host.Post(() => Show(host.World, null));
                shownFor = null;
                return;
            }
            if (host.World.ActiveScene.Length == 0) { pending = true; return; }
            shownFor = problem;
            host.Post(() => Show(host.World, problem));
        };
    }

    private static void Show(World world, string? problem)
    {
        var text = problem == null ? BackText : problem.Contains("read-only", StringComparison.Ordinal) ? ReadOnlyText : Text;
        PaperNotice.Show(world, NodeName, text, 30, 24, Canvas.Width - 60, problem == null ? 70 : 150, 18, 12, 19, TextAnchor.MiddleLeft, ShownSeconds);
    }
}

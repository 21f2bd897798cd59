using Nokra.Engine.Audio;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Core;

namespace Nokra.Tests.Adventure;

/// <summary>The game scene over the fixture story, with a living character written in before it starts.</summary>
public sealed class Play : IDisposable
{
    public TestGame Game { get; }
    public RecordingAudio Audio { get; private set; } = new();

    private Play(TestGame game) { Game = game; }

    /// <summary>A character of 100 HP, 500 gold and 10 in every attribute; <paramref name="setup"/> runs
    /// on the stores before the scene starts.</summary>
    public static Play Start(Action? setup = null, bool living = true, string? content = null, int seed = 1, string? dataDir = null,
        IReadOnlyCollection<string>? without = null)
    {
        var game = TestGame.Start(scene: null, content: content ?? Fixtures.Story("tales"), seed: seed, dataDir: dataDir, without: without);
        var p = new Play(game);
        if (living) WriteCharacter();
        setup?.Invoke();
        p.Begin();
        return p;
    }

    private void Begin()
    {
        Audio = new RecordingAudio();
        Game.Host.Audio = Audio;
        Game.Host.StartScene("Game");
        Game.RunFrames(1);
    }

    /// <summary>A kill and a restart of the app on the same data folder.</summary>
    public void Relaunch(Action? beforeStart = null)
    {
        Game.Relaunch(scene: "Blank");
        beforeStart?.Invoke();
        Begin();
    }

    public static void WriteCharacter() => TestCharacter.Adventurer();

    public GameManager GM => Game.World.FindIncludingInactive("GameManager")!.Get<GameManager>()!;
    public ButtonWindowManager Choices => GM.buttonWindowManager;
    public string MainText => GM.textWindowManager.textController.getText();
    public string Shown => GM.textWindowManager.textController.uiText.text;
    public string Speaker => GM.textWindowManager.cText.text;
    public IReadOnlyList<ChoiceButton> Buttons => ChoiceButton.Visible(Game.World);
    public IReadOnlyList<string> Captions => Buttons.Select(b => b.btn.text).ToList();

    /// <summary>Waits out the tap lock (0.6 s) and the reveal.</summary>
    public void Settle() => Game.RunSeconds(1.0);

    /// <summary>Loads a key as a tap would, with the lock open.</summary>
    public void Load(string key)
    {
        Choices.isBtnTouchable = true;
        GM.load(key);
        Game.RunFrames(1);
    }

    /// <summary>Taps a visible choice by caption, then settles.</summary>
    public void Choose(string caption)
    {
        Game.Tap(caption);
        Settle();
    }

    public Node? TagNode => Game.World.FindIncludingInactive("PlacementTagPos")!.Children.FirstOrDefault(c => c.ActiveSelf && !c.IsDestroyed);
    public string? TagText => TagNode?.Get<PlacementTag>()?.text.text;

    public void Dispose() => Game.Dispose();
}

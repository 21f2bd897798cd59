using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Tests.Resume;

/// <summary>
/// One thing the player does in a play session: tap a button by its caption or an object by its name,
/// choose the n-th choice, wait, run frames, press a key, or fight. After a step the harness lets the
/// screen come to rest before it looks (see <see cref="ResumeHarness"/>). <see cref="Shows"/> names a
/// text the straight run must show after the step, so a session cannot wander off unnoticed.
/// </summary>
public sealed class Step
{
    private readonly Action<TestGame> act;
    private Step(string name, Action<TestGame> act) { Name = name; this.act = act; }

    public string Name { get; }
    /// <summary>Texts the straight run shows after this step (a part of a screen line each).</summary>
    public IReadOnlyList<string> Expected { get; private set; } = Array.Empty<string>();

    public Step Shows(params string[] fragments) => new(Name, act) { Expected = Expected.Concat(fragments).ToArray(), Draws = Draws };

    /// <summary>The first random draws this step makes, in every run alike (a roll that must succeed, say:
    /// a percentage roll succeeds with the draw 0).</summary>
    public IReadOnlyList<int> Draws { get; private set; } = Array.Empty<int>();

    public Step Drawing(params int[] draws) => new(Name + " drawing " + string.Join(",", draws), act) { Expected = Expected, Draws = draws };

    internal void Act(TestGame g) => act(g);

    public override string ToString() => Name;

    /// <summary>Anything else done to the running game, by name (for tests of the harness itself).</summary>
    public static Step Do(string name, Action<TestGame> act) => new(name, act);

    public static Step Tap(string caption) => new("tap " + caption, g => g.Tap(caption));
    public static Step TapNode(string name) => new("tapname " + name, g => g.TapNode(name));
    public static Step Wait(double seconds) => new($"wait {seconds}", g => g.RunSeconds(seconds));
    public static Step Frames(int n) => new($"frames {n}", g => g.RunFrames(n));
    public static Step Key(Key key) => new("key " + key, g => { g.Host.PressKey(key); g.Host.Step(); });

    /// <summary>Taps the n-th visible choice (1-based).</summary>
    public static Step Choose(int n) => new($"choose {n}", g => g.Choose(n));

    /// <summary>Fights the running battle to its end: each time the attack gauge is full the attack
    /// button is tapped; with <paramref name="attack"/> false the player only stands there. Ends once
    /// the enemy or the player has fallen and the battle shows its result panel.</summary>
    public static Step Fight(bool attack = true) => new(attack ? "fight" : "stand and take it", g =>
    {
        var end = g.Host.Clock.Time + 300;
        while (g.Host.Clock.Time < end)
        {
            var bm = g.World.FindObjectOfType<BattleManager>() ?? throw new InvalidOperationException("no battle is running");
            if (!bm.isBattle && (bm.WinPanel.ActiveSelf || bm.GameOVerPanel.ActiveSelf)) return;
            if (bm.isBattle && attack && bm.AP >= WeaponManager.getWeaponMaxPowerGage(bm.weapon))
            {
                g.Tap("攻撃");
                continue;
            }
            g.Host.Step();
        }
        throw new InvalidOperationException("the fight did not end in 300 s of game time");
    });
}

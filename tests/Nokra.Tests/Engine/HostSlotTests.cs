/*
 * Checks that state reached through a host, or through static members such as GameManager.state,
 * belongs to one game. Static access resolves to the host last made current, so the tests call
 * MakeCurrent before they read or write. Two hosts are alive in every test, and any sharing would
 * show as one game's value appearing in the other.
 */
using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>Per-game state is kept by the game's host: one instance per host, never shared between
/// two games alive at once, on one thread or on two.</summary>
public class HostSlotTests
{
    private sealed class Counter { public int n; }

    [Fact]
    public void A_slot_is_made_once_per_host_and_two_hosts_never_share_one()
    {
        using var a = new EngineHost();
        using var b = new EngineHost();
        var made = 0;
        var first = a.Host.Slot(_ => { made++; return new Counter(); });
        Assert.Same(first, a.Host.Slot<Counter>());
        // The slot is already filled, so this factory must not run; the count of 1 below proves
        // it.
        Assert.Same(first, a.Host.Slot(_ => { made++; return new Counter(); }));
        Assert.Equal(1, made);
        Assert.NotSame(first, b.Host.Slot<Counter>());
    }

    [Fact]
    public void Two_games_on_one_thread_keep_their_own_music_emitter_and_game_mode()
    {
        using var a = new EngineHost();
        using var b = new EngineHost();
        a.Host.MakeCurrent();
        var emitterA = BGM.getMusicEmitter();
        GameManager.state = Mode.Battle;
        b.Host.MakeCurrent();
        // Battle was written while the other host was current, so this game still reads its
        // starting mode.
        Assert.Equal(Mode.Adventure, GameManager.state);
        var emitterB = BGM.getMusicEmitter();
        Assert.NotSame(emitterA, emitterB);
        Assert.Same(b.Host.World, emitterB.World);
        a.Host.MakeCurrent();
        Assert.Same(emitterA, BGM.getMusicEmitter());
        Assert.Equal(Mode.Battle, GameManager.state);
    }

    [Fact]
    public void Two_games_on_two_threads_each_see_their_own_state()
    {
        using var a = new EngineHost();
        using var b = new EngineHost();
        // Both threads must reach both waits, as neither is let through until the other arrives.
        var barrier = new Barrier(2);
        Mode Run(GameHost h, Mode mine)
        {
            // Called inside the task, since the current host has to be set on the thread that
            // reads the state.
            h.MakeCurrent();
            GameManager.state = mine;
            barrier.SignalAndWait();   // both have written before either reads
            var seen = GameManager.state;
            barrier.SignalAndWait();
            return seen;
        }
        var ta = Task.Run(() => Run(a.Host, Mode.Battle));
        var tb = Task.Run(() => Run(b.Host, Mode.Adventure));
        Assert.Equal(Mode.Battle, ta.GetAwaiter().GetResult());
        Assert.Equal(Mode.Adventure, tb.GetAwaiter().GetResult());
    }
}

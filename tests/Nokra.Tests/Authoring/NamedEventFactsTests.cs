using Nokra.Engine.Storage;
using Nokra.Game.Adventure;
using Nokra.Game.Authoring;
using Nokra.Game.Core;
using Nokra.Tests.Adventure;
using Xunit;

namespace Nokra.Tests.Authoring;

/// <summary>What lint believes each special event loads, held to what the game's event does.</summary>
public class NamedEventFactsTests
{
    /// <summary>Every node a loading event may load, and the key of that event.</summary>
    public static TheoryData<string, string> Loads()
    {
        var data = new TheoryData<string, string>();
        foreach (var fact in NamedEventFacts.All.Where(f => f.AlwaysLoads))
            foreach (var load in fact.Loads)
                data.Add(fact.Key, load.Key);
        return data;
    }

    /// <summary>Makes a need true in the stores, as the story would.</summary>
    private static void MakeTrue(Need n)
    {
        var settings = SettingsStore.Current;
        switch (n.Kind)
        {
            case NeedKind.Marker:
                settings.SetInt(n.Name, n.Name is "right" or "left" ? GameManager.TowerCleared : 1);
                break;
            case NeedKind.Grade:
                for (int i = 0; i < Math.Min(n.Value, 5); i++) settings.SetInt("bosCode" + i, 1);
                if (n.Value == 6) settings.SetInt("left", GameManager.TowerCleared);
                break;
            case NeedKind.Armour:
                Player.Armor = new Armor { Base = new ArmorBase { Name = n.Name } };
                break;
        }
    }

    [Theory, MemberData(nameof(Loads))]
    public void The_event_loads_each_node_lint_says_it_may_under_its_condition(string key, string expected)
    {
        var fact = NamedEventFacts.Of(key)!;
        var load = fact.Loads.Single(l => l.Key == expected);
        var fetched = new List<string>();
        using var p = Play.Start(() =>
        {
            foreach (var n in load.Needs) MakeTrue(n);
            // the junk seller takes what he can: with little gold he sends the player away
            if (expected == "ce/7/mon") Player.Gold = 1;
        });
        EventStore.Current.Fetched += (k, _) => fetched.Add(k);
        p.Load("sp/" + key);
        Assert.Contains(expected, fetched, StringComparer.OrdinalIgnoreCase);
        // and no other of the event's nodes
        Assert.DoesNotContain(fetched, k => fact.Loads.Any(l => l.Key != expected && string.Equals(l.Key, k, StringComparison.OrdinalIgnoreCase)));
    }
}

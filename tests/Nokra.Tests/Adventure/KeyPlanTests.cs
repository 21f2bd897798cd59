using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>An event key's instruction, read from the key alone: no scene, no store.</summary>
public class KeyPlanTests
{
    public static TheoryData<string, KeyPlanKind, string, string, string, string, string> Keys => new()
    {
        // key, kind, flag, on, off, leave, find
        { "forest/3", KeyPlanKind.Node, "", "", "", "", "" },
        { "", KeyPlanKind.Node, "", "", "", "", "" },
        { "cave/door/@", KeyPlanKind.FlagBranch, "door", "cave/door/on", "cave/door/off", "", "" },
        { "@", KeyPlanKind.Node, "", "", "", "", "" },                               // no "/@": a plain key
        { "inn/?CHP", KeyPlanKind.Rest, "", "", "", "inn/@", "" },
        { "inn/?EXP", KeyPlanKind.Recall, "", "", "", "inn/@", "" },
        { "well/12/#", KeyPlanKind.HiddenFind, "12", "", "", "", "well/12/find" },
        { "well/-3/#", KeyPlanKind.HiddenFind, "-3", "", "", "", "well/-3/find" },
        { "well/x/#", KeyPlanKind.HiddenFind, "", "", "", "", "" },                  // no number: no find
        // "/@" is read first, then "/?CHP", "/?EXP", "/#"
        { "a/?CHP/@", KeyPlanKind.FlagBranch, "?CHP", "a/?CHP/on", "a/?CHP/off", "", "" },
        { "a/?EXP/?CHP", KeyPlanKind.Rest, "", "", "", "a/?EXP/@", "" },
        { "a/7/#/?EXP", KeyPlanKind.Recall, "", "", "", "a/7/#/@", "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_names_its_instruction_and_the_keys_it_leads_to(string key, KeyPlanKind kind, string flag, string on, string off, string leave, string find)
    {
        var plan = KeyPlan.Of(key);
        Assert.Equal((kind, flag, on, off, leave, find), (plan.Kind, plan.Flag, plan.OnKey, plan.OffKey, plan.LeaveKey, plan.FindKey));
        Assert.Equal(kind == KeyPlanKind.HiddenFind && find.Length == 0, plan.IsMalformedFind);
        // the story graph's quick test for plain keys agrees with the full reading
        Assert.Equal(kind != KeyPlanKind.Node, KeyPlan.HasInstruction(key));
    }
}

/// <summary>The named events the game runs are the ones the story tools know about.</summary>
public class NamedEventTableTests
{
    [Fact]
    public void The_story_tools_know_every_named_event_and_no_other()
    {
        var game = GameManager.NamedEventKeys.Order(StringComparer.Ordinal).ToArray();
        var tools = Nokra.Game.Authoring.NamedEventFacts.All.Select(f => f.Key).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(game, tools);
    }
}

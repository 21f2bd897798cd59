using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>A letter's outline: a label with a dark-tag edge gives it to letters whose colour tag is too
/// dark to read on a dark panel (the rare items' pure blue), fading with the tag; every other letter keeps
/// the label's own outline, or none.</summary>
public class TagOutlineTests
{
    private static readonly Color Own = new(0, 0, 0, 1);
    private static readonly Color Edge = new(0.78f, 0.84f, 1f, 0.95f);

    public static TheoryData<string?, bool, bool, float> Letters => new()
    {
        // tag of the letter (null: the label's colour), label has an outline, label has a dark-tag edge, expected: edge's alpha (-1: own outline, -2: none)
        { "#0000FFFF", true, true, 0.95f },                 // rare blue: the pale edge
        { "#0000FFAA", true, true, 0.95f * 0xAA / 255f },   // the log's second line: the edge fades with it
        { "#0000FF82", true, true, 0.95f * 0x82 / 255f },   // and the third
        { "#000000FF", true, true, 0.95f },                 // black text on a dark panel too
        { "#FF0000FF", true, true, -1 },                    // red damage numbers read as they are
        { "#9A00FFFF", true, true, -1 },                    // epic purple is lighter than the threshold
        { "#FFC000FF", true, true, -1 },                    // legendary gold
        { null, true, true, -1 },                           // an untagged letter
        { "#0000FFFF", true, false, -1 },                   // no dark-tag edge: the label's own outline
        { "#0000FFFF", false, true, 0.95f },                // a label without an outline still edges its blue
        { "#FF0000FF", false, true, -2 },                   // and nothing else
        { null, false, false, -2 },
    };

    [Theory]
    [MemberData(nameof(Letters))]
    public void A_dark_tagged_letter_takes_the_pale_edge_and_every_other_letter_the_labels_outline(string? tag, bool own, bool edge, float expected)
    {
        Color? colour = null;
        if (tag != null) { Assert.True(Color.TryParseHex(tag, out var c)); colour = c; }
        var got = Label.OutlineOf(colour, own ? Own : null, edge ? Edge : null);
        if (expected == -2) Assert.Null(got);
        else if (expected == -1) Assert.Equal(Own, got);
        else
        {
            Assert.NotNull(got);
            Assert.Equal((Edge.r, Edge.g, Edge.b), (got!.Value.r, got.Value.g, got.Value.b));
            Assert.Equal(expected, got.Value.a, 3);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0.0722f)]
    [InlineData(1f, 0f, 0f, 0.2126f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.214f)]   // mid grey is darker to the eye than half
    public void Luminance_is_the_lightness_the_eye_reads(float r, float g, float b, float expected)
        => Assert.Equal(expected, new Color(r, g, b).Luminance, 3);
}

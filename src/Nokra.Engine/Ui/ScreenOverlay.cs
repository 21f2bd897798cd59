using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// A picture drawn over the whole screen after every node, such as a scene fader's black or white
/// veil: stretched from the window's top-left to its bottom-right corner and tinted with
/// <see cref="color"/>. Overlays belong to no node's layout; add one with
/// <see cref="World.AddOverlay"/>. One with an <see cref="Owner"/> goes away with that node.
/// Overlays draw in the order they were added, and take no taps.
/// </summary>
public sealed class ScreenOverlay
{
    /// <summary>Resource path of the picture ("Sprites/white"), or null for a plain veil of <see cref="color"/>.</summary>
    public string? texture;
    public Color color = Color.white;
    /// <summary>Only visible overlays are drawn.</summary>
    public bool visible;
    public Node? Owner { get; init; }
}

using System.Numerics;

namespace Nokra.Engine.Ui;

/// <summary>The reference canvas every screen is laid out on: 540 × 960 pixels, y pointing down. The
/// window scales it to fit; taps and node positions are in its pixels.</summary>
public static class Canvas
{
    public const float Width = 540, Height = 960;
    public static Vector2 Size => new(Width, Height);
}

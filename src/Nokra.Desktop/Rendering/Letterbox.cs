using System.Numerics;
using Nokra.Engine.Ui;

namespace Nokra.Desktop.Rendering;

/// <summary>Fits the 540 × 960 canvas into a window of any shape: as large as fits, centred, with bars
/// on the sides or at the top and bottom.</summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight)
{
    public float Scale => Math.Max(1e-3f, Math.Min(WindowWidth / Canvas.Width, WindowHeight / Canvas.Height));
    public Vector2 Offset => new((WindowWidth - Canvas.Width * Scale) / 2, (WindowHeight - Canvas.Height * Scale) / 2);

    /// <summary>Canvas pixels to window pixels.</summary>
    public Matrix3x2 CanvasToScreen => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public bool InsideCanvas(Vector2 canvas) => canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= Canvas.Width && canvas.Y <= Canvas.Height;

    /// <summary>A window 9:16 that takes about 85 % of a monitor's height (and fits its width).</summary>
    public static (int width, int height) StartSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return ((int)Canvas.Width, (int)Canvas.Height);
        int h = (int)(monitorHeight * 0.85f);
        int w = (int)MathF.Round(h * Canvas.Width / Canvas.Height);
        if (w > monitorWidth * 0.95f) { w = (int)(monitorWidth * 0.95f); h = (int)MathF.Round(w * Canvas.Height / Canvas.Width); }
        return (Math.Max(w, 135), Math.Max(h, 240));
    }
}

using Nokra.Engine.Ui;

namespace Nokra.Desktop.Fonts;

/// <summary>Measures text with the font's own metrics, in canvas pixels, the same at any window size
/// (so a paragraph wraps the same in a small window and in full screen).</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    public FontMeasurer(FontFile font) { Font = font; }
    public FontFile Font { get; }
    public float Advance(int codePoint, float fontSize) => Font.AdvancePerEm(codePoint) * fontSize;
    public float LineHeight(float fontSize) => Font.LineHeightPerEm * fontSize;
}

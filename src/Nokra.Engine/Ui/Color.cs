/*
 * Holds a colour as four unclamped floats: channels outside 0 to 1 are stored as given, and only
 * Luminance and ToHex clamp them, on reading. TryParseHex and ToHex convert between this form and
 * hex text with eight bits per channel, so a round trip can shift a channel slightly.
 */
using System.Globalization;

namespace Nokra.Engine.Ui;

/// <summary>A colour with red, green, blue and alpha between 0 and 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>How light the colour looks (its relative luminance, 0 black … 1 white, alpha ignored):
    /// pure blue is 0.07, pure red 0.21, white 1.</summary>
    public float Luminance
    {
        get
        {
            // Undoes the sRGB curve so the weights below apply to linear light; a channel of 0.5
            // becomes about 0.214.
            static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Linear(Math.Clamp(r, 0, 1)) + 0.7152f * Linear(Math.Clamp(g, 0, 1)) + 0.0722f * Linear(Math.Clamp(b, 0, 1));
        }
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // An overshooting t, say 1.2, counts as 1, so the blend stays between the two colours.
        t = Math.Clamp(t, 0, 1);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // On failure the caller is left with white.
        color = white;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends full alpha so both lengths unpack alike: FF8000 becomes FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        // Clamping keeps each channel to two digits; 0.5 gives 127.5, rounded to 128, written 80.
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    }
}

using Nokra.Desktop.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

/// <summary>The limiter on the window's mixed output: a track alone passes untouched, an effect's
/// peak over loud music never reaches full scale, and the level comes back once the peak is past.</summary>
public class OutputLimiterTests
{
    private const int Rate = 44100;

    /// <summary>Interleaved stereo: a tone in both channels, left and right a little apart.</summary>
    private static float[] Tone(double seconds, double freq, double amp)
    {
        var n = (int)(seconds * Rate);
        var x = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            x[2 * i] = (float)(amp * Math.Sin(2 * Math.PI * freq * i / Rate));
            x[2 * i + 1] = (float)(amp * Math.Sin(2 * Math.PI * freq * i / Rate + 0.3));
        }
        return x;
    }

    [Theory]
    [InlineData(0.84)]   // a track mastered at its −1.5 dBFS ceiling
    [InlineData(0.25)]
    public void Music_under_the_knee_passes_sample_for_sample(double amp)
    {
        var x = Tone(0.5, 220, amp);
        var y = (float[])x.Clone();
        new OutputLimiter().Process(y, 2);
        Assert.Equal(x, y);
    }

    [Fact]
    public void An_effect_over_loud_music_stays_under_full_scale_and_the_music_comes_back()
    {
        var music = Tone(1.5, 110, 0.84);
        var fx = Tone(0.2, 1760, 0.84);
        var mix = (float[])music.Clone();
        var at = 2 * Rate / 4;  // the effect starts at 0.25 s
        for (int i = 0; i < fx.Length; i++) mix[at + i] += fx[i];
        Assert.True(mix.Max(Math.Abs) > 1.5f, "the fixture should sum well past full scale");

        var limiter = new OutputLimiter();
        // in device-sized pieces, as the audio thread hands them over
        for (int s = 0; s < mix.Length; s += 2 * 441) limiter.Process(mix.AsSpan(s, Math.Min(2 * 441, mix.Length - s)), 2);

        Assert.All(mix, v => Assert.True(Math.Abs(v) <= OutputLimiter.Knee + 1e-6f, $"{v} passes the knee"));
        // well within a second after the effect the music plays exactly as before
        var back = at + fx.Length + 2 * Rate * 6 / 10;
        Assert.Equal(music[back..], mix[back..]);
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void A_broken_sample_leaves_as_silence_and_does_not_silence_what_follows()
    {
        var x = Tone(0.1, 440, 0.5);
        x[10] = float.NaN; x[11] = float.PositiveInfinity;
        var expected = (float[])x.Clone();
        expected[10] = 0; expected[11] = 0;
        new OutputLimiter().Process(x, 2);
        Assert.Equal(expected, x);
    }
}

namespace Nokra.Desktop.Audio;

/// <summary>
/// The last stage of the game's sound, on the mixed output: the music is mastered just under −1 dBFS
/// and the effects too, so an effect's peak over a loud bar of music can add up past full scale. Below
/// the knee (−1 dBFS) every sample passes untouched, so a track alone plays exactly as its file; a sum
/// above it is turned down at once to the knee and the gain comes back over about 50 ms, so the device
/// never clips.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>The loudest sample that leaves: −1 dBFS.</summary>
    public const float Knee = 0.8912509f;
    private readonly float release;
    private float gain = 1f;

    public OutputLimiter(int sampleRate = 44100, float releaseSeconds = 0.05f)
    {
        // the gain's way back to 1: the rest of the distance shrinks to 1/e in releaseSeconds
        release = 1f - MathF.Exp(-1f / (Math.Max(1, sampleRate) * releaseSeconds));
    }

    /// <summary>The gain now (1 when nothing was loud lately).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++)
            {
                var a = samples[i + c];
                if (!float.IsFinite(a)) samples[i + c] = a = 0;
                peak = Math.Max(peak, Math.Abs(a));
            }
            gain += (1f - gain) * release;
            if (gain > 0.9999f) gain = 1f;  // within a thousandth of a decibel: back to untouched
            if (peak * gain > Knee) gain = Knee / peak;
            if (gain < 1f)
                for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }
}

namespace Nokra.Engine.Host;

/// <summary>
/// The game clock. Headless, time is frames ÷ frame rate computed in double precision from the last
/// change of the frame-rate target, never accumulated, so 90 frames at 30 fps are exactly 3 s. With a
/// window, the host feeds real elapsed time (frozen while the app is in the background).
/// </summary>
public sealed class Clock
{
    private int targetFrameRate = 30;
    private double rateChangedAt;
    private long framesAtRateChange;

    /// <summary>Seconds since the app started.</summary>
    public double Time { get; private set; }
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool VSync { get; set; }
    public bool RealTime { get; set; }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value <= 0) value = 60;
            if (value == targetFrameRate) return;
            rateChangedAt = Time;
            framesAtRateChange = FrameCount;
            targetFrameRate = value;
        }
    }

    /// <summary>Starts a headless frame: exactly one frame at the target rate.</summary>
    internal void AdvanceFrame()
    {
        FrameCount++;
        var t = rateChangedAt + (FrameCount - framesAtRateChange) / (double)targetFrameRate;
        DeltaTime = (float)(t - Time);
        Time = t;
    }

    /// <summary>Starts a real-time frame that lasted <paramref name="seconds"/>.</summary>
    internal void AdvanceFrame(double seconds)
    {
        FrameCount++;
        DeltaTime = (float)seconds;
        Time += seconds;
        rateChangedAt = Time;
        framesAtRateChange = FrameCount;
    }
}

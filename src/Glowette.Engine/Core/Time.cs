namespace Glowette.Engine;

/// <summary>
/// The one clock of the frame loop: scaled time and real (unscaled) time. Under a script or in
/// tests the clock steps by a fixed amount per frame so runs are reproducible.
/// </summary>
public static class Time
{
    /// <summary>Seconds of scaled time since the start.</summary>
    public static double TimeSinceStart { get; private set; }
    /// <summary>Seconds of real time since the start (unaffected by <see cref="TimeScale"/>).</summary>
    public static double RealTimeSinceStart { get; private set; }
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static long FrameCount { get; private set; }
    public static float TimeScale { get; set; } = 1f;

    /// <summary>When set, every frame advances by exactly this many seconds.</summary>
    public static float? FixedStep { get; set; }

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/> (ignored under a fixed step).</summary>
    public static void Advance(float realSeconds)
    {
        float dt = FixedStep ?? Math.Clamp(realSeconds, 0f, 0.25f);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        RealTimeSinceStart += dt;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }

    /// <summary>Back to zero (tests).</summary>
    public static void Reset()
    {
        TimeSinceStart = RealTimeSinceStart = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}

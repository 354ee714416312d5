namespace Platform.Core;

/// <summary>
/// Frame time of the current engine. Scaled values stop at <see cref="timeScale"/> 0; unscaled and
/// real-time values keep counting, also while the app is paused or minimised.
/// </summary>
public static class Time
{
    private static TimeState S => Engine.RequireCurrent().TimeState;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => (float)S.timeAsDouble;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartupAsDouble;
    public static int frameCount => S.frameCount;
    public static float fixedTime => (float)S.fixedTimeAsDouble;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static DateTime UtcNow => Engine.RequireCurrent().Clock.UtcNow;

    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "timeScale must be 0 or more");
            S.timeScale = value;
        }
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>The longest frame that time advances by on a real-time clock; longer stalls are clamped.</summary>
    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = value > 0 ? value : 0.1f;
    }

    public static int targetFrameRate
    {
        get => Application.targetFrameRate;
        set => Application.targetFrameRate = value;
    }
}

namespace Platform.Core;

/// <summary>The time values of one engine; read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public double timeAsDouble;
    public double unscaledTimeAsDouble;
    public double realtimeSinceStartupAsDouble;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public double fixedTimeAsDouble;
    public float maximumDeltaTime = 0.1f;
    public int frameCount;
    public bool inFixedTimeStep;
}

using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// Warns when the game has not finished a frame for <see cref="StallSeconds"/> while the window is focused
/// and not minimised: one warning per stall, and one info line when frames come again. <see cref="Check"/>
/// is called about once a second by the desktop watchdog's thread; it never throws.
/// </summary>
public sealed class FrameWatchdog
{
    private readonly Func<int> _frameCounter;
    private readonly Func<double> _clock;
    private readonly Func<bool> _active;
    private int _lastFrame;
    private double _lastFrameAt;
    private bool _stalled;

    public FrameWatchdog(Func<int> frameCounter, Func<double> clockSeconds, Func<bool> windowActive, float stallSeconds = 5f)
    {
        _frameCounter = frameCounter;
        _clock = clockSeconds;
        _active = windowActive;
        StallSeconds = stallSeconds > 0 ? stallSeconds : 5f;
        _lastFrame = frameCounter();
        _lastFrameAt = clockSeconds();
    }

    public float StallSeconds { get; }

    /// <summary>Raised with the stall's length when a warning is written (for the watchdog's own record).</summary>
    public event Action<double>? Stalled;
    public event Action? Recovered;

    public void Check()
    {
        try
        {
            int frame = _frameCounter();
            double now = _clock();
            if (frame != _lastFrame)
            {
                _lastFrame = frame;
                _lastFrameAt = now;
                if (_stalled)
                {
                    _stalled = false;
                    Log.Info("The game is finishing frames again.");
                    Recovered?.Invoke();
                }
                return;
            }
            if (!_active())
            {
                _lastFrameAt = now; // time in the background is no stall
                return;
            }
            double waited = now - _lastFrameAt;
            if (!_stalled && waited >= StallSeconds)
            {
                _stalled = true;
                Log.Warning($"The game has not finished a frame for {(int)waited} s");
                Stalled?.Invoke(waited);
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("frame watchdog: " + e.Message);
        }
    }
}

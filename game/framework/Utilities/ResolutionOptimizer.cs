/*
 * Measures the frame rate during level sessions and turns it into a render scale. Update averages
 * one ratio per window into AverageRatio; ResolutionSet, run when a session starts, applies the
 * lowest average seen so far and restarts the averaging. The component is enabled only between
 * session start and completion, so menus do not count. The ratios are shared statics, which
 * FPSDisplay reads.
 */
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.Utilities;

/// <summary>
/// Lowers the render resolution when the frame rate measured in one-second windows stays below the target.
/// The ratio is applied as the render scale, at most once per level session start, and it never rises again.
/// </summary>
public sealed class ResolutionOptimizer : Behaviour
{
    internal float _minRatio = 0.5f;
    internal int _targetFrameRate = 60;
    private bool _isFirstLevel = true;
    private float _minSetRatio = float.MaxValue;
    private float _width, _height;
    private float _targetWidth, _targetHeight;
    private float _timePassed, _totalRate;
    private int _count;
    private float _frameRate;
    private int _avg_ratioItemCount;

    private sealed class State
    {
        public float averageRatio;
        public float currentSetRatio = 1f;
        public Action? onUpdateCalls;
    }

    private static State S => EngineLocal<State>.Value;

    public static float AverageRatio { get => S.averageRatio; set => S.averageRatio = value; }
    public static float CurrentSetRatio { get => S.currentSetRatio; set => S.currentSetRatio = value; }
    private static Action? _onUpdateCalls { get => S.onUpdateCalls; set => S.onUpdateCalls = value; }

    protected override void Awake()
    {
        _onUpdateCalls = () =>
        {
            Floating3DItemOverlayUIsHandler.UpdateBorders();
            OverlayUI.UpdateOverlays();
        };
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
        LevelManager.LevelSessionCompleted += OnLevelSessionCompleted;
    }

    protected override void OnDestroy()
    {
        // The events belong to LevelManager and would otherwise go on calling this destroyed
        // component.
        LevelManager.LevelSessionStarted -= OnLevelSessionStarted;
        LevelManager.LevelSessionCompleted -= OnLevelSessionCompleted;
    }

    protected override void Start()
    {
        // The start size is the game area; measuring waits for a level session.
        _width = Screen.width;
        _height = Screen.height;
        enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        _timePassed += dt;
        // Sums the rate of each frame, so the window's result is a mean of rates: frames of 0.01 s
        // and 0.03 s give about 67, not 50.
        _totalRate += 1f / dt;
        _count++;
        if (_timePassed <= 1f) return;
        _frameRate = _totalRate / _count;
        _timePassed = 0;
        _totalRate = 0;
        _count = 0;
        // Scales the ratio in force by the speed reached: at ratio 1, 45 frames against a target
        // of 60 give 0.75.
        float r = CurrentSetRatio * _frameRate / _targetFrameRate;
        if (r <= _minRatio) r = _minRatio;
        int n = _avg_ratioItemCount;
        // Running mean without a stored sum: with n = 1, average 0.8 and r = 0.6 it gives 0.5 *
        // 1.4 = 0.7. The first window is taken as is, which avoids dividing by zero.
        AverageRatio = n == 0 ? r : n / (n + 1f) * (AverageRatio + r / n);
        _avg_ratioItemCount = n + 1;
    }

    private void OnLevelSessionStarted()
    {
        if (_isFirstLevel)
        {
            _isFirstLevel = false;
            Tweens.DelayedCall(1.5f, ResolutionSet).SetLink(sceneObject);
        }
        else ResolutionSet();
        enabled = true;
    }

    private void OnLevelSessionCompleted(object parameters) => enabled = false;

    public void ResolutionSet()
    {
        // Zero means that no window has been completed yet.
        if (AverageRatio <= 0f) return;
        // Keeps the lowest average: after 0.8, a later 0.9 still applies 0.8.
        if (_minSetRatio > AverageRatio) _minSetRatio = AverageRatio;
        float ratio = MathF.Max(_minSetRatio, _minRatio);
        _targetHeight = MathF.Min(_height, ratio * _height);
        _targetWidth = MathF.Min(_width, ratio * _width);
        CurrentSetRatio = ratio;
        // Cuts the width to whole pixels before forming the scale: 0.7 of 1125 is 787.5, so 787 /
        // 1125 is set.
        QualitySettings.renderScale = _width > 0 ? (int)_targetWidth / _width : ratio;
        _avg_ratioItemCount = 0;
        Tweens.DelayedCall(0.1f, () => _onUpdateCalls?.Invoke()).SetLink(sceneObject);
    }
}

using System.Numerics;
using Platform.Tweening;

namespace MiniGameSystem.Utilities;

/// <summary>
/// The handle of one running tween. It does not learn of the tween's natural completion: it reports a held,
/// running tween until it is cancelled.
/// </summary>
public sealed class TweenWrapper
{
    private readonly object? _gameObject;
    private Tween? _descr;
    private bool _isRunning;

    public TweenWrapper(Tween descriptor, object? gameObject)
    {
        _descr = descriptor;
        _gameObject = gameObject;
        _isRunning = true;
    }

    public object? AnimatedObject => _gameObject;
    public bool HasActiveTween => _descr is not null;
    public bool IsRunning => _isRunning;

    /// <summary>Cancels the held tween (running its completion when asked) and drops it; nothing when none is held.</summary>
    public void Cancel(bool callOnComplete)
    {
        if (_descr is null) return;
        _descr.Kill(callOnComplete);
        _descr = null;
        _isRunning = false;
    }

    public void Pause()
    {
        if (_descr is null) return;
        _descr.Pause();
        _isRunning = false;
    }

    public void Resume()
    {
        if (_descr is null) return;
        _descr.Play();
        _isRunning = true;
    }

    /// <summary>A new duration; the share already run is kept.</summary>
    public void SetTimer(float time)
    {
        if (_descr is null) return;
        float length = _descr.Duration(false);
        float share = length > 0f ? _descr.Elapsed(false) / length : 0f;
        _descr.ChangeDuration(time);
        if (share > 0f) _descr.Goto(share * time);
    }

    public void UpdateFromAndTo(float from, float to)
    {
        if (_descr is Tweener<float> f) f.ChangeValues(from, to);
        else UpdateFromAndTo(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f));
    }

    public void UpdateFromAndTo(Vector3 from, Vector3 to)
    {
        if (_descr is null) throw new InvalidOperationException("The wrapper holds no tween.");
        if (_descr is not Tweener<Vector3> v) throw new InvalidOperationException("The held tween does not animate a vector.");
        v.ChangeStartValue(from);
        v.ChangeEndValue(to);
    }
}

/// <summary>Helpers around tweens for the framework.</summary>
public static class LTweenExtension
{
    public static TweenWrapper GetWrapped(this Tween descriptor, object? gameObject) => new(descriptor, gameObject);

    /// <summary>Appends <paramref name="additionalOnComplete"/> after the tween's existing completion callbacks.</summary>
    public static T AddOnComplete<T>(this T descriptor, Action? additionalOnComplete) where T : Tween =>
        descriptor.AppendOnComplete(additionalOnComplete);
}

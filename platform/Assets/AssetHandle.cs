using Platform.Core;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>
/// A load started by <see cref="Assets.LoadAsync{T}"/>. It completes on the main thread on a later frame;
/// a routine can yield it to wait. Subscribing to <see cref="Completed"/> on a finished handle calls the
/// subscriber at once.
/// </summary>
public sealed class AssetHandle<T> : CustomYieldInstruction where T : class
{
    private Action<AssetHandle<T>>? _completed;

    internal AssetHandle(string address) => Address = address;

    public string Address { get; }
    public AssetStatus Status { get; private set; }
    public bool IsDone => Status != AssetStatus.None;

    /// <summary>The asset once succeeded; null while loading, after a failure or after release.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public override bool keepWaiting => !IsDone;

    /// <summary>Raised once on the main thread when the load ends, or at once for a finished handle.</summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Guard.Run(value, this, $"asset '{Address}' completed listener");
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>
    /// Runs <paramref name="then"/> once, when the load ends: at once (unguarded, as a plain call) for a finished
    /// handle, else on the main thread when it completes; a handle released first never calls it. There is
    /// nothing to unsubscribe: a completing handle lets its listeners go. Adds no delegate of its own.
    /// </summary>
    public void WhenDone(Action<AssetHandle<T>> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (IsDone) then(this);
        else _completed += then;
    }

    internal void Complete(T? result, string? error)
    {
        if (IsDone || !IsValid) return;
        Result = error is null ? result : null;
        Error = error;
        Status = error is null ? AssetStatus.Succeeded : AssetStatus.Failed;
        var listeners = _completed;
        _completed = null;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
            Guard.Run((Action<AssetHandle<T>>)d, this, $"asset '{Address}' completed listener");
    }

    internal bool MarkReleased()
    {
        if (!IsValid) return false;
        IsValid = false;
        Result = null;
        _completed = null;
        return true;
    }

    public override string ToString() => $"AssetHandle({Address}, {Status})";
}

using Platform.Core;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>The addressable assets of one engine (templates and data assets registered by the content) and the loads in flight.</summary>
public sealed class AssetCatalog : EngineSystem
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<(int Frame, Action Complete)> _pending = new();
    private readonly List<(int Frame, Action Complete)> _due = new();

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.MainThreadWork, 0, CompleteDue);

    public void Register(string address, object asset)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[address] = asset;
    }

    public void Register(Template template) => Register(template.Address, template);

    /// <summary>
    /// Registers an asset made on first use: <paramref name="factory"/> runs once, on the first
    /// <see cref="TryGet{T}"/> or <see cref="LoadAsync{T}"/> of the address, and its result stays registered
    /// (for content that is costly to generate and not needed at start-up).
    /// </summary>
    public void RegisterLazy(string address, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentNullException.ThrowIfNull(factory);
        _assets[address] = new LazyAsset(factory);
    }

    /// <summary>Whether the address holds an asset not made yet.</summary>
    public bool IsPending(string address) => _assets.TryGetValue(address, out var a) && a is LazyAsset;

    private sealed class LazyAsset(Func<object> factory)
    {
        public readonly Func<object> Factory = factory;
    }

    private bool TryResolve(string address, out object asset)
    {
        if (!_assets.TryGetValue(address, out asset!)) return false;
        if (asset is LazyAsset lazy)
        {
            asset = lazy.Factory() ?? throw new InvalidOperationException($"The asset made for '{address}' is null.");
            _assets[address] = asset;
        }
        return true;
    }

    public bool Unregister(string address) => _assets.Remove(address);

    public bool IsValidAddress(string? address) => address is not null && _assets.ContainsKey(address);

    public IEnumerable<string> Addresses => _assets.Keys;

    /// <summary>The asset at <paramref name="address"/> when it is registered and a <typeparamref name="T"/>
    /// (for data files that name their textures and meshes by address).</summary>
    public bool TryGet<T>(string? address, out T asset) where T : class
    {
        if (address is not null && TryResolve(address, out var found) && found is T typed)
        {
            asset = typed;
            return true;
        }
        asset = null!;
        return false;
    }

    /// <summary>Starts a load (from the main thread); it completes on a later frame.</summary>
    public AssetHandle<T> LoadAsync<T>(string address) where T : class
    {
        var handle = new AssetHandle<T>(address ?? "");
        T? result = null;
        string? error = null;
        if (address is null || !TryResolve(address, out var asset))
            error = $"No asset is registered at the address '{address}'.";
        else if (asset is T typed)
            result = typed;
        else
            error = $"The asset at '{address}' is a {asset.GetType().Name}, not a {typeof(T).Name}.";
        if (error is not null) Log.Warning($"Asset load failed: {error}");
        _pending.Add((Engine.TimeState.frameCount, () => handle.Complete(result, error)));
        return handle;
    }

    public void Release<T>(AssetHandle<T>? handle) where T : class
    {
        if (handle is null) return;
        if (!handle.MarkReleased()) Log.Warning($"Asset handle '{handle.Address}' was released twice.");
    }

    /// <summary>Completes the loads started on an earlier frame, so none completes inside the call that started it.</summary>
    private void CompleteDue()
    {
        if (_pending.Count == 0) return;
        int frame = Engine.TimeState.frameCount;
        // A compaction loop, not RemoveAll with a lambda: the lambda's captured frame would allocate on every call.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < frame) _due.Add(_pending[i]);
            else _pending[kept++] = _pending[i];
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var (_, complete) in _due) Guard.Run(complete, "asset load");
        _due.Clear();
    }
}

namespace Platform.Assets;

/// <summary>
/// A serialisable reference to an asset by its address in the asset catalogue. Loading goes through
/// <see cref="Assets.LoadAsync{T}"/>, so it completes on a later frame.
/// </summary>
[Serializable]
public sealed class AssetReference
{
    public string address = "";

    public AssetReference() { }

    public AssetReference(string address) => this.address = address ?? "";

    /// <summary>Whether the address is registered in the current engine's asset catalogue.</summary>
    public bool RuntimeKeyIsValid() => Assets.IsValidAddress(address);

    public AssetHandle<T> LoadAssetAsync<T>() where T : class => Assets.LoadAsync<T>(address);

    public override string ToString() => $"AssetReference({address})";
}

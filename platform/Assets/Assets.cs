using Platform.Core;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>
/// Assets by address: templates and data assets that the content registers at start-up. Loads complete
/// on the main thread on a later frame; an unknown address (or an asset of another type) fails.
/// </summary>
public static class Assets
{
    private static AssetCatalog S => Engine.RequireCurrent().GetSystem<AssetCatalog>();

    public static AssetCatalog Catalog => S;

    public static void Register(string address, object asset) => S.Register(address, asset);
    public static void Register(Template template) => S.Register(template);
    public static void RegisterLazy(string address, Func<object> factory) => S.RegisterLazy(address, factory);
    public static bool IsValidAddress(string? address) => S.IsValidAddress(address);
    public static bool TryGet<T>(string? address, out T asset) where T : class => S.TryGet(address, out asset);
    public static AssetHandle<T> LoadAsync<T>(string address) where T : class => S.LoadAsync<T>(address);
    public static void Release<T>(AssetHandle<T>? handle) where T : class => S.Release(handle);
}

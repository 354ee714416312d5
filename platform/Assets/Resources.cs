using Platform.Core;

namespace Platform.Assets;

/// <summary>
/// Built-in resources by path without extension ("GitData/gitRevisions"): text registered by the
/// content (usually JSON), and objects of any kind.
/// </summary>
public static class Resources
{
    private static ResourceTable S => Engine.RequireCurrent().GetSystem<ResourceTable>();

    public static void RegisterText(string path, string text) => S.texts[Normalize(path)] = text;
    public static void Register(string path, object asset) => S.objects[Normalize(path)] = asset;

    /// <summary>The text at the path, or null when there is none.</summary>
    public static string? LoadText(string path) => S.texts.TryGetValue(Normalize(path), out var t) ? t : null;

    /// <summary>The asset at the path (text as string), or null when missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (S.objects.TryGetValue(key, out var o)) return o as T;
        if (typeof(T) == typeof(string) && S.texts.TryGetValue(key, out var t)) return t as T;
        return null;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Replace('\\', '/').Trim('/');
        int dot = path.LastIndexOf('.');
        if (dot > path.LastIndexOf('/') && dot > 0) path = path[..dot];
        return path;
    }
}

public sealed class ResourceTable : EngineSystem
{
    internal readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, object> objects = new(StringComparer.Ordinal);
}

using System.Reflection;

namespace Desktop.Demos;

/// <summary>Finds the demo scenes of the desktop assembly by name.</summary>
public static class DemoCatalog
{
    public static IReadOnlyDictionary<string, MethodInfo> All()
    {
        var found = new SortedDictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var type in typeof(DemoCatalog).Assembly.GetTypes())
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = method.GetCustomAttribute<DemoSceneAttribute>();
                if (attr is null || method.GetParameters().Length != 0 || method.ContainsGenericParameters) continue;
                found.TryAdd(attr.Name, method);
            }
        return found;
    }

    /// <summary>True when the named demo runs bare (<see cref="DemoSceneAttribute.Bare"/>).</summary>
    public static bool IsBare(string name) =>
        All().TryGetValue(name, out var method) && method.GetCustomAttribute<DemoSceneAttribute>()!.Bare;

    /// <summary>The builder of the named demo, or null.</summary>
    public static Action? Find(string name) =>
        All().TryGetValue(name, out var method) ? () => method.Invoke(null, null) : null;
}

using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Finds the start-up hooks of our assemblies and runs them phase by phase. Inside a phase the order is
/// fixed: by assembly (Platform, then SdkCore, Services, DevConsole, the game's, Content, then any other by name),
/// then by type full name, then by method name (ordinal). A throwing hook is logged and the others still run.
/// </summary>
public sealed class StartupHooks
{
    public static readonly string[] AssemblyOrder =
        ["SdkCore", "Services", "DevConsole", "Game.Shop", "Game.Framework", "Game.Meta", "Game.Carpet", "Game.LiveOps", "Content"];

    private readonly List<(LoadPhase Phase, MethodInfo Method)> _hooks = new();

    private sealed record Found(LoadPhase Phase, MethodInfo Method);
    private sealed record Scan(Found[] Hooks, string[] Problems);

    // Reflection facts about an assembly never change, so one scan per assembly serves every engine.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Scan> Scans = new();

    public StartupHooks(IEnumerable<Assembly> assemblies)
    {
        // The game's assemblies ("Game.*") share one rank and their hooks sort together, as in one assembly.
        var groups = assemblies.Distinct()
            .GroupBy(a => GroupName(a.GetName().Name ?? ""))
            .OrderBy(g => Rank(g.Key))
            .ThenBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var hooks = new List<Found>();
            foreach (var assembly in group.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            {
                var scan = Scans.GetOrAdd(assembly, ScanAssembly);
                foreach (var problem in scan.Problems) Log.Error(problem);
                hooks.AddRange(scan.Hooks);
            }
            foreach (var hook in hooks.OrderBy(h => h.Method.DeclaringType?.FullName ?? "", StringComparer.Ordinal)
                         .ThenBy(h => h.Method.Name, StringComparer.Ordinal))
                _hooks.Add((hook.Phase, hook.Method));
        }
    }

    private static Scan ScanAssembly(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        var found = new List<(string Type, string Method, Found Hook)>();
        var problems = new List<string>();
        foreach (var type in types)
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!m.IsDefined(typeof(StartupHookAttribute), false)) continue;
                var attr = m.GetCustomAttribute<StartupHookAttribute>()!;
                if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                {
                    problems.Add($"Start-up hook {type.FullName}.{m.Name} must be static and take no arguments.");
                    continue;
                }
                found.Add((type.FullName ?? type.Name, m.Name, new Found(attr.Phase, m)));
            }
        var hooks = found.OrderBy(f => f.Type, StringComparer.Ordinal).ThenBy(f => f.Method, StringComparer.Ordinal)
            .Select(f => f.Hook).ToArray();
        return new Scan(hooks, problems.ToArray());
    }

    /// <summary>
    /// Our assemblies: the platform's and those of <see cref="AssemblyOrder"/> that the application ships
    /// (loaded here if the runtime has not needed them yet; missing ones are skipped).
    /// </summary>
    public static IReadOnlyList<Assembly> LoadedGameAssemblies()
    {
        var result = new List<Assembly> { typeof(StartupHooks).Assembly };
        foreach (var name in AssemblyOrder)
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => !a.IsDynamic && a.GetName().Name == name);
            if (loaded is null)
            {
                try { loaded = Assembly.Load(new AssemblyName(name)); }
                catch (FileNotFoundException) { }
                catch (FileLoadException e) { Log.Warning($"Assembly {name} could not be loaded: {e.Message}"); }
                catch (BadImageFormatException e) { Log.Warning($"Assembly {name} could not be loaded: {e.Message}"); }
            }
            if (loaded is not null) result.Add(loaded);
        }
        return result;
    }

    public IEnumerable<MethodInfo> HooksOf(LoadPhase phase) => _hooks.Where(h => h.Phase == phase).Select(h => h.Method);

    public void Run(LoadPhase phase)
    {
        foreach (var method in HooksOf(phase))
        {
            try { method.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"start-up hook {method.DeclaringType?.FullName}.{method.Name}");
            }
            catch (Exception e)
            {
                Log.Exception(e, $"start-up hook {method.DeclaringType?.FullName}.{method.Name}");
            }
        }
    }

    private static string GroupName(string assemblyName) =>
        assemblyName.StartsWith("Game.", StringComparison.Ordinal) ? "Game" : assemblyName;

    private static int Rank(string groupName)
    {
        if (groupName == typeof(StartupHooks).Assembly.GetName().Name) return -1;
        int i = Array.IndexOf(AssemblyOrder, groupName == "Game" ? "Game.Shop" : groupName);
        return i < 0 ? AssemblyOrder.Length : i;
    }
}

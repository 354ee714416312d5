using Platform.Core;
using System.Reflection;

namespace com.Orvane.InGameConsole.ViewElements;

public sealed partial class InGameConsoleCommandsPanel
{
    private const BindingFlags ScanFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Group name (ordinal) → its commands, groups in order of first registration. Written only by the scan.</summary>
    // One engine's scan. The scan thread gets the registry and this state when the scan starts and writes only to them.
    private sealed class ScanState
    {
        public readonly OrderedDictionary<string, List<CommandData>> CommandsDictionary = new(StringComparer.Ordinal);
        public int ScanStarted;
        public Func<IReadOnlyList<Assembly>>? AssembliesForScan;
        public volatile int ScanThreadId;
    }

    private static ScanState Scanning => EngineLocal<ScanState>.Value;

    private static OrderedDictionary<string, List<CommandData>> _commandsDictionary => Scanning.CommandsDictionary;

    /// <summary>The assemblies to scan; null means the loaded ones that reference the console, and the console.</summary>
    internal static Func<IReadOnlyList<Assembly>>? AssembliesForScan { get => Scanning.AssembliesForScan; set => Scanning.AssembliesForScan = value; }

    /// <summary>The managed thread id the last scan ran on (tests).</summary>
    internal static int ScanThreadId => Scanning.ScanThreadId;

    internal static int ScanCount => Scanning.ScanStarted;

    internal static IReadOnlyDictionary<string, List<CommandData>> Commands => _commandsDictionary;

    private static void GatherBindingInfo()
    {
        var state = Scanning;
        if (Interlocked.Exchange(ref state.ScanStarted, 1) == 1) return;
        var registry = state.CommandsDictionary;
        var assemblies = state.AssembliesForScan;
        var thread = new Thread(() =>
        {
            try
            {
                state.ScanThreadId = Environment.CurrentManagedThreadId;
                Scan(assemblies?.Invoke() ?? DefaultAssemblies(), registry);
            }
            catch (Exception e) { Console.Error.WriteLine("console command scan: " + e.Message); }
            finally
            {
                try { InGameConsole.RunCoroutineOnMainThread(InitializeCommandItemsField); }
                catch (Exception e) { Console.Error.WriteLine("console command scan: " + e.Message); }
            }
        }) { IsBackground = true, Name = "Console command scan" };
        thread.Start();
    }

    /// <summary>Only an assembly that references the console can carry its attributes.</summary>
    internal static IReadOnlyList<Assembly> DefaultAssemblies()
    {
        var console = typeof(InGameConsoleBindMethodAttribute).Assembly;
        string consoleName = console.GetName().Name ?? "";
        var result = new List<Assembly> { console };
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == console || assembly.IsDynamic) continue;
            try
            {
                if (assembly.GetReferencedAssemblies().Any(r => r.Name == consoleName)) result.Add(assembly);
            }
            catch (Exception e) { Console.Error.WriteLine("console command scan: " + e.Message); }
        }
        return result;
    }

    /// <summary>
    /// Collects every bound static member: methods, then properties, then fields; within each kind the
    /// assemblies rank Game, then the console, then others by name; types by full name (ordinal), members
    /// in declaration order. Each assembly and each member is guarded on its own.
    /// </summary>
    internal static void Scan(IReadOnlyList<Assembly> assemblies, OrderedDictionary<string, List<CommandData>> registry)
    {
        var methods = new List<(MemberInfo Member, string Label, string Group)>();
        var properties = new List<(MemberInfo Member, string Label, string Group)>();
        var fields = new List<(MemberInfo Member, string Label, string Group)>();
        string consoleName = typeof(InGameConsoleBindMethodAttribute).Assembly.GetName().Name ?? "";
        // The game's assemblies ("Game" and "Game.*") are one group whose types sort together, as in one assembly.
        var groups = assemblies.Distinct()
            .GroupBy(a => GroupName(a.GetName().Name))
            .OrderBy(g => Rank(g.Key, consoleName))
            .ThenBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var types = new List<Type>();
            foreach (var assembly in group)
            {
                try { types.AddRange(assembly.GetTypes()); }
                catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t is not null)!); }
                catch (Exception e) { Console.Error.WriteLine($"console command scan: {assembly.GetName().Name}: {e.Message}"); }
            }
            foreach (var type in types.OrderBy(t => t.FullName ?? t.Name, StringComparer.Ordinal))
            {
                Collect(() => type.GetMethods(ScanFlags), typeof(InGameConsoleBindMethodAttribute), methods);
                Collect(() => type.GetProperties(ScanFlags), typeof(InGameConsoleBindPropertyAttribute), properties);
                Collect(() => type.GetFields(ScanFlags), typeof(InGameConsoleBindFieldAttribute), fields);
            }
        }
        foreach (var list in new[] { methods, properties, fields })
            foreach (var (member, label, group) in list)
            {
                if (!registry.TryGetValue(group, out var commands))
                {
                    commands = new List<CommandData>();
                    registry.Add(group, commands);
                }
                commands.Add(new CommandData(group, label, member));
            }
    }

    private static void Collect(Func<MemberInfo[]> list, Type attributeType, List<(MemberInfo, string, string)> into)
    {
        MemberInfo[] members;
        try { members = list(); }
        catch (Exception e)
        {
            Console.Error.WriteLine("console command scan: " + e.Message);
            return;
        }
        foreach (var member in members.OrderBy(m => m.MetadataToken))
        {
            try
            {
                foreach (var attribute in Attribute.GetCustomAttributes(member, attributeType, inherit: true))
                {
                    switch (attribute)
                    {
                        case InGameConsoleBindMethodAttribute a: into.Add((member, a.Label, a.Group)); break;
                        case InGameConsoleBindPropertyAttribute a: into.Add((member, a.Label, a.Group)); break;
                        case InGameConsoleBindFieldAttribute a: into.Add((member, a.Label, a.Group)); break;
                    }
                }
            }
            catch (Exception e) { Console.Error.WriteLine($"console command scan: {member.Name}: {e.Message}"); }
        }
    }

    private static int Rank(string groupName, string consoleName) =>
        groupName == "Game" ? 0 : groupName == consoleName ? 1 : 2;

    private static string GroupName(string? assemblyName) =>
        assemblyName is null ? "" : assemblyName.StartsWith("Game.", StringComparison.Ordinal) ? "Game" : assemblyName;
}

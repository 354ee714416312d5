/*
 * Checks which startup hooks run when a HeadlessHost is created, in what order, and what happens
 * when one throws. MakeAssembly emits small assemblies whose hook methods call HookJournal.Hit, so
 * the static list of hits shows the order of execution. The host runs the hooks while it is being
 * constructed, so the assemblies must be built first and the journal can be read right afterwards.
 * The constructor clears the journal before each test.
 */
using System.Reflection;
using System.Reflection.Emit;
using Platform.Core;
using Platform.Testing;

namespace Platform.Tests.Runtime;

/// <summary>Called by the generated hook methods.</summary>
public static class HookJournal
{
    public static readonly List<string> Hits = new();
    /// <summary>
    /// Must stay public and static, because the emitted methods call it directly from another
    /// assembly.
    /// </summary>
    public static void Hit(string what) => Hits.Add(what);
}

[Collection("engine")]
public class StartupHookTests
{
    public StartupHookTests() => HookJournal.Hits.Clear();

    /// <summary>
    /// With Throws set, the hook still records its hit first and then throws, so the journal shows
    /// that it was reached.
    /// </summary>
    private sealed record Hook(string Type, string Method, LoadPhase Phase, bool Throws = false);

    /// <summary>Builds an in-memory assembly with the given name whose hooks write "Assembly:Type.Method" to the journal.</summary>
    private static Assembly MakeAssembly(string name, params Hook[] hooks)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule(name);
        var attribute = typeof(StartupHookAttribute).GetConstructor([typeof(LoadPhase)])!;
        // GroupBy keeps the order of first appearance, so types and methods are defined in the
        // order given and any sorting seen later comes from the hook runner.
        foreach (var group in hooks.GroupBy(h => h.Type))
        {
            // Abstract and sealed together are how a C# static class looks in metadata.
            var type = module.DefineType(group.Key, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            foreach (var hook in group)
            {
                var method = type.DefineMethod(hook.Method, MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
                method.SetCustomAttribute(new CustomAttributeBuilder(attribute, [hook.Phase]));
                var il = method.GetILGenerator();
                il.Emit(OpCodes.Ldstr, $"{name}:{hook.Type}.{hook.Method}");
                il.Emit(OpCodes.Call, typeof(HookJournal).GetMethod(nameof(HookJournal.Hit))!);
                // The body must end in either throw or ret; without one of them the method would
                // be invalid IL.
                if (hook.Throws)
                {
                    il.Emit(OpCodes.Ldstr, "hook broke");
                    il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
                    il.Emit(OpCodes.Throw);
                }
                else il.Emit(OpCodes.Ret);
            }
            // The type has to be finished before reflection can invoke its methods.
            type.CreateType();
        }
        return assembly;
    }

    [Fact]
    public void Hooks_run_phase_by_phase_ordered_by_assembly_type_and_method_with_the_scene_built_before_after_scene_load()
    {
        // The order here differs from the expected one in assembly, type and method (Zoo stands
        // first, "b" before "a"), so running hooks as listed would fail.
        var assemblies = new[]
        {
            MakeAssembly("Zoo", new Hook("A.Hooks", "Run", LoadPhase.BeforeSceneLoad)),
            MakeAssembly("Content", new Hook("A.Hooks", "Run", LoadPhase.BeforeSceneLoad), new Hook("A.Hooks", "Late", LoadPhase.AfterSceneLoad)),
            MakeAssembly("Game",
                new Hook("Zeta.Hooks", "b", LoadPhase.BeforeSceneLoad),
                new Hook("Zeta.Hooks", "a", LoadPhase.BeforeSceneLoad),
                new Hook("Alpha.Hooks", "z", LoadPhase.BeforeSceneLoad),
                new Hook("Alpha.Hooks", "Splash", LoadPhase.BeforeSplashScreen)),
            MakeAssembly("DevConsole", new Hook("Console.Hooks", "Run", LoadPhase.BeforeSceneLoad)),
            MakeAssembly("Services", new Hook("Svc.Hooks", "Loaded", LoadPhase.AfterAssembliesLoaded)),
            MakeAssembly("SdkCore",
                new Hook("Sdk.Hooks", "Broken", LoadPhase.BeforeSceneLoad, Throws: true),
                new Hook("Sdk.Hooks", "Register", LoadPhase.SubsystemRegistration)),
        };

        using var host = new HeadlessHost(new HeadlessOptions
        {
            Assemblies = assemblies,
            BuildScene = _ => HookJournal.Hit("scene"),
        });

        // Phase decides first. Within BeforeSceneLoad the assemblies go SdkCore, DevConsole, Game,
        // Content, Zoo, which is not alphabetical; inside Game, Alpha comes before Zeta and "a"
        // before "b".
        Assert.Equal(new[]
        {
            "SdkCore:Sdk.Hooks.Register",
            "Services:Svc.Hooks.Loaded",
            "Game:Alpha.Hooks.Splash",
            "SdkCore:Sdk.Hooks.Broken",
            "DevConsole:Console.Hooks.Run",
            "Game:Alpha.Hooks.z",
            "Game:Zeta.Hooks.a",
            "Game:Zeta.Hooks.b",
            "Content:A.Hooks.Run",
            "Zoo:A.Hooks.Run",
            "scene",
            "Content:A.Hooks.Late",
        }, HookJournal.Hits);
        // The broken hook leaves one error naming the method and the cause, and the hooks after it
        // still ran.
        var error = Assert.Single(host.Errors);
        Assert.Contains("Sdk.Hooks.Broken", error.Message);
        Assert.Contains("hook broke", error.Message);
        Assert.Equal(LoadPhase.AfterSceneLoad, host.Bootstrap.LastPhase);
    }

    [Fact]
    public void The_default_assembly_set_is_the_platform_and_the_shipped_game_assemblies_only()
    {
        // This assembly has a shipped name but exists only in memory. If the default set took it
        // in, its hook would write to the journal when the host below starts.
        MakeAssembly("Game", new Hook("Stray.Hooks", "Run", LoadPhase.BeforeSceneLoad));
        var names = StartupHooks.LoadedGameAssemblies().Select(a => a.GetName().Name).ToList();
        Assert.Equal("Platform", names[0]);
        Assert.All(names.Skip(1), n => Assert.Contains(n, StartupHooks.AssemblyOrder));
        using var host = new HeadlessHost();
        Assert.Empty(HookJournal.Hits);
    }
}

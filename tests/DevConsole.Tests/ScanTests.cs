/*
 * Checks which commands the panel's scan finds and in what order, first on this assembly's
 * fixtures and then on the real game and console assemblies. ScanOf calls Scan directly on a fresh
 * registry, and Flat turns that registry into group and label pairs so that whole sequences can be
 * compared. One test goes through a running host instead, to cover the scan thread and the row
 * builder when nothing is bound. BrokenAssembly provides an assembly that fails while its types
 * are listed.
 */
using System.Reflection;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.ViewElements;
using MiniGames.CarpetCleaning_Minigame.LiveOps;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class ScanTests
{
    private static OrderedDictionary<string, List<InGameConsoleCommandsPanel.CommandData>> ScanOf(params Assembly[] assemblies)
    {
        // The ordinal comparer keeps "Abc" and "abc" as two keys, and the ordered dictionary
        // preserves the order in which groups were first met, which the tests assert.
        var registry = new OrderedDictionary<string, List<InGameConsoleCommandsPanel.CommandData>>(StringComparer.Ordinal);
        InGameConsoleCommandsPanel.Scan(assemblies, registry);
        return registry;
    }

    private static IEnumerable<(string Group, string Label)> Flat(OrderedDictionary<string, List<InGameConsoleCommandsPanel.CommandData>> registry) =>
        registry.SelectMany(g => g.Value.Select(c => (g.Key, c.Label)));

    [Fact]
    public void FixtureScan_FollowsTheOrderAndVisibilityRules()
    {
        var registry = ScanOf(typeof(ScanTests).Assembly);
        // types by full name: AFixtureEditors, InstanceHolder (nothing static), ZFixtureCommands;
        // methods of every type before any property, properties before fields
        Assert.Equal(["Editors", "Mixed", "Abc", "abc", "PropsOnly", "Fields"], registry.Keys);
        // The property is declared first in the fixture, yet the method leads, because properties
        // are scanned only after all methods.
        Assert.Equal(["Method After Prop", "Prop First"], registry["Mixed"].Select(c => c.Label));
        Assert.Equal(["Twice A"], registry["Abc"].Select(c => c.Label));
        Assert.Equal(["Twice B"], registry["abc"].Select(c => c.Label));
        // Its group Abc does exist through Twice, so only the missing label shows that an instance
        // method was left out.
        Assert.DoesNotContain(Flat(registry), c => c.Label == "Instance");
        Assert.Equal(7, registry["Fields"].Count);
        // Checks from the other side that each command's own Group equals the key it is stored
        // under.
        Assert.All(registry.Values.SelectMany(v => v), c => Assert.Equal(c.Group, registry.First(g => g.Value.Contains(c)).Key));
    }

    [Fact]
    public void AnAssemblyWhoseTypesCannotBeListed_IsSkipped()
    {
        // The broken assembly comes first, so the fixtures are found only if the scan carries on
        // after the exception.
        var registry = ScanOf(new BrokenAssembly(), typeof(ScanTests).Assembly);
        Assert.Contains("Mixed", registry.Keys);
    }

    [Fact]
    public void NoBoundMember_GivesAnEmptyRegistry_AndTheRowBuilderStillRunsOnce()
    {
        // The core library holds none of the console's attributes, so the scan really runs but
        // finds nothing.
        using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList, scan: () => [typeof(object).Assembly]);
        h.StepUntil(() => InGameConsole.IsAllowed);
        // RowsComplete must turn true even with no rows to build; code waiting for the panel would
        // otherwise never see it finish.
        h.StepUntil(() => InGameConsoleCommandsPanel.RowsComplete);
        Assert.Empty(InGameConsoleCommandsPanel.Commands);
        Assert.Equal(0, InGameConsoleCommandsPanel.Instance!.CommandsContent.childCount);
        // The scan has to run on a thread other than the one that steps the host.
        Assert.NotEqual(Environment.CurrentManagedThreadId, InGameConsoleCommandsPanel.ScanThreadId);
    }

    /// <summary>The system's own commands, in the order the panel shows them.</summary>
    public static readonly (string Group, string Label, Type Type, string Member)[] SystemCommands =
    [
        ("In Game Console", "Set Tracking Log Types", typeof(InGameConsoleConfig), "SetTrackingLogTypes"),
        ("In Game Console", "Set Buffered Log Count", typeof(InGameConsoleConfig), "SetMaxTrackedLogCount"),
        ("In Game Console", "Stop Tracking After An Exception", typeof(InGameConsoleConfig), "StopAfterAnyException"),
        ("RESOLUTION", "Incr Res", typeof(com.orvane.sdk.Internal.Debugging), "IncrResolution"),
        ("RESOLUTION", "Decr Res", typeof(com.orvane.sdk.Internal.Debugging), "DecrResolution"),
        ("RESOLUTION", "CurrentResolution", typeof(com.orvane.sdk.Internal.Debugging), "Resolution"),
        ("SDK CONFIG", "Show Config Values", typeof(com.orvane.sdk.Internal.Debugging), "ShowConfigValues"),
        ("MEDIATION DEBUGGING", "Copy User Id", typeof(com.orvane.sdk.Internal.Debugging), "CopyUserId"),
        ("MEDIATION DEBUGGING", "ShowMediationDebugger", typeof(com.orvane.sdk.Internal.Debugging), "ShowMediationDebugger"),
        ("MEDIATION DEBUGGING", "ShowCreativeDebugger", typeof(com.orvane.sdk.Internal.Debugging), "ShowCreativeDebugger"),
        ("MEDIATION DEBUGGING", "AreBannerAdsEnabled", typeof(com.orvane.sdk.Internal.Debugging), "AreBannerAdsEnabled"),
        ("MEDIATION DEBUGGING", "AreInterstitialAdsEnabled", typeof(com.orvane.sdk.Internal.Debugging), "AreInterstitialAdsEnabled"),
        ("ANALYTICS DEBUGGING", "Show Analytic Events", typeof(com.orvane.sdk.Internal.Debugging), "ShowAnalyticEvents"),
        ("ANALYTICS DEBUGGING", "Lumen Log Level", typeof(com.orvane.sdk.Internal.Debugging), "SetLumenLogLevel"),
        ("ANALYTICS DEBUGGING", "CrashReport-FakeCrash", typeof(com.orvane.sdk.Internal.Debugging), "FakeCrash"),
        ("TIMING DEBUGGING", "Toggle TimeScale Display", typeof(com.orvane.sdk.Internal.Debugging), "TimeScale"),
        ("PERFORMANCE DEBUGGING", "Toggle FPS Counter", typeof(com.orvane.sdk.Internal.Debugging), "ToggleFPSCounter"),
        ("USER DATA", "Delete User Data", typeof(com.orvane.sdk.Internal.Debugging), "DeleteUserData"),
        ("APP INFO", "Show Git Heads", typeof(com.orvane.sdk.Internal.Debugging), "ShowGitHeads"),
        ("APP INFO", "Version", typeof(com.orvane.sdk.Internal.Debugging), "AppVersion"),
        ("LIVE OPS", "Show Level Jump Buttons", typeof(InGame_Controller), "AreLevelJumpButtonsEnabled"),
        ("LIVE OPS", "Show new day button", typeof(InGame_Controller).Assembly.GetType("Tamblo.Zar.MetaContent.DailyReward.QivTestDayOffset") ?? typeof(void), "IsNewDayButtonActive"),
    ];

    [Fact]
    public void SystemScan_GivesTheTenGroupsAndTheCommandsInOrder()
    {
        var registry = ScanOf(typeof(InGame_Controller).Assembly, typeof(InGameConsole).Assembly);
        // NonPublic is needed because some bound members, such as DeleteUserData, are not public;
        // without it they would drop out of the expectation. The day-offset type is looked up by
        // name and falls back to typeof(void), which has no matching member, so its entry is then
        // dropped as well.
        const BindingFlags any = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // a command whose member has not been built into this build yet is left out of the expectation
        var expected = SystemCommands.Where(c => c.Type.GetMember(c.Member, any).Length > 0).ToList();
        // Compares the sequences pair by pair, so a missing, extra or misplaced command fails
        // here.
        Assert.Equal(expected.Select(c => (c.Group, c.Label)), Flat(registry));
        // These ten names are not filtered by member, so a group with none of its commands present
        // fails even though the comparison above would accept it.
        Assert.Equal(["In Game Console", "RESOLUTION", "SDK CONFIG", "MEDIATION DEBUGGING", "ANALYTICS DEBUGGING", "TIMING DEBUGGING",
            "PERFORMANCE DEBUGGING", "USER DATA", "APP INFO", "LIVE OPS"], registry.Keys);
        // Labels often differ from member names, for example "Incr Res" and IncrResolution, so the
        // binding is checked too. Single also fails if a label occurs twice in its group.
        foreach (var (group, label, type, member) in expected)
            Assert.Equal(member, registry[group].Single(c => c.Label == label).Binding.Name);
    }

    private sealed class BrokenAssembly : Assembly
    {
        public override Type[] GetTypes() => throw new InvalidOperationException("cannot list types");
        /// <summary>
        /// The base class throws when asked for a name, so this lets a caller name the assembly and
        /// keeps GetTypes the one failing call.
        /// </summary>
        public override AssemblyName GetName() => new("Broken");
        public override AssemblyName GetName(bool copiedName) => GetName();
    }
}

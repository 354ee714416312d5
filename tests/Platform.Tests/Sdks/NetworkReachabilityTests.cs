/*
 * Checks how Application.internetReachability gets its answer while a HeadlessHost runs. One test
 * changes the state through NetworkReachabilityStandIn.Current and reads back both the public
 * property and the log in the host's data folder. The other writes a settings file, starts a host
 * on that folder, and compares the reported state and the number of warnings about the file.
 */
using Platform.Core;
using Platform.Sdks.Network;
using Platform.Testing;

namespace Platform.Tests.Sdks;

[Collection("engine")]
public class NetworkReachabilityTests
{
    [Fact]
    public void Reports_local_area_by_default_and_logs_each_change_once()
    {
        using var host = new HeadlessHost();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        var standIn = NetworkReachabilityStandIn.Current;
        standIn.Reported = NetworkReachability.NotReachable;
        standIn.Reported = NetworkReachability.NotReachable;
        standIn.Reported = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, "logs", "network.jsonl"));
        // Three assignments give two lines, because setting NotReachable a second time changes
        // nothing.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"state\":\"NotReachable\"", lines[0]);
        Assert.Contains("\"state\":\"ReachableViaCarrierDataNetwork\"", lines[1]);
    }

    [Theory]
    [InlineData("{\"network\":{\"reachable\":false}}", NetworkReachability.NotReachable, 0)]
    [InlineData("{\"network\":{\"reachable\":true}}", NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    [InlineData("{\"ads\":{}}", NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    [InlineData("{\"network\":{\"reachable\":false,\"latency\":3}}", NetworkReachability.NotReachable, 1)]
    [InlineData("{\"network\":{\"reachable\":\"no\"}}", NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    [InlineData("{not json", NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    public void The_settings_file_switches_the_network_off(string json, NetworkReachability expected, int warnings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "carpetshop-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, NetworkReachabilityStandIn.SettingsFileName), json);
        try
        {
            // The settings must be on disk before the host starts. Declared inside the try, the
            // host is disposed before the finally block deletes its folder.
            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder });
            Assert.Equal(expected, Application.internetReachability);
            // A bad key costs one warning but does not cancel a good one: with "latency":3 beside
            // "reachable":false the network is still off.
            Assert.Equal(warnings, host.Warnings.Count(w => w.Message.Contains("settings.json")));
        }
        finally { Directory.Delete(folder, true); }
    }
}

/*
 * Checks that creating a new HeadlessHost resets static layer names and listeners left by the
 * previous one, so one test cannot leak into the next.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class StaticStateTests
{
    [Fact]
    public void A_new_host_forgets_layer_names_and_environment_listeners_of_the_last_one()
    {
        int refreshed = 0;
        using (var first = new HeadlessHost())
        {
            LayerMask.SetLayerName(9, "Carpet");
            RenderSettings.environmentRefreshed += () => refreshed++;
            RenderSettings.RefreshEnvironment();
            Assert.Equal(9, LayerMask.NameToLayer("Carpet"));
        }
        using var second = new HeadlessHost();
        RenderSettings.RefreshEnvironment();
        // The refresh under the first host counted once; the one under the second found no
        // listener.
        Assert.Equal(1, refreshed);
        Assert.Equal(-1, LayerMask.NameToLayer("Carpet"));
        Assert.Equal("", LayerMask.LayerToName(9));
        // Built-in layer names survive the reset.
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
    }
}

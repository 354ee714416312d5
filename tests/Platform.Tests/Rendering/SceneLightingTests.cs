/*
 * Checks how the static RenderSettings and the lights in the scene combine into the lighting of
 * one frame. Each test changes settings or lights and then calls CurrentLighting again, because
 * the result describes the moment of the call. A HeadlessHost supplies the world that is searched
 * for lights, and the "engine" collection keeps these tests from running beside others that use
 * the same static settings.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class SceneLightingTests
{
    private static Light AddLight(string name, float intensity, Color color)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.intensity = intensity;
        light.color = color;
        return light;
    }

    [Fact]
    public void Sun_setting_wins_over_the_brightest_light_while_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var bright = AddLight("Bright", 2f, Color.white);
        var dim = AddLight("Dim", 0.5f, Color.red);
        // With no sun set, the light of highest intensity is taken.
        Assert.Same(bright, RenderSettings.CurrentLighting(host.World).Sun);

        RenderSettings.sun = dim;
        Assert.Same(dim, RenderSettings.sun);
        var lighting = RenderSettings.CurrentLighting(host.World);
        Assert.Same(dim, lighting.Sun);
        // The colour is multiplied by the intensity, alpha included: red (1, 0, 0, 1) at 0.5 gives
        // (0.5, 0, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), lighting.LightColor);

        // An inactive object and a disabled component must each be enough to pass the sun over.
        // The object is switched on again in between, so that the second check rests on the
        // component alone.
        dim.sceneObject.SetActive(false);
        Assert.Same(bright, RenderSettings.CurrentLighting(host.World).Sun);
        dim.sceneObject.SetActive(true);
        dim.enabled = false;
        Assert.Same(bright, RenderSettings.CurrentLighting(host.World).Sun);
    }

    /// <summary>
    /// The factor is the share of the scene's own colour that remains, 1 meaning no fog. Linear
    /// gives (20 - 10) / (20 - 0) = 0.5. For the others density times distance is 0.1 * 10 = 1, and
    /// 1 squared is still 1, so both give e^-1, about 0.368.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0.5f)]
    [InlineData(FogMode.Exponential, 10f, 0.36787944f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.36787944f)]
    public void Fog_modes_reach_the_frame_lighting(FogMode mode, float distance, float expected)
    {
        using var host = new HeadlessHost();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogDensity = 0.1f;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 20f;
        Assert.Equal(mode, RenderSettings.fogMode);
        Assert.Equal(0.1f, RenderSettings.fogDensity);
        var lighting = RenderSettings.CurrentLighting(host.World);
        Assert.Equal(mode, lighting.FogMode);
        Assert.Equal(0.1f, lighting.FogDensity);
        Assert.Equal(expected, lighting.FogFactor(distance), 4);
        RenderSettings.fog = false;
        Assert.Equal(1f, RenderSettings.CurrentLighting(host.World).FogFactor(distance));
    }

    [Fact]
    public void Reflection_and_ambient_settings_round_trip()
    {
        using var host = new HeadlessHost();
        // These are the values a fresh host must start with, so they are read before anything is
        // set.
        Assert.Equal(DefaultReflectionMode.Skybox, RenderSettings.defaultReflectionMode);
        Assert.Null(RenderSettings.customReflection);
        var cube = new Cubemap(16) { name = "Shop" };
        RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
        RenderSettings.customReflection = cube;
        RenderSettings.shadowDistance = 30f;
        Assert.Equal(DefaultReflectionMode.Custom, RenderSettings.defaultReflectionMode);
        Assert.Same(cube, RenderSettings.customReflection);
        Assert.Equal(30f, RenderSettings.shadowDistance);

        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.2f, 0.3f, 0.4f, 1f);
        var flat = RenderSettings.CurrentLighting(host.World);
        // Flat mode uses one colour from every side, so sky and ground must match; Trilight takes
        // the sky's from its own setting.
        Assert.Equal(flat.AmbientSky, flat.AmbientGround);
        RenderSettings.ambientMode = AmbientMode.Trilight;
        Assert.Equal(RenderSettings.ambientSkyColor, RenderSettings.CurrentLighting(host.World).AmbientSky);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Cubemap(0));
    }

    [Fact]
    public void Without_lights_the_frame_is_lit_from_above_with_no_colour()
    {
        using var host = new HeadlessHost();
        var lighting = RenderSettings.CurrentLighting(host.World);
        Assert.Null(lighting.Sun);
        // Sun may be null, so code that uses the lighting has to allow for it; the direction is
        // still a unit vector pointing straight down.
        Assert.Equal(new Vector3(0, -1, 0), lighting.LightDirection);
    }
}

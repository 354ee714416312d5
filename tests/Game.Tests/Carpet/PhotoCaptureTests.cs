using Content.Carpet;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>
/// The before photo and the social photo are what the job's capture camera draws with the photo's layer mask,
/// never a read of the screen, which also holds the top bar, the no-ads icon and the ad stand-ins' views.
/// </summary>
[Collection("engine")]
public class PhotoCaptureTests
{
    /// <summary>Renders as the headless backend does and notes each camera render with the mask it had.</summary>
    private sealed class RecordingBackend(RenderingSystem system) : IRenderBackend
    {
        private readonly HeadlessRenderBackend _inner = new(system);
        public List<(Camera Camera, int Mask)> Renders { get; } = [];

        public void RenderCamera(Camera camera)
        {
            Renders.Add((camera, camera.cullingMask));
            _inner.RenderCamera(camera);
        }

        public void ReadPixels(RenderTexture? source, RectInt area, Texture destination, int destX, int destY) =>
            _inner.ReadPixels(source, area, destination, destX, destY);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_photo_is_the_capture_camera_drawn_with_its_mask_at_the_screen_s_size(bool social)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var rig = CarpetRig.Build();
        host.Step(6);
        var rendering = RenderingSystem.Current;
        var backend = new RecordingBackend(rendering);
        rendering.Backend = backend;
        // The screen under everything shows something else (here a magenta camera below the job's).
        var under = new SceneObject("Under").AddComponent<Camera>();
        under.depth = -50;
        under.clearFlags = CameraClearFlags.SolidColor;
        under.backgroundColor = new Color(1f, 0f, 1f);

        var capture = rig.Gameplay._screenCaptureBehaviour!;
        var camera = capture._captureCamera!;
        int live = camera.cullingMask;
        bool flashed = false;
        if (social) capture.ShotToSocialMedia(() => flashed = true);
        else capture.Shot();
        host.Step(2);

        int wanted = social ? capture._renderCullingMaskWithUI : capture._renderCullingMask;
        Assert.Contains(backend.Renders, r => ReferenceEquals(r.Camera, camera) && r.Mask == wanted);
        Assert.Equal(live, camera.cullingMask);
        Assert.Equal(social, flashed);
        var photo = social ? capture.ScreenshotSprite!.texture : capture._beforePhoto!.sprite!.texture;
        Assert.Equal((Screen.width, Screen.height), (photo.width, photo.height));
        Color32 clear = camera.EffectiveClearColor;
        var pixel = photo.GetPixel32(photo.width / 2, photo.height / 2);
        Assert.Equal((clear.r, clear.g, clear.b), (pixel.r, pixel.g, pixel.b));
        Assert.Empty(host.Errors);
    }
}

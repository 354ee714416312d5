/*
 * Checks what comes back when the screen, a single camera or an area of a render texture is read
 * as pixels, with no window open. Each test first opens a HeadlessHost, since cameras are scene
 * components, and the host is disposed when the test ends. Screen size, sky colour and the active
 * render target are static, so the class belongs to the "engine" collection, whose tests xUnit
 * does not run side by side. Expected colours are compared exactly, because nothing but clears and
 * hand-set pixels reaches the images.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class CaptureTests
{
    private static readonly Color32 Teal = new(20, 140, 140, 255);

    private static Camera AddCamera(CameraClearFlags flags, Color background, float depth = 0)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.clearFlags = flags;
        camera.backgroundColor = background;
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// The winner is the lowest camera that clears colour. The camera at depth -1 is lower still
    /// but clears depth only, so its blue must not show, and the red of the camera at depth 1 must
    /// not replace the teal.
    /// </summary>
    [Fact]
    public void Headless_screen_capture_has_the_screen_size_and_the_bottom_cameras_clear_colour()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(90, 160);
        AddCamera(CameraClearFlags.SolidColor, Teal, depth: 0);
        AddCamera(CameraClearFlags.SolidColor, Color.red, depth: 1);
        AddCamera(CameraClearFlags.Depth, Color.blue, depth: -1);
        host.Step();

        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((90, 160), (shot.width, shot.height));
        Assert.All(shot.GetPixels32(), p => Assert.Equal(Teal, p));
    }

    [Fact]
    public void Skybox_cameras_clear_with_the_sky_and_no_camera_gives_black()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(4, 4);
        Assert.Equal(new Color32(0, 0, 0, 255), ScreenCapture.CaptureScreenshotAsTexture().GetPixel32(0, 0));

        // The camera gets a red background so that a capture using backgroundColor instead of the
        // sky would fail.
        RenderSettings.skyboxColor = new Color32(200, 100, 50, 255);
        AddCamera(CameraClearFlags.Skybox, Color.red);
        Assert.Equal(new Color32(200, 100, 50, 255), ScreenCapture.CaptureScreenshotAsTexture().GetPixel32(3, 3));
    }

    [Fact]
    public void Camera_render_fills_its_target_and_read_pixels_copies_an_area_of_the_active_target()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(CameraClearFlags.SolidColor, Teal);
        var target = new RenderTexture(16, 8);
        camera.targetTexture = target;
        camera.Render();
        // Marks the target's top-right corner. The 2x2 area starting at (14, 6) is copied to (1,
        // 1), so this pixel must land at (1 + 15 - 14, 1 + 7 - 6) = (2, 2).
        target.SetPixel(15, 7, Color.red);

        var copy = new Texture(4, 4, TextureFormat.RGB24);
        // Empties the dirty area first, so that the DirtyRect read at the end comes from
        // ReadPixels alone.
        copy.ClearDirty();
        RenderTexture.active = target;
        copy.ReadPixels(new Rect(14, 6, 2, 2), 1, 1);
        // The active target is static and would otherwise still point at this test's texture after
        // it ends.
        RenderTexture.active = null;

        Assert.Equal(Teal, copy.GetPixel32(1, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), copy.GetPixel32(2, 2));
        Assert.Equal(new Color32(0, 0, 0, 255), copy.GetPixel32(0, 0)); // untouched: RGB24 starts opaque black
        Assert.Equal(new RectInt(1, 1, 2, 2), copy.DirtyRect);
    }

    [Fact]
    public void Camera_capture_has_the_requested_size_and_leaves_the_camera_as_it_was()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(CameraClearFlags.SolidColor, Teal);

        var shot = ScreenCapture.CaptureCamera(camera, 32, 48);

        Assert.Equal((32, 48), (shot.width, shot.height));
        Assert.All(shot.GetPixels32(), p => Assert.Equal(Teal, p));
        // A capture has to render into some target; whatever it uses on the way, the camera must
        // again draw to the screen and no target may stay active.
        Assert.Null(camera.targetTexture);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void A_sprite_can_be_made_from_a_capture_with_its_own_pivot()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(100, 50);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        var sprite = Sprite.Create(shot, new Rect(0, 0, 100, 50), new Vector2(0, 1), pixelsPerUnit: 50);

        Assert.Same(shot, sprite.texture);
        // 100x50 pixels at 50 per unit make 2x1 units. With the pivot at the left end of the top
        // edge, the centre lies at ((0.5 - 0) * 2, (0.5 - 1) * 1) = (1, -0.5).
        Assert.Equal(new Vector2(2, 1), sprite.size);
        Assert.Equal(new Vector3(1, -0.5f, 0), sprite.bounds.center);
        sprite.pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(Vector3.Zero, sprite.bounds.center);
        // The area would end at x = 50 + 60 = 110, past the texture's width of 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(shot, new Rect(50, 0, 60, 50), Vector2.Zero));
    }

    [Fact]
    public void Screenshot_file_is_a_png_of_the_screen()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(6, 10);
        AddCamera(CameraClearFlags.SolidColor, Teal);
        // The random name keeps test runs that share the temp folder from writing to the same
        // file; the finally block removes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}.png");
        try
        {
            ScreenCapture.CaptureScreenshot(path);
            var image = ImageCodec.DecodePng(File.ReadAllBytes(path));
            Assert.Equal((6, 10), (image.width, image.height));
            Assert.Equal(Teal, image.GetPixel32(5, 9));
        }
        finally { File.Delete(path); }
    }

    /// <summary>Areas that run off the source or the destination copy only the part inside both.</summary>
    [Theory]
    [InlineData(2, 2, 4, 4, 0, 0, 0, 0, 2, 2)] // past the source's top-right
    [InlineData(0, 0, 4, 4, -1, -1, 0, 0, 3, 3)] // starts left of and below the destination
    [InlineData(-1, 0, 2, 2, 1, 1, 2, 1, 1, 2)] // starts left of the source
    [InlineData(0, 0, 4, 4, 2, 2, 2, 2, 1, 1)] // runs off the destination's top-right
    [InlineData(0, 0, 2, 2, 3, 0, 0, 0, 0, 0)] // wholly outside the destination
    public void Read_pixels_copies_only_what_lies_inside_both_images(int ax, int ay, int aw, int ah, int destX, int destY, int tx, int ty, int tw, int th)
    {
        // The first six numbers are the source area and where its lower-left corner goes; the last
        // four are the part of the 3x3 copy that should change.
        using var host = new HeadlessHost();
        var source = new RenderTexture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                source.Pixels[y * 4 + x] = new Color32((byte)(10 + x), (byte)(20 + y), 0, 255);
        var copy = new Texture(3, 3);
        RenderTexture.active = source;
        copy.ReadPixels(new Rect(ax, ay, aw, ah), destX, destY);
        RenderTexture.active = null;

        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                bool touched = x >= tx && x < tx + tw && y >= ty && y < ty + th;
                // Every source pixel carries its own position, red as 10 + x and green as 20 + y,
                // so a shifted copy shows. In the third case, copy pixel (2, 1) comes from source
                // (2 - 1 - 1, 1 - 1 + 0) = (0, 0) and must hold red 10, green 20. Pixels outside
                // the touched part must still be all zero.
                var expected = touched ? new Color32((byte)(10 + x - destX + ax), (byte)(20 + y - destY + ay), 0, 255) : default;
                Assert.True(expected == copy.GetPixel32(x, y), $"({x}, {y}): expected {expected}, found {copy.GetPixel32(x, y)}");
            }
    }
}

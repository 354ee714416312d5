/*
 * Checks the camera's conversions between world, viewport and screen space, its rays, the static
 * camera lists, copying and layer culling. MakeCamera gives the tests a camera with known
 * projection values, and the tests then change only what they examine. The conversions are checked
 * by going there and back or against simple geometry, in both perspective and orthographic mode. A
 * HeadlessHost is started before any camera is made.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class CameraTests
{
    /// <summary>
    /// Sets both the field of view and the orthographic size, whichever mode is chosen. With no
    /// viewport given, the camera keeps the rect it was created with.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, Rect? viewport = null)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.fieldOfView = 60f;
        camera.orthographicSize = 4f;
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        if (viewport is { } r) camera.rect = r;
        return camera;
    }

    public static TheoryData<bool, float, float, float> RoundTripCases => new()
    {
        { false, 0.3f, -0.2f, 7f },
        { false, -1.5f, 2.5f, 12f },
        { true, 0.3f, -0.2f, 7f },
        { true, 2f, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void World_to_screen_and_back_returns_the_same_point(bool orthographic, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, new Vector3(1, 2, -3), new Vector3(10, 20, 0), new Rect(0.1f, 0.2f, 0.5f, 0.6f));
        // The case values are in the camera's own space, so z is the depth in front of it. That is
        // why the screen point must return the same z, whatever the camera's position, turn and
        // viewport.
        var world = camera.transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
        Assert.Equal(z, screen.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Plus_x_is_on_the_right_and_plus_y_is_up_for_a_camera_looking_along_plus_z(bool orthographic)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, Vector3.Zero, Vector3.Zero);

        // All three points share a depth of 5, so a shift on the screen can come only from the one
        // axis that changed.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));

        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
    }

    [Fact]
    public void Perspective_projection_matches_the_field_of_view()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // At distance d the view is 2 * d * tan(30 deg) high: a point at that half height sits on the top edge.
        float d = 10f, top = d * MathF.Tan(MathF.PI / 6f);
        // With d = 10 the half height is about 5.77. Viewport coordinates run from 0 to 1, so the
        // top edge is 1 and the middle is 0.5.
        var onEdge = camera.WorldToViewportPoint(new Vector3(0, top, d));
        Assert.Equal(1f, onEdge.Y, 3);
        Assert.Equal(0.5f, onEdge.X, 3);
    }

    [Theory]
    [InlineData(false, 100f, 700f)]
    [InlineData(true, 400f, 50f)]
    public void Screen_ray_starts_on_the_near_plane_and_passes_through_the_unprojected_point(bool orthographic, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(orthographic, new Vector3(0, 3, -4), new Vector3(30, -15, 0));

        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        var far = camera.ScreenToWorldPoint(new Vector3(sx, sy, 20f));

        var nearScreen = camera.WorldToScreenPoint(ray.origin);
        Assert.Equal(camera.nearClipPlane, nearScreen.Z, 3);
        // Compares directions by the cosine between them: 0.9999 allows less than one degree
        // between the ray and the line to the point at depth 20.
        var toFar = Vector3.Normalize(far - ray.origin);
        Assert.True(Vector3.Dot(toFar, ray.direction) > 0.9999f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_cameras_list_by_depth()
    {
        using var host = new HeadlessHost();
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        plain.depth = 5;
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        tagged.tag = Camera.MainCameraTag;
        tagged.depth = -1;
        var overlay = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        overlay.depth = 2;

        // The older camera is enabled but untagged, so it must not be taken as main. Sorted by
        // depth the cameras are -1, 2, 5, which differs from their order of creation.
        Assert.Same(tagged, Camera.main);
        Assert.Equal([tagged, overlay, plain], Camera.allCameras);
        var list = new List<Camera>();
        Camera.GetAllCameras(list);
        Assert.Equal([tagged, overlay, plain], list);

        tagged.enabled = false;
        // No untagged camera steps in as main, and the disabled one also drops out of the count.
        Assert.Null(Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
    }

    [Fact]
    public void Copy_from_takes_every_setting_and_the_placement()
    {
        using var host = new HeadlessHost();
        var source = MakeCamera(true, new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Rect(0, 0, 0.5f, 1));
        source.depth = 3;
        source.cullingMask = 1 << 5;
        source.clearFlags = CameraClearFlags.Depth;
        source.backgroundColor = Color.red;
        source.nearClipPlane = 1;
        source.farClipPlane = 50;
        source.targetTexture = new RenderTexture(64, 32);
        source.sceneObject.layer = 5;
        // Starts in perspective mode at the origin, so its mode and position can match the source
        // only through the copy.
        var copy = MakeCamera(false, Vector3.Zero, Vector3.Zero);

        copy.CopyFrom(source);

        Assert.True(copy.orthographic);
        Assert.Equal(source.orthographicSize, copy.orthographicSize);
        Assert.Equal((3f, 1 << 5, CameraClearFlags.Depth, Color.red, 1f, 50f), (copy.depth, copy.cullingMask, copy.clearFlags, copy.backgroundColor, copy.nearClipPlane, copy.farClipPlane));
        Assert.Equal(source.rect, copy.rect);
        Assert.Same(source.targetTexture, copy.targetTexture);
        Assert.Equal(source.transform.position, copy.transform.position);
        Assert.Equal(5, copy.sceneObject.layer);
        // Half the width and the full height of the 64 by 32 texture give 32 by 32, so the pixel
        // rect is measured on the copied target and not on the screen.
        Assert.Equal(new Rect(0, 0, 32, 32), copy.pixelRect);
    }

    [Fact]
    public void Culling_mask_hides_layers_outside_it()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.cullingMask = ~(1 << Platform.Physics.LayerMask.NameToLayer("UI"));
        Assert.True(camera.IsLayerVisible(0));
        Assert.False(camera.IsLayerVisible(5));
        // An int shift uses only the low five bits of its count, so 1 << 40 equals 1 << 8, a bit
        // that is set in this mask. A bare shift would therefore report layer 40 as visible.
        Assert.False(camera.IsLayerVisible(40));
    }
}

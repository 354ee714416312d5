using System.Numerics;
using Desktop.Rendering;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Window.Tests;

/// <summary>
/// A mesh is left out of a frame when its box lies wholly beyond one side of the camera's view, also when the box
/// reaches behind the camera (a room's walls round a camera inside it), and never when any part of it may be seen.
/// </summary>
[Collection("engine")]
public sealed class ViewVolumeTests : IDisposable
{
    private readonly Engine _engine = new(new ManualClock());
    private readonly Matrix4x4 _viewProjection;

    public ViewVolumeTests()
    {
        // A tall screen's camera inside a room, looking along +z.
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0, 1, -8);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100;
        _viewProjection = camera.worldToCameraMatrix * camera.Projection(540f / 960f);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("in front", 0, 1, 0, 1, 1, 1, false)]
    [InlineData("wholly behind the camera", 0, 1, -12, 1, 1, 1, true)]
    [InlineData("a floor under the camera reaching far ahead", 0, -0.05f, -8, 20, 0.1f, 40, false)]
    [InlineData("a side wall reaching behind the camera, beyond the left edge of the view", -30, 1, -8, 2, 4, 20, true)]
    [InlineData("a side wall reaching behind the camera, its front end in view", 3, 1, -8, 2, 4, 20, false)]
    [InlineData("above the view, reaching behind the camera", 0, 40, -8, 4, 2, 20, true)]
    [InlineData("beyond the far plane", 0, 1, 200, 4, 4, 4, true)]
    [InlineData("round the camera", 0, 1, -8, 1, 1, 1, false)]
    public void A_box_is_out_of_view_only_when_it_lies_wholly_beyond_one_side(string what, float x, float y, float z, float sx, float sy, float sz, bool excluded)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(sx, sy, sz));
        Assert.True(ViewVolume.Excludes(box, _viewProjection) == excluded, $"{what}: expected {(excluded ? "out of view" : "in view")}");
    }
}

/*
 * Drives the record frame by frame over a small scene of floor, box and ball under one camera and
 * one light, without opening a window, and reads the decision it returns: Draw, Keep or Restore.
 * Most tests first call Still, which brings the record to the point where it copies back, then
 * alter something and look at the next frames. Frame plays the renderer's part in the order of
 * calls the record needs, and Ordinal finds the number under which a mesh can be asked about with
 * IsStill. The test framework makes a new object for each test case, so engine, scene and record
 * start afresh.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The record that lets the renderer copy back the still part of the first screen camera's 3D: every change
/// that alters a still mesh's picture must stop the copy, and a still scene must be found still.
/// </summary>
[Collection("engine")]
public sealed class ScreenCameraRecordTests : IDisposable
{
    /// <summary>
    /// The scene objects are made without naming a world and still turn up in this engine's World,
    /// so the engine has to exist before the constructor body builds them. Field initialisers run
    /// first, which ensures that.
    /// </summary>
    private readonly Engine _engine = new(new ManualClock());
    private readonly ScreenCameraRecord _record = new();
    private readonly Material _default = new("Lit");
    private readonly Camera _camera;
    private readonly Light _sun;
    private readonly Texture _texture = Opaque(new Texture(4, 4));
    private readonly Material _floorMaterial, _boxMaterial;
    private readonly MeshRenderer _floor, _box, _ball;
    private readonly ITestOutputHelper _output;

    public ScreenCameraRecordTests(ITestOutputHelper output)
    {
        _output = output;
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0, 2, -6);
        _camera = eye.AddComponent<Camera>();
        _camera.clearFlags = CameraClearFlags.SolidColor;
        // Every layer but 5 is visible; the case that hides the box moves it to that layer.
        _camera.cullingMask = ~(1 << 5);
        _sun = new SceneObject("Sun").AddComponent<Light>();
        // Floor and box have a material each that no other mesh uses at first, so a test that
        // edits one changes a single mesh.
        _floorMaterial = new Material("Lit") { mainTexture = _texture };
        _boxMaterial = new Material("Lit") { color = new Color(0.8f, 0.2f, 0.1f, 1f) };
        _floor = Mesh("Floor", MeshBuilder.CreatePlane(), _floorMaterial, Vector3.Zero);
        _box = Mesh("Box", MeshBuilder.CreateBox(), _boxMaterial, new Vector3(1, 0.5f, 0));
        _ball = Mesh("Ball", MeshBuilder.CreateSphere(), new Material("Lit"), new Vector3(-1, 0.5f, 0));
    }

    public void Dispose() => _engine.Dispose();

    private static Texture Opaque(Texture t)
    {
        t.Fill(new Color32(200, 180, 150, 255));
        return t;
    }

    private static MeshRenderer Mesh(string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>One frame as the renderer records it; a kept picture is taken as the renderer takes it.</summary>
    private StillMode Frame()
    {
        // Begin, AddCamera and End run in this order once a frame, and End gives the decision.
        // Kept follows a Keep to confirm that the picture was taken, which lets later frames
        // restore it.
        _record.Begin(_engine.World, 540, 960, 0);
        _record.AddCamera(_camera, _engine.World, _default);
        var mode = _record.End();
        if (mode == StillMode.Keep) _record.Kept();
        return mode;
    }

    /// <summary>The place of a renderer in the camera's opaque list (the renderers' order), or -1 when it is not in it.</summary>
    private int Ordinal(MeshRenderer renderer)
    {
        // This count must follow the record's own numbering, or IsStill would be asked about
        // another mesh. With floor, box and ball in the registry and the box transparent, the
        // floor is 0, the ball is 1 and the box gives -1.
        var items = _engine.World.Registry<Renderer>().Items;
        int n = 0;
        foreach (var item in items)
        {
            if (item is not MeshRenderer r || !_camera.IsLayerVisible(r.sceneObject.layer)) continue;
            var m = r.sharedMaterial ?? _default;
            // Queues from 3000 up count as transparent even without the flag, while 2450 stays in
            // the opaque list. The filters come before the comparison, so a renderer they drop
            // ends in -1.
            if (m.transparent || m.renderQueue >= 3000) continue;
            if (ReferenceEquals(r, renderer)) return n;
            n++;
        }
        return -1;
    }

    /// <summary>
    /// Expects a record with no still frames behind it for the present camera: on one that already
    /// restores, the first Draw would not come.
    /// </summary>
    private void Still()
    {
        // The meshes are recorded from the second frame of a still camera on, kept on the third, copied back after.
        Assert.Equal([StillMode.Draw, StillMode.Draw, StillMode.Keep, StillMode.Restore, StillMode.Restore], [Frame(), Frame(), Frame(), Frame(), Frame()]);
        foreach (var r in new[] { _floor, _box, _ball }) Assert.True(_record.IsStill(Ordinal(r)), r.sceneObject.name);
    }

    [Fact]
    public void A_still_scene_is_kept_after_a_frame_the_same_and_then_copied_back()
    {
        Still();
        for (int i = 0; i < 50; i++) Assert.Equal(StillMode.Restore, Frame());
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below, which throws on one it does not
    /// know. Names of changes to the box must start with "the box", as a further check looks for
    /// that prefix.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "the box moved", "the box turned", "the box's colour", "the box's material swapped for another colour",
        "the floor's texture painted", "the floor's texture swapped", "the floor's texture filtered otherwise",
        "the box's mesh edited", "the box's mesh swapped", "the box disabled", "the box's layer hidden",
        "the box made transparent", "the sheen on the box", "the sun turned", "the sun dimmed", "the ambient light",
        "the fog", "the camera moved", "the camera turned", "the camera's field of view", "the camera's clear colour",
        "the camera's viewport", "the camera's culling mask", "the sky colour under a skybox clear",
    ];

    /// <summary>
    /// A single frame after the change has to show it, so a record that notices one frame late
    /// fails. Several cases are small or leave the pixels alike on purpose of the check: a move of
    /// 0.001, or a new texture with the same fill, must still stop the copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_a_still_mesh_is_drawn_from_stops_the_copy(string change)
    {
        Still();
        switch (change)
        {
            case "the box moved": _box.transform.position += new Vector3(0, 0.001f, 0); break;
            case "the box turned": _box.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0); break;
            case "the box's colour": _boxMaterial.color = new Color(0.8f, 0.2f, 0.2f, 1f); break;
            case "the box's material swapped for another colour": _box.sharedMaterial = new Material("Lit") { color = Color.white }; break;
            case "the floor's texture painted": _texture.SetPixel(1, 1, new Color(0.1f, 0.1f, 0.1f, 1f)); break;
            case "the floor's texture swapped": _floorMaterial.mainTexture = Opaque(new Texture(4, 4)); break;
            case "the floor's texture filtered otherwise": _texture.filterMode = FilterMode.Point; break;
            // No vertex is altered here; the mark alone must count as a change.
            case "the box's mesh edited": _box.GetComponent<MeshFilter>()!.sharedMesh!.MarkChanged(); break;
            case "the box's mesh swapped": _box.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.CreateBox(); break;
            case "the box disabled": _box.sceneObject.SetActive(false); break;
            case "the box's layer hidden": _box.sceneObject.layer = 5; break;
            case "the box made transparent": _boxMaterial.transparent = true; break;
            case "the sheen on the box": _boxMaterial.SetColor(Platform.Painting.PaintableObject.RefractionColorProperty, new Color(1, 1, 1, 0.5f)); break;
            case "the sun turned": _sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0); break;
            case "the sun dimmed": _sun.intensity = 0.5f; break;
            case "the ambient light": RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f); break;
            case "the fog": RenderSettings.fog = true; break;
            case "the camera moved": _camera.transform.position += new Vector3(0.01f, 0, 0); break;
            case "the camera turned": _camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0); break;
            case "the camera's field of view": _camera.fieldOfView = 50; break;
            case "the camera's clear colour": _camera.backgroundColor = Color.black; break;
            case "the camera's viewport": _camera.rect = new Rect(0, 0, 1, 0.5f); break;
            case "the camera's culling mask": _camera.cullingMask = ~(1 << 7); break;
            case "the sky colour under a skybox clear":
                _camera.clearFlags = CameraClearFlags.Skybox;
                // Switching the clear flags is itself a change to the camera, so the scene has to
                // settle again. Otherwise the frame below would be drawn for that reason and say
                // nothing about the sky colour.
                Still();
                RenderSettings.skyboxColor = Color.red;
                break;
            default: throw new ArgumentException(change);
        }
        var mode = Frame();
        // A change to one mesh leaves the others kept (drawn again with it, the changed one not among them);
        // a change to the camera or the light draws everything.
        Assert.NotEqual(StillMode.Restore, mode);
        // A hidden or transparent box has left the opaque list and has no number to ask about,
        // hence the test for -1.
        if (mode == StillMode.Keep && Ordinal(_box) >= 0 && change.StartsWith("the box", StringComparison.Ordinal))
            Assert.False(_record.IsStill(Ordinal(_box)), "the changed box is kept");
    }

    [Fact]
    public void A_mesh_that_keeps_moving_is_drawn_every_frame_over_the_others_copied_back()
    {
        Assert.Equal(StillMode.Draw, Frame());
        for (int i = 0; i < 40; i++)
        {
            // The first pass sets the scale to 1 and the second to 1.01. On that second pass floor
            // and box have rested long enough to be kept, while the ball must already be left out
            // of the picture.
            _ball.transform.localScale = new Vector3(1 + 0.01f * i, 1, 1);
            var mode = Frame();
            Assert.Equal(i == 0 ? StillMode.Draw : i == 1 ? StillMode.Keep : StillMode.Restore, mode);
            if (i == 0) continue;
            Assert.False(_record.IsStill(Ordinal(_ball)));
            Assert.True(_record.IsStill(Ordinal(_floor)) && _record.IsStill(Ordinal(_box)));
        }
    }

    [Fact]
    public void A_mesh_enabled_over_a_kept_picture_is_drawn_and_one_at_rest_joins_the_picture_later()
    {
        Still();
        var late = Mesh("Late", MeshBuilder.CreateBox(), new Material("Lit"), new Vector3(0, 2, 0));
        Assert.Equal(StillMode.Restore, Frame());
        // Restore speaks for the kept picture as a whole; the new mesh is not in it and has to be
        // drawn on top.
        Assert.False(_record.IsStill(Ordinal(late)));
        int kept = -1;
        // The wait before a resting mesh joins is left open up to 40 frames, and the loop stops at
        // the first Keep. If none comes, kept stays -1 and the assertion fails.
        for (int i = 0; i < 40 && kept < 0; i++)
            if (Frame() == StillMode.Keep) kept = i;
        Assert.True(kept >= 0, "the mesh at rest never joined the kept picture");
        Assert.True(_record.IsStill(Ordinal(late)));
        Assert.Equal(StillMode.Restore, Frame());
    }

    public static TheoryData<string> SeeThrough =>
        ["a material colour under full alpha", "a texture with a see-through pixel", "mesh colours under full alpha", "a render texture"];

    /// <summary>Makes one mesh's fragments possibly less than opaque (or its pixels change unseen) and returns it.</summary>
    private MeshRenderer MakeSeeThrough(string what)
    {
        // The returned mesh is the one whose opacity was changed, so callers can tell it from the
        // others. The default arm serves the render texture, so a new name needs a case of its
        // own.
        switch (what)
        {
            case "a material colour under full alpha": _boxMaterial.color = new Color(1, 1, 1, 0.9f); return _box;
            case "a texture with a see-through pixel": _texture.SetPixel(2, 2, new Color(1, 1, 1, 0.5f)); return _floor;
            case "mesh colours under full alpha":
                var mesh = _box.GetComponent<MeshFilter>()!.sharedMesh!;
                mesh.colors32 = Enumerable.Repeat(new Color32(255, 255, 255, 128), mesh.vertexCount).ToArray();
                return _box;
            default: _floorMaterial.mainTexture = new RenderTexture(4, 4); return _floor;
        }
    }

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void Meshes_that_are_not_fully_opaque_are_drawn_every_frame(string what)
    {
        MakeSeeThrough(what);
        // One such mesh in the same queue as the others holds back the whole picture: ten still
        // frames pass without a Keep.
        for (int i = 0; i < 10; i++) Assert.Equal(StillMode.Draw, Frame());
    }

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void A_mesh_not_fully_opaque_in_a_later_queue_is_drawn_every_frame_over_the_others_kept(string what)
    {
        var seeThrough = MakeSeeThrough(what);
        // 2450 is below 3000, so the mesh keeps its number in the opaque list and IsStill can be
        // asked about it, yet it comes after the meshes that are kept.
        seeThrough.sharedMaterial!.renderQueue = 2450;
        Assert.Equal([StillMode.Draw, StillMode.Draw, StillMode.Keep, StillMode.Restore, StillMode.Restore], [Frame(), Frame(), Frame(), Frame(), Frame()]);
        foreach (var r in new[] { _floor, _box, _ball })
            Assert.Equal(!ReferenceEquals(r, seeThrough), _record.IsStill(Ordinal(r)));
        // In the same queue as a kept mesh it would blend over a different picture: all of it is drawn then.
        seeThrough.sharedMaterial.renderQueue = 2000;
        Assert.Equal(StillMode.Draw, Frame());
    }

    [Fact]
    public void Invalidating_the_kept_picture_draws_it_anew_and_keeps_it_again()
    {
        Still();
        _record.Invalidate();
        // Only the picture is lost, not the knowledge that the meshes are at rest, so Keep comes
        // at once without the two Draw frames of a new scene.
        Assert.Equal([StillMode.Keep, StillMode.Restore], [Frame(), Frame()]);
        _record.Skip();
        Assert.Equal(StillMode.Restore, Frame()); // the kept picture still matches: skipping a frame does not change it
    }

    [Fact]
    public void Recording_a_still_room_allocates_nothing_and_costs_microseconds()
    {
        // 45 parts and the three meshes of the constructor make the 48 in the report. Every third
        // part shares the floor's material; the rest have their own.
        for (int i = 0; i < 45; i++)
            Mesh("Part " + i, MeshBuilder.CreateBox(), i % 3 == 0 ? _floorMaterial : new Material("Lit"), new Vector3(i % 7, 0.5f, i / 7));
        Still();
        // These frames run before the measurement so that one-off work does not count as a cost
        // per frame.
        for (int i = 0; i < 100; i++) Frame();
        // Two runs of frames: the runtime itself now and then allocates once on the calling thread while a loaded
        // machine promotes hot methods (about 8 KB, seen in a full test run), which lands in one run at most; a
        // record that allocates as it goes allocates in both.
        const int frames = 2000;
        var allocated = new long[2];
        var watch = new Stopwatch();
        int restored = 0;
        for (int run = 0; run < allocated.Length; run++)
        {
            // The watch is not reset between the runs, so its time covers both and is divided by 2
            // * frames, 4000.
            watch.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
                if (Frame() == StillMode.Restore) restored++;
            allocated[run] = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
        }
        Assert.True(allocated.Min() == 0, $"allocated {string.Join(" and ", allocated)} bytes in two runs of {frames} frames");
        // Every measured frame must have been a Restore, so the figures describe copying back and
        // not a mix of modes. The time is written out without a limit.
        Assert.Equal(2 * frames, restored);
        _output.WriteLine($"{watch.Elapsed.TotalMicroseconds / (2 * frames):F1} µs a frame for 48 meshes, {_record.Length} bytes");
    }
}

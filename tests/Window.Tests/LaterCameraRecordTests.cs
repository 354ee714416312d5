/*
 * Tests LaterCameraRecord, which compares a camera's draws with those of the frame before and
 * reports the screen areas to draw anew. The scene has a still mat at the left and a box at the
 * right, whose state sits in fields. A test calls Frame once to set the base, changes some fields
 * or scene objects, calls Frame again and asks Touches which areas the region covers. The record
 * lives through the whole test, as the comparison needs its memory, while the region is new for
 * each frame.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform.Core;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;

namespace Window.Tests;

/// <summary>
/// A camera drawn over the first one is drawn anew only where its drawing changed: every change that alters what a
/// renderer draws must add its box where it was and where it is, and nothing else may.
/// </summary>
[Collection("engine")]
public sealed class LaterCameraRecordTests : IDisposable
{
    /// <summary>
    /// Places in pixels of the 540 by 960 frame. The mat's box lies far from the others, so
    /// touching it shows that something unchanged is drawn anew.
    /// </summary>
    private static readonly DamageBox BoxAtLeft = Box(10, 10, 60, 60), BoxAtRight = Box(400, 500, 450, 560), BoxMoved = Box(410, 500, 460, 560);

    private readonly Engine _engine = new(new ManualClock());
    private readonly LaterCameraRecord _record = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _still, _box;
    private readonly Texture _texture = new(4, 4);
    /// <summary>
    /// Handed to the record directly, so a test moves the camera by replacing this matrix and
    /// leaves the Camera component alone.
    /// </summary>
    private Matrix4x4 _viewProjection = Matrix4x4.CreateOrthographic(10, 18, 0.1f, 100);
    private SceneLighting _light;
    private DamageBox _boxPlace = BoxAtRight;
    private bool _boxShown = true;
    // The box of the texels of the box's texture that changed since the frame before, when the renderer can tell.
    private DamageBox? _textureChange;
    // How the box is drawn when it stands for a sheet drawn in parts round a bend.
    private SheetDrawing _parts;
    private ParticleSystem? _spray;
    private DamageBox _sprayPlace;

    public LaterCameraRecordTests()
    {
        _camera = new SceneObject("Stage Camera").AddComponent<Camera>();
        // Clears only the depth, so it draws over the picture that is already there.
        _camera.clearFlags = CameraClearFlags.Depth;
        // The mat and the box have a material each, so recolouring the box leaves the mat's draw
        // the same.
        _still = Mesh("Mat", new Material("Lit"));
        _box = Mesh("Box", new Material("Lit") { mainTexture = _texture });
        _light = RenderSettings.CurrentLighting(_engine.World);
    }

    public void Dispose() => _engine.Dispose();

    private static DamageBox Box(float x0, float y0, float x1, float y1)
    {
        var b = DamageBox.Empty;
        b.Add(x0, y0, x1, y1);
        return b;
    }

    private static MeshRenderer Mesh(string name, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateBox();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>One frame as the renderer records it: the rectangles of the frame's changes.</summary>
    private DamageRegion Frame()
    {
        var region = new DamageRegion();
        region.Begin(540, 960);
        // The order counts: Begin opens the frame, the camera comes before what it draws, and End
        // writes the changes into the region. A renderer that is not added in a frame counts as
        // gone.
        _record.Begin();
        _record.AddCamera(_camera, _viewProjection, 0, 0, 540, 960, _light);
        _record.AddRenderer(_still, _still.sharedMaterial, BoxAtLeft);
        // A null _textureChange is passed as "cannot tell" with an unused default box, and a
        // default _parts means the box is drawn whole.
        if (_boxShown) _record.AddRenderer(_box, _box.sharedMaterial, _boxPlace, _textureChange is not null, _textureChange ?? default, _parts);
        if (_spray is not null) _record.AddParticles(_spray, _sprayPlace);
        _record.End(region);
        return region;
    }

    private static bool Touches(DamageRegion region, DamageBox box)
    {
        for (int i = 0; i < region.Count; i++)
        {
            var r = region[i];
            // Strict comparisons: a rectangle that only shares an edge does not touch. One that
            // starts at x 450 misses a box that ends there.
            if (r.x < box.x1 && box.x0 < r.x + r.width && r.y < box.y1 && box.y0 < r.y + r.height) return true;
        }
        return false;
    }

    [Fact]
    public void What_draws_the_same_as_the_frame_before_is_not_drawn_anew()
    {
        // The first frame has nothing before it to compare with, so its region is ignored.
        Frame();
        for (int i = 0; i < 3; i++) Assert.Equal(0, Frame().Count);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("recoloured")]
    [InlineData("texture painted")]
    [InlineData("mesh edited")]
    [InlineData("gone")]
    public void A_renderer_that_changed_is_drawn_anew_where_it_was_and_where_it_is(string change)
    {
        Frame();
        switch (change)
        {
            // The screen box is given by hand in Frame, so it has to be moved together with the
            // transform.
            case "moved": _box.transform.position += new Vector3(0.1f, 0, 0); _boxPlace = BoxMoved; break;
            case "recoloured": _box.sharedMaterial!.color = Color.red; break;
            // _textureChange stays null here, so the record is not told which texels changed and
            // the whole box has to be drawn anew.
            case "texture painted": _texture.SetPixel(1, 1, Color.red); _texture.Apply(); break;
            // The mesh object stays the same and only its vertices change, so comparing references
            // would not notice it.
            case "mesh edited": _box.GetComponent<MeshFilter>()!.sharedMesh!.vertices = MeshBuilder.CreateSphere().vertices; break;
            case "gone": _boxShown = false; break;
        }
        var region = Frame();
        Assert.True(Touches(region, BoxAtRight), $"{change}: where the box was is not drawn anew");
        // Only "moved" changes _boxPlace; in the other cases, "gone" included, this is the same
        // place as above.
        Assert.True(Touches(region, _boxPlace), $"{change}: where the box is is not drawn anew");
        Assert.False(Touches(region, BoxAtLeft), $"{change}: the still mat is drawn anew");
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("light turned")]
    public void A_change_of_the_camera_or_the_light_draws_all_it_draws_anew(string change)
    {
        Frame();
        // Neither renderer changes here, but what both draw depends on the matrix and the light,
        // so both places must be reported.
        if (change == "camera moved") _viewProjection = Matrix4x4.CreateOrthographic(11, 18, 0.1f, 100);
        else _light = _light with { LightDirection = Vector3.Normalize(new Vector3(1, -1, 0)) };
        var region = Frame();
        Assert.True(Touches(region, BoxAtLeft) && Touches(region, BoxAtRight), change);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_painted_alone_is_drawn_anew_only_where_its_texels_changed(bool alsoRecoloured)
    {
        Frame();
        // Lies inside the box's place (400 to 450 by 500 to 560) but away from the corner at 400,
        // 500 that is probed below, so the two outcomes can be told apart.
        var painted = Box(440, 545, 446, 551);
        _texture.SetPixel(1, 1, Color.red);
        _texture.Apply();
        _textureChange = painted;
        if (alsoRecoloured) _box.sharedMaterial!.color = Color.red;
        var region = Frame();
        Assert.True(Touches(region, painted));
        // Any other change of its draw still draws all of it anew.
        Assert.Equal(alsoRecoloured, Touches(region, Box(400, 500, 405, 505)));
        Assert.False(Touches(region, BoxAtLeft));
        // The texels are the same as in the frame before, so there is no change to report and the
        // next frame must be empty.
        _textureChange = null;
        Assert.Equal(0, Frame().Count);
    }

    private static FlatOutline Sheet(float width)
    {
        // Each call builds a new mesh, so two sheets of the same width can match only by their
        // outline and not by reference.
        Assert.True(FlatOutline.TryFind(MeshBuilder.CreatePlane(width, 3, 24, 36), out var sheet));
        return sheet;
    }

    // The bend moved (the mesh changed, and with it the renderer's bounds), perhaps with its texels painted where it
    // is; or the frame before drew the sheet otherwise, or another sheet, or the material changed too.
    [Theory]
    [InlineData("bend moved", false)]
    [InlineData("bend moved and painted", false)]
    [InlineData("drawn whole before", true)]
    [InlineData("another sheet", true)]
    [InlineData("lit otherwise", true)]
    [InlineData("recoloured", true)]
    public void A_sheet_drawn_in_parts_whose_bend_moved_is_drawn_anew_only_round_the_bends(string change, bool all)
    {
        // The two bends do not overlap, and the corner probed at the end lies in neither, so it is
        // touched only when the whole sheet is drawn anew.
        var partsBefore = Box(410, 510, 425, 525);
        var partsNow = Box(430, 530, 445, 545);
        _parts = change == "drawn whole before" ? default : new SheetDrawing(Sheet(2), flat: false, partsBefore);
        Frame();
        // Edited in all cases. For a box drawn whole this alone draws all of it anew; matching
        // sheets narrow it to the bends.
        _box.GetComponent<MeshFilter>()!.sharedMesh!.vertices = MeshBuilder.CreateSphere().vertices;
        // One pixel larger at its far edges (451 and 561), as the bounds change with the bend.
        _boxPlace = Box(400, 500, 451, 561);
        // Compared with the frame before, the width differs for "another sheet" (2.5 against 2)
        // and the flat flag for "lit otherwise"; either rules out the narrow redraw.
        _parts = new SheetDrawing(Sheet(change == "another sheet" ? 2.5f : 2), flat: change == "lit otherwise", partsNow);
        // Inside partsNow, so the painted texels add no area beyond the bends.
        var painted = Box(436, 536, 440, 540);
        if (change == "bend moved and painted")
        {
            _texture.SetPixel(1, 1, Color.red);
            _texture.Apply();
            _textureChange = painted;
        }
        if (change == "recoloured") _box.sharedMaterial!.color = Color.red;
        var region = Frame();
        Assert.True(Touches(region, partsBefore) && Touches(region, partsNow), $"{change}: the bends are not drawn anew");
        Assert.Equal(all, Touches(region, Box(400, 500, 405, 505)));
        Assert.False(Touches(region, BoxAtLeft));
    }

    [Fact]
    public void Particles_are_drawn_anew_every_frame_where_they_were_and_where_they_are()
    {
        _spray = new SceneObject("Spray").AddComponent<ParticleSystem>();
        _sprayPlace = Box(100, 300, 140, 340);
        Frame();
        var before = _sprayPlace;
        _sprayPlace = Box(150, 300, 190, 340);
        var region = Frame();
        Assert.True(Touches(region, before) && Touches(region, _sprayPlace));
        Assert.False(Touches(region, BoxAtLeft) || Touches(region, BoxAtRight));
        // Neither the system nor its place changed here, unlike a still renderer, which would
        // report nothing.
        Assert.True(Touches(Frame(), _sprayPlace), "particles that stayed are drawn anew all the same");
        _spray = null;
        // The spray is no longer added, so its last place can come only from the record's memory
        // of the frame before.
        Assert.True(Touches(Frame(), _sprayPlace), "where the particles ended is not drawn anew");
    }
}

using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Particles;
using Platform.Scene;
using Platform.Rendering;
using Raylib_cs;
using PColor = Platform.Math.Color;
using PMaterial = Platform.Rendering.Material;
using PMesh = Platform.Rendering.Mesh;
using PTexture = Platform.Rendering.Texture;
using PRenderTexture = Platform.Rendering.RenderTexture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws the frame in the window: every camera by depth into its target (the game area, or its render
/// texture), then the frame's 2D draw list, into an off-screen image the size of the game area; the host
/// then presents that image letterboxed. Our world is left-handed and the projection keeps it so (x right,
/// y up on screen, z into it), so front faces come out clockwise on screen and GL's front faces are culled.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDrawKeys, IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly Engine _engine;
    private readonly FontSet _fonts;
    private readonly GpuTextures _textures = new();
    private readonly GpuMeshes _meshes = new();
    // The lit shader's variants, by (sheen ? 1 : 0) | (fog ? 2 : 0) | (textured ? 4 : 0) | (lit per pixel ? 8 : 0);
    // the sheen only comes lit per pixel.
    private const int SheenBit = 1, FogBit = 2, TexturedBit = 4, PixelLightBit = 8;
    private readonly LitProgram?[] _programs = new LitProgram?[16];
    // The untextured variants without the sheen, batched: several small meshes in one draw (see MeshBatch).
    private readonly LitProgram?[] _batchedPrograms = new LitProgram?[16];
    private readonly MeshBatch _batch = new();
    private bool _batching;
    private int _batchKey;
    private float _batchLit;
    private bool _fogOn;
    private RlMaterial _material;
    private readonly Shader _colourProgram = PlainPrograms.LoadColour();
    private readonly Shader _copyProgram = PlainPrograms.LoadCopy();
    private readonly IDisposable _stage;
    private readonly List<Camera> _cameras = new(8);
    private readonly Platform.Rendering.Mesh _quad = MeshBuilder.CreateQuad();
    private readonly PMaterial _defaultMaterial = new("Lit") { name = "Default" };
    private Blended[] _blended = new Blended[64];
    private Blended[] _opaque = new Blended[128];
    private int _opaqueCount;
    private int _blendedCount;
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private RlRenderTexture _game;
    private RlRenderTexture _scene;
    private bool _depthClearSkipped;
    private bool _laterCameraUsesDepth;
    // The first screen camera's still opaque meshes as last drawn (colours and depth), copied back while
    // nothing they are drawn from changes; the record tells which meshes those are.
    private readonly ScreenCameraRecord _record = new();
    private RlRenderTexture _still;
    // The frame is drawn only where it changed. The game area's target keeps the frame before; while the first
    // screen camera's still picture is copied back and no later camera draws, the 2D is compared with the frame
    // before's and the moving 3D bounded, and everything is drawn inside the box of what changed (where it was
    // and where it is), the rest of the target left as it was.
    private readonly DrawListDiff _drawListDiff = new();
    private readonly DrawBatchOrder _batchOrder = new();
    private readonly DamageRegion _region = new();
    private DamageBox _movingNow;
    // What the first screen camera draws over its kept picture (its moving and blended meshes, sprites and
    // particles), recorded while it puts the picture back, to find where that changed since the frame before.
    private readonly LaterCameraRecord _overKept = new();
    private bool _overKeptBefore;
    // The farthest depth (along the view) of what is drawn over the kept picture: a still mesh wholly behind
    // it can hide none of it, so its depth need not be drawn again.
    private float _overKeptFarthest;
    private readonly LaterCameraRecord _laterCameras = new();
    private bool _laterUnboundedBefore = true;
    private bool _partial, _movingSeen, _frameDrawn;
    private bool _presented; // a frame ended and not shown yet
    private static readonly object ShownBefore = new();
    private readonly bool _subBuffer = SubBufferPresent.TryStart();

    /// <summary>Whether the window is drawn by a software renderer (Mesa's llvmpipe or softpipe).</summary>
    public bool SoftwareGl { get; } = SubBufferPresent.IsSoftware(GlNative.RendererName());
    // The rectangles the frame to show was drawn in (none known: -1), the frames shown in part since the last
    // whole one, and the window's size then.
    private readonly RectInt[] _shownRects = new RectInt[DamageRegion.MaxRectangles];
    private int _shownCount = -1, _shownInPart;
    private RectInt _shownWindow;
    private Camera? _firstCamera;
    private bool _limited, _limitNow;
    private RectInt _limit;
    private readonly WorldTextRecord _worldTexts = new();
    private int _vx, _vy, _vw, _vh;

    private RlRenderTexture SceneTarget => _scene.Id != 0 ? _scene : _game;

    /// <summary>A renderer waiting for its turn in a sorted pass (opaque or blended), or a particle system (drawn like a blended one).</summary>
    private struct Blended
    {
        public Component item;
        // A renderer's bounds, taken once when gathered (the draws, the records and the depth all use them).
        public Bounds bounds;
        public float distance;
        public int order;
        public int index;
    }

    /// <summary>Opaque meshes: by queue, then near to far, then in scene order (a stable order for meshes at one depth).</summary>
    private static readonly Comparison<Blended> NearToFar = (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index);

    /// <summary>Far to near, then by order; cached so that sorting allocates nothing.</summary>
    private static readonly Comparison<Blended> FarToNear = (a, b) => a.distance != b.distance ? b.distance.CompareTo(a.distance) : a.order.CompareTo(b.order);

    public RaylibRenderer(Engine engine, FontSet fonts)
    {
        _engine = engine;
        _fonts = fonts;
        for (int v = 0; v < _programs.Length; v++)
        {
            if ((v & SheenBit) != 0 && (v & PixelLightBit) == 0) continue;
            _programs[v] = new LitProgram(pixelLight: (v & PixelLightBit) != 0, textured: (v & TexturedBit) != 0, sheen: (v & SheenBit) != 0, fog: (v & FogBit) != 0);
            if ((v & (SheenBit | TexturedBit)) == 0)
                _batchedPrograms[v] = new LitProgram(pixelLight: (v & PixelLightBit) != 0, textured: false, sheen: false, fog: (v & FogBit) != 0, batched: true);
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _programs[TexturedBit]!.shader;
        _stage = engine.AddStageCallback(FrameStage.Render, 1000, RenderFrame);
        if (_subBuffer) Log.Info("Frames are shown in the window only where they change (a software renderer's window, shown in part).");
    }

    /// <summary>The finished frame (the game area), valid after the render stage.</summary>
    public RlRenderTexture Frame => _game;

    public long UploadedPixels => _textures.UploadedPixels;

    /// <summary>
    /// Whether the still part of the first screen camera's 3D is copied back instead of drawn again, and the frame
    /// drawn only where it changed (off: all of it drawn every frame).
    /// </summary>
    public bool ReuseStill3D { get; set; } = true;

    /// <summary>Set for <c>--frame-stats</c>: its profiled frames are counted and timed pass by pass.</summary>
    public FrameProfile? Profile { get; set; }

    private bool Profiling => Profile is { Active: true };

    private void BeginPass(FrameProfile.PassKind kind, object? owner, string name) => Profile?.BeginPass(kind, owner, name);

    /// <summary>Ends a timed pass; in a profiled frame the GPU's work is waited for first, so that the pass is charged with it.</summary>
    private void EndPass()
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        Profile!.EndPass();
    }

    private void CountDraw(int n = 1) { if (Profiling) Profile!.CountDraw(n); }

    private void CountCleared(long pixels) { if (Profiling) Profile!.CountCleared(pixels); }

    // ---- the frame ----

    private void RenderFrame()
    {
        Profile?.BeginRender();
        // The frame before is shown only now: this frame's update ran while the GPU (a software renderer's
        // threads) finished drawing it.
        if (_presented)
        {
            BeginPass(FrameProfile.PassKind.Present, ShownBefore, "(the frame before, copied into the window and shown)");
            ShowPresented();
            EndPass();
        }
        EnsureTargets();
        _textures.Collect();
        _meshes.Collect();
        var sceneTarget = _scene.Id != 0 ? _scene : _game;
        Camera.GetAllCameras(_cameras);
        _depthClearSkipped = false;
        var still = RecordFirstScreenCamera(sceneTarget, out var first);
        _laterCameraUsesDepth = LaterScreenCameraDrawsWithoutClear(first);
        var list = Presentation.Current.DrawList;
        _region.Begin(sceneTarget.Texture.Width, sceneTarget.Texture.Height);
        bool bounded = _drawListDiff.Compare(list, _fonts, _region);
        RecordLaterScreenCameras(first, sceneTarget);
        // With the GPU idle, the textures' changes (the paint of a carpet) go up without waiting for anything; after
        // the records, which take the changed texels of each texture to bound where its meshes change on the screen.
        _textures.UploadChanged();
        _partial = bounded && still == StillMode.Restore && _scene.Id == 0 && _frameDrawn;
        _firstCamera = first;
        _movingSeen = false;
        // A software renderer pays for every cleared pixel: the black under the cameras is left out when
        // the first camera on the screen clears all of it anyway (or when the kept picture is copied over it).
        if (still != StillMode.Restore && !FirstScreenCameraClearsAll())
        {
            BeginPass(FrameProfile.PassKind.Clear, null, "of the frame's target");
            Raylib.BeginTextureMode(sceneTarget);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.EndTextureMode();
            CountCleared((long)sceneTarget.Texture.Width * sceneTarget.Texture.Height);
            EndPass();
        }

        float sceneScale = _scene.Id != 0 ? _scene.Texture.Height / (float)_game.Texture.Height : 1f;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            string name = camera.sceneObject.name;
            if (camera.targetTexture is { } rt)
            {
                if (!rt.IsCreated) continue;
                BeginPass(FrameProfile.PassKind.Camera, camera, name);
                DrawCamera(camera, _textures.Target(rt));
                EndPass();
            }
            else
            {
                BeginPass(FrameProfile.PassKind.Camera, camera, name);
                DrawCamera(camera, sceneTarget, ReferenceEquals(camera, first) ? still : StillMode.Draw);
                EndPass();
                BeginPass(FrameProfile.PassKind.Canvas, camera, name);
                DrawCameraCanvases(list, camera, sceneTarget, sceneScale);
                EndPass();
            }
        }

        BeginPass(FrameProfile.PassKind.Overlay, null, "(over every camera)");
        // Ordered once for all the changed rectangles it is drawn into.
        var overlay = _batchOrder.Order(list, list.OverlayStart, list.CommandCount, _fonts, this);
        for (int k = 0, passes = Passes(_game); k < passes; k++)
        {
            Raylib.BeginTextureMode(_game);
            SetLimit(_game, k);
            if (_scene.Id != 0)
            {
                var src = new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height);
                CopyWithoutBlending(_scene.Texture, src, new Rectangle(0, 0, _game.Texture.Width, _game.Texture.Height));
            }
            Draw2D(list, overlay, _game.Texture.Height, 1f);
            Raylib.EndTextureMode();
        }
        EndPass();
        if (Profiling)
        {
            long all = (long)_game.Texture.Width * _game.Texture.Height;
            Profile!.CountRedrawn(_limited ? _region.Area : all, all);
        }
        // Drawn only in its changed rectangles, the frame can be shown only there; a second frame drawn before the
        // first is shown, or one drawn whole, is shown whole.
        if (_limited && _shownCount < 0 && _scene.Id == 0)
        {
            _shownCount = _region.Count;
            for (int i = 0; i < _shownCount; i++) _shownRects[i] = _region[i];
        }
        else _shownCount = -1;
        if (_limited) Rlgl.DisableScissorTest();
        _limited = _limitNow = false;
        if (!_movingSeen) _overKeptBefore = false;
        _firstCamera = null;
        _frameDrawn = true;
        Profile?.EndRender();
    }

    /// <summary>
    /// Records what the screen cameras after the first draw (their meshes, sprites, labels and particles, each
    /// with its box on the screen) and adds where that changed since the frame before to the frame's changes. All
    /// of the frame changes when one of them clears colours or draws what has no box (a mesh reaching behind it).
    /// </summary>
    private void RecordLaterScreenCameras(Camera? first, RlRenderTexture target)
    {
        _laterCameras.Begin();
        bool after = false, unbounded = false;
        var renderers = _engine.World.Registry<Renderer>().Items;
        var lighting = RenderSettings.CurrentLighting(_engine.World);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.targetTexture is not null) continue;
            if (ReferenceEquals(c, first)) { after = true; continue; }
            if (!after) continue;
            if (c.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) unbounded = true;
            var (vx, vy, vw, vh) = Viewport(c, target);
            if (vw <= 0 || vh <= 0) continue;
            var view = c.worldToCameraMatrix;
            var projection = c.Projection(vw / (float)vh);
            var viewProjection = view * projection;
            _laterCameras.AddCamera(c, viewProjection, vx, vy, vw, vh, lighting);
            for (int r = 0; r < renderers.Count; r++)
            {
                var renderer = renderers[r];
                if (!c.IsLayerVisible(renderer.sceneObject.layer)) continue;
                switch (renderer)
                {
                    case MeshRenderer mesh:
                        _laterCameras.AddRenderer(renderer, mesh.sharedMaterial ?? _defaultMaterial, ScreenBox(renderer, viewProjection, vx, vy, vw, vh));
                        break;
                    case SpriteRenderer:
                        _laterCameras.AddRenderer(renderer, null, ScreenBox(renderer, viewProjection, vx, vy, vw, vh));
                        break;
                    case WorldText label:
                        WorldTextBox(label, c, viewProjection, vx, vy, vw, vh, out var box);
                        _laterCameras.AddRenderer(renderer, null, box);
                        break;
                }
            }
            var particles = _engine.GetSystem<ParticleSimulation>().Systems;
            for (int p = 0; p < particles.Count; p++)
            {
                var system = particles[p];
                if (system.renderSpace == ParticleRenderSpace.World && system.particleCount > 0 && c.IsLayerVisible(system.sceneObject.layer))
                    _laterCameras.AddParticles(system, ParticleBox(system, view, projection, c.nearClipPlane, vx, vy, vw, vh, out _));
            }
        }
        _laterCameras.End(_region);
        // What was drawn unbounded the frame before is gone only once it is drawn over everywhere.
        if (unbounded || _laterUnboundedBefore) _region.AddWhole();
        _laterUnboundedBefore = unbounded;
    }

    /// <summary>A camera's viewport in a target, in bottom-up pixels.</summary>
    private static (int X, int Y, int Width, int Height) Viewport(Camera camera, RlRenderTexture target)
    {
        int tw = target.Texture.Width, th = target.Texture.Height;
        var r = camera.rect;
        int vx = (int)MathF.Round(System.Math.Clamp(r.xMin, 0, 1) * tw), vy = (int)MathF.Round(System.Math.Clamp(r.yMin, 0, 1) * th);
        int vw = (int)MathF.Round(System.Math.Clamp(r.xMax, 0, 1) * tw) - vx, vh = (int)MathF.Round(System.Math.Clamp(r.yMax, 0, 1) * th) - vy;
        return (vx, vy, vw, vh);
    }

    /// <summary>
    /// For the first screen camera: bounds what its 3D draws anew this frame, and when the frame is drawn only
    /// where it changed, limits the drawing into the target to the rectangles of the 2D's and the 3D's changes.
    /// </summary>
    private void LimitToChanges(StillMode still, Camera camera, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection,
        int vx, int vy, int vw, int vh, bool anyText)
    {
        // Drawn in full, every opaque mesh is drawn anew (and nothing is recorded to compare the frame after with).
        bool recordedBefore = _overKeptBefore;
        _overKeptBefore = still != StillMode.Draw;
        _movingNow = still == StillMode.Draw ? DamageBox.Whole : RecordOverKept(camera, view, projection, viewProjection, vx, vy, vw, vh);
        _worldTexts.Begin();
        if (anyText)
        {
            var renderers = _engine.World.Registry<Renderer>().Items;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i] is WorldText label && camera.IsLayerVisible(label.sceneObject.layer))
                    _worldTexts.Add(label, WorldTextBox(label, camera, viewProjection, vx, vy, vw, vh, out var box) ? box : DamageBox.Empty);
        }
        _worldTexts.End(_region);
        if (_partial)
        {
            if (!recordedBefore) _region.AddWhole();
            _limited = !_region.Whole;
        }
        _movingSeen = true;
    }

    /// <summary>
    /// Records what the first camera draws over its kept picture, in the order gathered (its moving opaque
    /// meshes, then its blended items) and adds where that changed since the frame before to the frame's changes.
    /// Returns the box of all of it on the screen: where its drawing reads the depth and changes the picture.
    /// </summary>
    private DamageBox RecordOverKept(Camera camera, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh)
    {
        _overKept.Begin();
        _overKept.AddCamera(camera, viewProjection, vx, vy, vw, vh, RenderSettings.CurrentLighting(_engine.World));
        var all = DamageBox.Empty;
        float farthest = float.NegativeInfinity;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (_record.IsStill(_opaque[i].index)) continue;
            var renderer = (MeshRenderer)_opaque[i].item;
            var material = renderer.sharedMaterial ?? _defaultMaterial;
            farthest = MathF.Max(farthest, DepthRange(_opaque[i].bounds, view).Far);
            var box = ScreenBox(_opaque[i].bounds, viewProjection, vx, vy, vw, vh);
            var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
            var mvp = renderer.transform.localToWorldMatrix * viewProjection;
            bool isSheet = SheetOf(mesh, mvp, vx, vy, vw, vh, out var outline, out var sheet);
            bool known = TextureChangeBox(mesh, material, _record.TextureChange(_opaque[i].index), mvp, isSheet ? outline : null, sheet, vx, vy, vw, vh, out var changed);
            _overKept.AddRenderer(renderer, material, box, known, changed, sheet);
            all.Add(box);
        }
        for (int i = 0; i < _blendedCount; i++)
        {
            var box = DamageBox.Empty;
            if (_blended[i].item is Renderer) farthest = MathF.Max(farthest, DepthRange(_blended[i].bounds, view).Far);
            switch (_blended[i].item)
            {
                case MeshRenderer mesh:
                    box = ScreenBox(_blended[i].bounds, viewProjection, vx, vy, vw, vh);
                    _overKept.AddRenderer(mesh, mesh.sharedMaterial ?? _defaultMaterial, box);
                    break;
                case Renderer other:
                    box = ScreenBox(_blended[i].bounds, viewProjection, vx, vy, vw, vh);
                    _overKept.AddRenderer(other, null, box);
                    break;
                case ParticleSystem system:
                    box = ParticleBox(system, view, projection, camera.nearClipPlane, vx, vy, vw, vh, out float particlesFarthest);
                    _overKept.AddParticles(system, box);
                    farthest = MathF.Max(farthest, particlesFarthest);
                    break;
            }
            all.Add(box);
        }
        _overKept.End(_region);
        _overKeptFarthest = farthest;
        return all;
    }

    /// <summary>
    /// Whether the mesh is drawn as a sheet (see <see cref="FlatOutline"/>), which places its changed texels and its
    /// bends by its rectangle; drawn in parts round a bend (see <see cref="SheetParts"/>), how, with the box on the
    /// screen where its drawing may differ from that of another bend of it. False also when that box reaches behind
    /// the camera.
    /// </summary>
    private bool SheetOf(PMesh? mesh, in Matrix4x4 mvp, int vx, int vy, int vw, int vh, out FlatOutline outline, out SheetDrawing parts)
    {
        parts = default;
        outline = default;
        if (mesh is null || !_meshes.TryGetSheet(mesh, out outline, out bool parted, out var local, out bool flat)) return false;
        if (!parted) return true;
        var box = DamageBox.Empty;
        if (!AddScreenBounds(local, mvp, vx, vy, vw, vh, ref box)) return false;
        parts = new SheetDrawing(outline, flat, box);
        return true;
    }

    /// <summary>The nearest and farthest depth along the view of the bounds' corners.</summary>
    private static (float Near, float Far) DepthRange(in Bounds box, in Matrix4x4 view)
    {
        float near = float.PositiveInfinity, far = float.NegativeInfinity;
        for (int k = 0; k < 8; k++)
        {
            float z = Vector3.Transform(ViewVolume.Corner(box, k), view).Z;
            near = MathF.Min(near, z);
            far = MathF.Max(far, z);
        }
        return (near, far);
    }

    /// <summary>The renderer's bounds on the screen, or the whole screen when they reach behind the camera.</summary>
    private static DamageBox ScreenBox(Renderer renderer, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh) =>
        ScreenBox(renderer.bounds, viewProjection, vx, vy, vw, vh);

    private static DamageBox ScreenBox(in Bounds bounds, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh)
    {
        var box = DamageBox.Empty;
        return AddScreenBounds(bounds, viewProjection, vx, vy, vw, vh, ref box) ? box : DamageBox.Whole;
    }

    /// <summary>
    /// The box on the screen of the mesh's triangles that show texels in <paramref name="changed"/> of its
    /// material's texture (filtering reaches a texel further; a clamped texture shows its edge beyond 0 and 1).
    /// False when that can't be told: no change recorded, a texture that repeats or is drawn by a camera, or a
    /// triangle reaching behind the camera. A mesh drawn as a sheet (<paramref name="sheet"/>, with its
    /// <paramref name="parts"/> when bent) is placed through its rectangle.
    /// </summary>
    private static bool TextureChangeBox(PMesh? mesh, PMaterial material, RectInt changed, in Matrix4x4 mvp, FlatOutline? sheet, in SheetDrawing parts,
        int vx, int vy, int vw, int vh, out DamageBox box)
    {
        box = DamageBox.Empty;
        var texture = material.mainTexture;
        if (changed.IsEmpty || texture is null or PRenderTexture || texture.wrapMode != TextureWrapMode.Clamp) return false;
        if (mesh is null) return false;
        float w = texture.Width, h = texture.Height;
        float u0 = (changed.x - 1.5f) / w, u1 = (changed.xMax + 1.5f) / w, v0 = (changed.y - 1.5f) / h, v1 = (changed.yMax + 1.5f) / h;
        if (sheet is { } rectangle) return SheetTextureChangeBox(rectangle, parts, u0, v0, u1, v1, mvp, vx, vy, vw, vh, ref box);
        var uv = mesh.uv;
        var positions = mesh.vertices;
        var triangles = mesh.triangles;
        if (uv.Length < positions.Length) return false;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector2 ta = uv[a], tb = uv[b], tc = uv[c];
            float uMin = System.Math.Clamp(MathF.Min(ta.X, MathF.Min(tb.X, tc.X)), 0f, 1f), uMax = System.Math.Clamp(MathF.Max(ta.X, MathF.Max(tb.X, tc.X)), 0f, 1f);
            float vMin = System.Math.Clamp(MathF.Min(ta.Y, MathF.Min(tb.Y, tc.Y)), 0f, 1f), vMax = System.Math.Clamp(MathF.Max(ta.Y, MathF.Max(tb.Y, tc.Y)), 0f, 1f);
            if (uMax < u0 || uMin > u1 || vMax < v0 || vMin > v1) continue;
            if (!AddScreenPoint(positions[a], mvp, vx, vy, vw, vh, ref box) || !AddScreenPoint(positions[b], mvp, vx, vy, vw, vh, ref box)
                || !AddScreenPoint(positions[c], mvp, vx, vy, vw, vh, ref box)) return false;
        }
        return true;
    }

    /// <summary>
    /// <see cref="TextureChangeBox"/> for a mesh drawn as a sheet: its texture coordinates follow the rectangle
    /// linearly, so the changed texels lie in the part of the rectangle their coordinates give; drawn in parts round a
    /// bend, the bent triangles may show them anywhere in the parts' box.
    /// </summary>
    private static bool SheetTextureChangeBox(in FlatOutline sheet, in SheetDrawing parts, float u0, float v0, float u1, float v1,
        in Matrix4x4 mvp, int vx, int vy, int vw, int vh, ref DamageBox box)
    {
        float s0 = float.MaxValue, t0 = float.MaxValue, s1 = float.MinValue, t1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var st = sheet.PlaceOfUv(new Vector2((k & 1) == 0 ? u0 : u1, (k & 2) == 0 ? v0 : v1));
            s0 = MathF.Min(s0, st.X); s1 = MathF.Max(s1, st.X);
            t0 = MathF.Min(t0, st.Y); t1 = MathF.Max(t1, st.Y);
        }
        s0 = MathF.Max(s0, 0f); t0 = MathF.Max(t0, 0f); s1 = MathF.Min(s1, 1f); t1 = MathF.Min(t1, 1f);
        if (s0 <= s1 && t0 <= t1)
            for (int k = 0; k < 4; k++)
                if (!AddScreenPoint(sheet.At((k & 1) == 0 ? s0 : s1, (k & 2) == 0 ? t0 : t1).position, mvp, vx, vy, vw, vh, ref box)) return false;
        if (parts.Parted) box.Add(parts.Box);
        return true;
    }

    /// <summary>
    /// The box on the screen of a system's live particles, drawn as camera-facing squares (as <see cref="DrawParticles"/>
    /// draws them), and the farthest depth along the view of any of them; the whole screen when a corner can't be placed.
    /// </summary>
    private static DamageBox ParticleBox(ParticleSystem system, Matrix4x4 view, Matrix4x4 projection, float near, int vx, int vy, int vw, int vh,
        out float farthest)
    {
        var box = DamageBox.Empty;
        farthest = float.NegativeInfinity;
        var items = system.Billboards;
        for (int i = 0; i < items.Length; i++)
        {
            var centre = Vector3.Transform(items[i].position, view);
            farthest = MathF.Max(farthest, centre.Z);
            if (centre.Z <= near) continue;
            float half = items[i].size * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector3(centre.X + ((k & 1) != 0 ? half : -half), centre.Y + ((k & 2) != 0 ? half : -half), centre.Z);
                if (!AddScreenPoint(corner, projection, vx, vy, vw, vh, ref box))
                {
                    farthest = float.PositiveInfinity;
                    return DamageBox.Whole;
                }
            }
        }
        return box;
    }

    /// <summary>How many times the drawing into a target is done: once, or once in each changed rectangle of the game area's.</summary>
    private int Passes(RlRenderTexture target) => _limited && target.Id == _game.Id ? _region.Count : 1;

    /// <summary>Limits the drawing to the changed rectangle <paramref name="pass"/> while drawing into the game area's target; other targets are drawn whole.</summary>
    private void SetLimit(RlRenderTexture target, int pass = 0)
    {
        Rlgl.DrawRenderBatchActive();
        _limitNow = _limited && target.Id == _game.Id;
        if (_limitNow)
        {
            _limit = _region[pass];
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_limit.x, _limit.y, _limit.width, _limit.height);
        }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Scissors to the rectangle (bottom-up pixels), within the changed box when the drawing is limited to it.</summary>
    private void ScissorTo(int x, int y, int w, int h)
    {
        var r = new RectInt(x, y, w, h);
        if (_limitNow) r = r.Intersect(_limit);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.x, r.y, r.width, r.height);
    }

    /// <summary>Ends a scissor of <see cref="ScissorTo"/>: back to the changed box, or none.</summary>
    private void EndScissor()
    {
        if (_limitNow) Rlgl.Scissor(_limit.x, _limit.y, _limit.width, _limit.height);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Records what the first screen camera's opaque meshes are drawn from, and tells how to draw them: all of
    /// them, or the still ones kept, or the kept picture copied back. Only a camera that clears its depth
    /// qualifies (one that does not draws over the depth of the frame before).
    /// </summary>
    private StillMode RecordFirstScreenCamera(RlRenderTexture sceneTarget, out Camera? first)
    {
        first = null;
        for (int i = 0; i < _cameras.Count && first is null; i++)
            if (_cameras[i].targetTexture is null) first = _cameras[i];
        bool clearsDepth = first is not null
            && (first.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor || (first.clearFlags == CameraClearFlags.Depth && GlNative.Available));
        if (!ReuseStill3D || !clearsDepth)
        {
            _record.Skip();
            return StillMode.Draw;
        }
        BeginPass(FrameProfile.PassKind.Camera, _record, "(the record of what the first screen camera draws, compared)");
        _record.Begin(_engine.World, sceneTarget.Texture.Width, sceneTarget.Texture.Height, _scene.Id != 0 ? 1 : 0);
        _record.AddCamera(first!, _engine.World, _defaultMaterial);
        var mode = _record.End();
        EndPass();
        return mode;
    }

    /// <summary>Whether a screen camera after <paramref name="camera"/> draws over the depth it leaves (one that clears nothing).</summary>
    private bool LaterScreenCameraDrawsWithoutClear(Camera? camera)
    {
        bool after = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.targetTexture is not null) continue;
            if (after && c.clearFlags == CameraClearFlags.Nothing) return true;
            if (ReferenceEquals(c, camera)) after = true;
        }
        return false;
    }

    private bool FirstScreenCameraClearsAll()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.targetTexture is not null) continue;
            var r = camera.rect;
            return camera.clearFlags is not (CameraClearFlags.Nothing or CameraClearFlags.Depth)
                && r.xMin <= 0 && r.yMin <= 0 && r.xMax >= 1 && r.yMax >= 1;
        }
        return false;
    }

    /// <summary>The canvases of a camera, drawn over its 3D into the same target (scaled with the render scale).</summary>
    private void DrawCameraCanvases(DrawList2D list, Camera camera, RlRenderTexture target, float scale)
    {
        var segments = list.CameraSegments;
        for (int s = 0; s < segments.Count; s++)
        {
            var segment = segments[s];
            if (!ReferenceEquals(segment.camera, camera) || segment.commandEnd <= segment.commandStart) continue;
            var order = _batchOrder.Order(list, segment.commandStart, segment.commandEnd, _fonts, this);
            for (int k = 0, passes = Passes(target); k < passes; k++)
            {
                Raylib.BeginTextureMode(target);
                SetLimit(target, k);
                Draw2D(list, order, _game.Texture.Height, scale);
                Raylib.EndTextureMode();
            }
        }
    }

    /// <summary>
    /// Ends the frame: what was drawn is handed to the GPU, and the frame is shown by <see cref="ShowPresented"/>,
    /// which the next frame's render stage calls before it draws. A software renderer draws on its own threads:
    /// the game's next update runs meanwhile, where copying the frame into the window now would wait for them.
    /// The host shows the frame at once when it is going to wait for the next one anyway.
    /// </summary>
    public void Present()
    {
        BeginPass(FrameProfile.PassKind.Present, null, "(the frame handed to the GPU, to be shown when the next one is drawn)");
        // A frame whose render stage did not run has not shown the one before.
        ShowPresented();
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        _presented = true;
        EndPass();
    }

    /// <summary>
    /// Shows the frame that <see cref="Present"/> ended, if it is not shown yet: copies it letterboxed into the
    /// window's back buffer and swaps. Where the window can be shown in part (<see cref="SubBufferPresent"/>),
    /// a frame drawn only in its changed rectangles is copied and shown only there; every
    /// <see cref="WholeShowEvery"/>th frame is shown whole, which mends what the window system may have lost of
    /// the window (covered by another and uncovered) within half a second.
    /// </summary>
    public void ShowPresented()
    {
        if (!_presented) return;
        _presented = false;
        Raylib.BeginDrawing();
        var area = Screen.gameArea;
        int ww = Screen.windowWidth, wh = Screen.windowHeight;
        bool fills = _game.Id != 0 && area.x <= 0 && area.y <= 0 && area.width >= ww && area.height >= wh;
        bool inPart = _subBuffer && _shownCount >= 0 && area.x == 0 && area.y == 0 && area.width == ww && area.height == wh
            && ww == _game.Texture.Width && wh == _game.Texture.Height && ww == _shownWindow.width && wh == _shownWindow.height && ++_shownInPart < WholeShowEvery;
        _shownWindow = new RectInt(0, 0, ww, wh);
        if (inPart)
        {
            // The window shows the frame before, and the frame differs from it only in these rectangles.
            BeginCopy();
            for (int i = 0; i < _shownCount; i++)
            {
                var r = _shownRects[i];
                Copy(_game.Texture, new Rectangle(r.x, r.y, r.width, -r.height), new Rectangle(r.x, wh - r.y - r.height, r.width, r.height));
            }
            EndCopy();
            for (int i = 0; i < _shownCount; i++)
            {
                var r = _shownRects[i];
                SubBufferPresent.Show(r.x, r.y, r.width, r.height);
            }
        }
        else
        {
            _shownInPart = 0;
            // The black bars only: a game area that fills the window covers every pixel the clear would set.
            if (!fills)
            {
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                CountCleared((long)ww * wh);
            }
            if (_game.Id != 0)
            {
                var src = new Rectangle(0, 0, _game.Texture.Width, -_game.Texture.Height);
                var dest = new Rectangle(area.x, wh - area.y - area.height, area.width, area.height);
                CopyWithoutBlending(_game.Texture, src, dest);
            }
            Rlgl.DrawRenderBatchActive();
            // Shown in part, the window is never swapped: its back buffer keeps the frame the next part goes over.
            if (_subBuffer) SubBufferPresent.Show(0, 0, ww, wh);
            else Raylib.SwapScreenBuffer();
        }
        _shownCount = -1;
    }

    private const int WholeShowEvery = 30;

    /// <summary>What the window shows once the last frame is shown, read back from the window system (bottom-up rows, as a texture's); null when it can't be read.</summary>
    public Color32[]? ReadWindow(out int width, out int height)
    {
        ShowPresented();
        width = Screen.windowWidth;
        height = Screen.windowHeight;
        GlNative.Finish();
        var at = Raylib.GetWindowPosition();
        return X11WindowPicture.Read((int)at.X, (int)at.Y, width, height);
    }

    /// <summary>
    /// Copies a whole picture over its destination: blending would only mix in what was there before (where
    /// the picture's alpha is below 1), and a software renderer reads every destination pixel to do it.
    /// </summary>
    private void CopyWithoutBlending(Texture2D texture, Rectangle source, Rectangle destination)
    {
        BeginCopy();
        Copy(texture, source, destination);
        EndCopy();
    }

    /// <summary>Starts copies (<see cref="Copy"/>) of pictures without blending: those of one texture go in one draw.</summary>
    private void BeginCopy()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The copy program reads the texture and nothing else (the default one multiplies it by white).
        Raylib.BeginShaderMode(_copyProgram);
    }

    private static void Copy(Texture2D texture, Rectangle source, Rectangle destination) =>
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, new RlColor(255, 255, 255, 255));

    private void EndCopy()
    {
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        CountDraw();
    }

    // A render scale just under 1 (a frame rate measured a hair under its target asks for 539 x 958 of
    // 540 x 960) would save less drawing than the copy to the game area costs, and blur the picture a little;
    // the game area is drawn at full size then.
    private const float NearlyFullScale = 0.975f;

    private void EnsureTargets()
    {
        int w = System.Math.Max(1, Screen.width), h = System.Math.Max(1, Screen.height);
        if (_game.Id == 0 || _game.Texture.Width != w || _game.Texture.Height != h)
        {
            _record.Invalidate();
            _frameDrawn = false;
            if (_game.Id != 0) Raylib.UnloadRenderTexture(_game);
            _game = Raylib.LoadRenderTexture(w, h);
        }
        float scale = QualitySettings.renderScale;
        int sw = System.Math.Max(1, (int)MathF.Round(w * scale)), sh = System.Math.Max(1, (int)MathF.Round(h * scale));
        bool wantScene = scale < NearlyFullScale || scale > 1.001f;
        if (!wantScene || _scene.Id == 0 || _scene.Texture.Width != sw || _scene.Texture.Height != sh)
        {
            if (_scene.Id != 0) { Raylib.UnloadRenderTexture(_scene); _scene = default; _record.Invalidate(); }
            if (wantScene)
            {
                _scene = Raylib.LoadRenderTexture(sw, sh);
                Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            }
        }
    }

    // ---- 3D ----

    /// <param name="still">For the first screen camera: whether its still opaque meshes are drawn and kept, or copied back (see <see cref="ScreenCameraRecord"/>).</param>
    private void DrawCamera(Camera camera, RlRenderTexture target, StillMode still = StillMode.Draw)
    {
        var (vx, vy, vw, vh) = Viewport(camera, target);
        if (vw <= 0 || vh <= 0) return;

        var view = camera.worldToCameraMatrix;
        var projection = camera.Projection(vw / (float)vh);
        var viewProjection = view * projection;

        _blendedCount = 0;
        bool anyText = false;
        var renderers = _engine.World.Registry<Renderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.IsLayerVisible(renderer.sceneObject.layer)) continue;
            switch (renderer)
            {
                case MeshRenderer meshRenderer:
                    var material = meshRenderer.sharedMaterial ?? _defaultMaterial;
                    if (material.transparent || material.renderQueue >= 3000) AddBlended(renderer, view, material.renderQueue);
                    else AddOpaque(meshRenderer, view, material.renderQueue);
                    break;
                case SpriteRenderer sprite: AddBlended(renderer, view, sprite.sortingOrder); break;
                case WorldText: anyText = true; break;
            }
        }
        var particles = _engine.GetSystem<ParticleSimulation>().Systems;
        for (int i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            if (system.renderSpace == ParticleRenderSpace.World && system.particleCount > 0 && camera.IsLayerVisible(system.sceneObject.layer))
                AddBlended(system, system.transform.position, view, 0);
        }

        bool drawsNothing = _opaqueCount == 0 && _blendedCount == 0 && !anyText;
        if (ReferenceEquals(camera, _firstCamera)) LimitToChanges(still, camera, view, projection, viewProjection, vx, vy, vw, vh, anyText);
        // Opaque meshes near to far, so that the depth test skips the hidden parts of the ones behind; blended ones far to near.
        if (_opaqueCount > 0) _opaque.AsSpan(0, _opaqueCount).Sort(NearToFar);
        if (_blendedCount > 0) _blended.AsSpan(0, _blendedCount).Sort(FarToNear);
        if (!drawsNothing) SetSceneUniforms(camera);
        for (int k = 0, passes = Passes(target); k < passes; k++)
            DrawGathered(camera, target, still, k, view, projection, viewProjection, vx, vy, vw, vh, anyText, drawsNothing);
        for (int i = 0; i < _opaqueCount; i++) _opaque[i].item = null!;
        for (int i = 0; i < _blendedCount; i++) _blended[i].item = null!;
        _opaqueCount = _blendedCount = 0;
    }

    /// <summary>Draws what the camera gathered into its target: all of it, or the part inside one changed rectangle.</summary>
    private void DrawGathered(Camera camera, RlRenderTexture target, StillMode still, int pass, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection,
        int vx, int vy, int vw, int vh, bool anyText, bool drawsNothing)
    {
        Raylib.BeginTextureMode(target);
        SetLimit(target, pass);
        Rlgl.Viewport(vx, vy, vw, vh);
        (_vx, _vy, _vw, _vh) = (vx, vy, vw, vh);
        if (drawsNothing && camera.clearFlags == CameraClearFlags.Depth && target.Id == SceneTarget.Id)
        {
            // Clearing the depth of a camera that draws no 3D costs a full-screen fill and changes nothing,
            // unless a later camera draws without clearing: that one clears it then.
            _depthClearSkipped = true;
            Raylib.EndTextureMode();
            return;
        }
        if (_depthClearSkipped && target.Id == SceneTarget.Id && camera.clearFlags == CameraClearFlags.Nothing && !drawsNothing && GlNative.Available)
        {
            ScissorTo(vx, vy, vw, vh);
            GlNative.Clear(GlNative.DepthBufferBit);
            EndScissor();
            CountCleared((long)vw * vh);
        }
        // Blended draws write no depth, and over a depth just cleared every test passes: a camera that clears only
        // its depth and draws nothing opaque (the job's glints) draws the same picture with the test off, and
        // leaves the clear to a later camera that draws over its depth without clearing. Drawing everything anew
        // (ReuseStill3D off), it clears as it asks, so that its pictures show what leaving the clear out changes.
        bool blendedOnly = ReuseStill3D && _opaqueCount == 0 && still == StillMode.Draw && camera.clearFlags == CameraClearFlags.Depth
            && target.Id == SceneTarget.Id;
        if (blendedOnly) _depthClearSkipped = true;
        else if (camera.clearFlags != CameraClearFlags.Nothing && pass == Passes(target) - 1) _depthClearSkipped = false;
        if (still == StillMode.Restore) RestoreStill(target, view, viewProjection, vx, vy, vw, vh);
        else if (!blendedOnly) Clear(camera, vx, vy, vw, vh);

        if (blendedOnly) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        if (_opaqueCount > 0)
        {
            // Kept or copied back, the still meshes come before the moving ones: fully opaque fragments under
            // the depth test give the same picture in either order.
            if (still == StillMode.Keep)
            {
                DrawOpaque(viewProjection, stillOnes: true);
                KeepStill(target);
            }
            DrawOpaque(viewProjection, stillOnes: still == StillMode.Draw ? null : false);
        }

        if (_blendedCount > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blendedCount; i++)
            {
                if (_blended[i].item is Renderer inBox && OutsideDrawnArea(inBox, _blended[i].bounds, viewProjection)) continue;
                switch (_blended[i].item)
                {
                    case MeshRenderer meshRenderer: DrawMeshRenderer(meshRenderer, meshRenderer.sharedMaterial ?? _defaultMaterial, viewProjection); break;
                    case SpriteRenderer sprite: DrawSprite(sprite, viewProjection); break;
                    case ParticleSystem system: DrawParticles(system, view, projection, camera.nearClipPlane); break;
                }
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        if (anyText)
        {
            Raylib.BeginTextureMode(target);
            SetLimit(target, pass);
            Rlgl.DisableBackfaceCulling();
            var renderers = _engine.World.Registry<Renderer>().Items;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i] is WorldText label && camera.IsLayerVisible(label.sceneObject.layer))
                    DrawWorldText(label, camera, viewProjection, vx, vy, vw, vh, target.Texture.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The sorted opaque meshes: all of them (null), or those in the kept picture (true) or not in it (false).</summary>
    private void DrawOpaque(Matrix4x4 viewProjection, bool? stillOnes)
    {
        // Drawing everything anew, each mesh is sent on its own: its pictures show what batching changes.
        _batching = ReuseStill3D;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (stillOnes is { } s && _record.IsStill(_opaque[i].index) != s) continue;
            var meshRenderer = (MeshRenderer)_opaque[i].item;
            if (OutsideDrawnArea(meshRenderer, _opaque[i].bounds, viewProjection)) continue;
            DrawMeshRenderer(meshRenderer, meshRenderer.sharedMaterial ?? _defaultMaterial, viewProjection);
        }
        FlushBatch();
        _batching = false;
    }

    /// <summary>
    /// Whether the renderer's box on the screen stays out of what is drawn now: the changed rectangle when the
    /// drawing is limited to one, else the viewport. A mesh wholly off the screen would still cost a software
    /// renderer its vertices and clipping. Drawing everything anew (<see cref="ReuseStill3D"/> off), every mesh
    /// is sent, so that its pictures show what leaving some out changes.
    /// </summary>
    private bool OutsideDrawnArea(Renderer renderer, in Bounds bounds, Matrix4x4 viewProjection)
    {
        if (_limitNow) return !Touches(bounds, viewProjection, _limit);
        if (!ReuseStill3D || Touches(bounds, viewProjection, new RectInt(_vx, _vy, _vw, _vh))) return false;
        KeepUploaded(renderer);
        return true;
    }

    /// <summary>
    /// Sends what a renderer left out for being off the screen would draw with (its mesh and texture) as if it
    /// were drawn: coming into view then costs no upload, and no first-time bookkeeping, in that frame.
    /// </summary>
    private void KeepUploaded(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh:
                if (mesh.GetComponent<MeshFilter>()?.sharedMesh is { } shape) _meshes.TryGet(shape, out _, out _);
                if ((mesh.sharedMaterial ?? _defaultMaterial).mainTexture is { } texture) _textures.Get(texture);
                break;
            case SpriteRenderer sprite when sprite.sprite?.texture is { } picture:
                _textures.Get(picture);
                break;
        }
    }

    /// <summary>Whether the bounds' box on the screen (in the viewport drawn now) reaches into the rectangle (bottom-up pixels).</summary>
    private bool Touches(in Bounds bounds, Matrix4x4 viewProjection, RectInt area)
    {
        var box = DamageBox.Empty;
        if (AddScreenBounds(bounds, viewProjection, _vx, _vy, _vw, _vh, ref box)) return box.Touches(area);
        // Reaching behind the camera, the box has no box on the screen: it is drawn unless it lies wholly out of view.
        return !ViewVolume.Excludes(bounds, viewProjection);
    }

    /// <summary>Keeps the target as drawn so far (the camera's clear and its still meshes) for the frames after.</summary>
    private void KeepStill(RlRenderTexture target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (_still.Id != 0 && (_still.Texture.Width != w || _still.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(_still);
            _still = default;
            _record.Invalidate();
        }
        if (_still.Id == 0) _still = Raylib.LoadRenderTexture(w, h);
        if (_still.Id == 0) return; // no target to keep it in: the frames after draw everything
        CopyTarget(target, _still, target.Id);
        _record.Kept();
    }

    /// <summary>
    /// Copies the kept picture back: its colours drawn over the target as they are (no blending, no depth), and
    /// its depth only where something is depth-tested over it this frame (the moving opaque meshes and the blended
    /// ones, on the screen; all of it when a later screen camera draws on this camera's depth), drawn again from
    /// the still meshes with their colours masked and the plainest program (no light, no texture, no fog). Plain draws, where a copy between targets would have the
    /// software renderer finish the frame's work so far (and a full-screen depth copy costs about a quarter of
    /// the room's pass).
    /// </summary>
    private void RestoreStill(RlRenderTexture target, Matrix4x4 view, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh)
    {
        if (!GlNative.CanMaskColours)
        {
            CopyTarget(_still, target, target.Id);
            return;
        }
        int tw = target.Texture.Width, th = target.Texture.Height;
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.DisableDepthTest();
        CopyWithoutBlending(_still.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, tw, th));
        Rlgl.Viewport(vx, vy, vw, vh);
        // Only the first screen camera puts a kept picture back: its moving box is this frame's, bounded once.
        var depth = _laterCameraUsesDepth ? new RectInt(vx, vy, vw, vh) : _movingNow.Pixels(vx, vy, vw, vh);
        if (_limitNow) depth = depth.Intersect(_limit);
        if (depth.IsEmpty) return;
        ScissorTo(depth.x, depth.y, depth.width, depth.height);
        GlNative.Clear(GlNative.DepthBufferBit);
        GlNative.ColourMask(false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Behind everything drawn over it (with a margin for rounding), a mesh's depth decides no test.
        float behind = _overKeptFarthest + 1e-3f * MathF.Max(1f, MathF.Abs(_overKeptFarthest));
        _batching = true;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (!_record.IsStill(_opaque[i].index)) continue;
            var meshRenderer = (MeshRenderer)_opaque[i].item;
            if (!_laterCameraUsesDepth && DepthRange(_opaque[i].bounds, view).Near > behind) continue;
            if (!Touches(_opaque[i].bounds, viewProjection, depth)) continue;
            DrawMeshRenderer(meshRenderer, meshRenderer.sharedMaterial ?? _defaultMaterial, viewProjection, depthOnly: true);
        }
        FlushBatch();
        _batching = false;
        Rlgl.DrawRenderBatchActive();
        GlNative.ColourMask(true);
        EndScissor();
    }

    /// <summary>Widens the box by the bounds' corners on the screen; false when a corner is not in front of the camera (then the whole screen counts).</summary>
    private static bool AddScreenBounds(in Bounds box, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh, ref DamageBox screen)
    {
        for (int k = 0; k < 8; k++)
            if (!AddScreenPoint(ViewVolume.Corner(box, k), viewProjection, vx, vy, vw, vh, ref screen)) return false;
        return true;
    }

    /// <summary>Widens the box by a point on the screen; false when it is not in front of the camera.</summary>
    private static bool AddScreenPoint(Vector3 point, in Matrix4x4 toClip, int vx, int vy, int vw, int vh, ref DamageBox screen)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), toClip);
        if (clip.W <= 1e-4f) return false;
        float sx = vx + (clip.X / clip.W + 1) * 0.5f * vw, sy = vy + (clip.Y / clip.W + 1) * 0.5f * vh;
        screen.Add(sx, sy, sx, sy);
        return true;
    }

    private void CopyTarget(RlRenderTexture from, RlRenderTexture to, uint bindAfter)
    {
        FramebufferCopy.Copy(from, to, bindAfter);
        CountDraw();
    }

    private void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        if (camera.clearFlags == CameraClearFlags.Depth && !GlNative.Available) return;
        CountCleared((long)w * h);
        ScissorTo(x, y, w, h);
        if (camera.clearFlags == CameraClearFlags.Depth) GlNative.Clear(GlNative.DepthBufferBit);
        else
        {
            var c = ToRl(camera.EffectiveClearColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        EndScissor();
    }

    private void AddOpaque(Renderer renderer, Matrix4x4 view, int order)
    {
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        var bounds = renderer.bounds;
        float distance = Vector3.Transform(bounds.center, view).Z;
        _opaque[_opaqueCount] = new Blended { item = renderer, bounds = bounds, distance = distance, order = order, index = _opaqueCount };
        _opaqueCount++;
    }

    private void AddBlended(Renderer renderer, Matrix4x4 view, int order)
    {
        var bounds = renderer.bounds;
        AddBlended(renderer, bounds.center, view, order, bounds);
    }

    private void AddBlended(Component item, Vector3 centre, Matrix4x4 view, int order, Bounds bounds = default)
    {
        if (_blendedCount == _blended.Length) Array.Resize(ref _blended, _blended.Length * 2);
        float distance = Vector3.Transform(centre, view).Z;
        _blended[_blendedCount++] = new Blended { item = item, bounds = bounds, distance = distance, order = order };
    }

    private void SetSceneUniforms(Camera camera)
    {
        var l = RenderSettings.CurrentLighting(_engine.World);
        // x: 0 off, 1 linear, 2 exponential, 3 exponential squared; y, z: linear start and end; w: density.
        var fog = new Vector4(l.Fog ? (int)l.FogMode : 0, l.FogStart, l.FogEnd, l.FogDensity);
        _fogOn = fog.X > 0.5f;
        for (int v = 0; v < 2 * _programs.Length; v++)
        {
            if ((v < _programs.Length ? _programs[v] : _batchedPrograms[v - _programs.Length]) is not { } p) continue;
            p.SetVec3(p.lightDir, l.LightDirection);
            p.SetVec3(p.lightColor, ToVec3(l.LightColor));
            p.SetVec3(p.ambientSky, ToVec3(l.AmbientSky));
            p.SetVec3(p.ambientEquator, ToVec3(l.AmbientEquator));
            p.SetVec3(p.ambientGround, ToVec3(l.AmbientGround));
            p.SetVec3(p.cameraPos, camera.transform.position);
            Raylib.SetShaderValue(p.shader, p.fog, &fog, ShaderUniformDataType.Vec4);
            p.SetVec3(p.fogColor, ToVec3(l.FogColor));
        }
    }

    /// <param name="depthOnly">Drawn with colours masked, for its depth alone: with the plainest program (the same positions, nothing worked out per pixel).</param>
    private void DrawMeshRenderer(MeshRenderer renderer, PMaterial material, Matrix4x4 viewProjection, bool depthOnly = false)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu, out bool flat)) return;
        var model = renderer.transform.localToWorldMatrix;
        if (depthOnly)
        {
            DrawGpuMesh(gpu, model, viewProjection, material.color, null, lit: false, new Vector4(0, 0, 1, 1), depthOnly: true);
            return;
        }
        // Materials that carry the carpet's sheen colour draw its wet highlight, scaled by the colour's alpha.
        var sheen = material.HasProperty(Platform.Painting.PaintableObject.RefractionColorProperty)
            ? material.GetColor(Platform.Painting.PaintableObject.RefractionColorProperty)
            : default;
        DrawGpuMesh(gpu, model, viewProjection, material.color, material.mainTexture, material.shader != "Unlit", new Vector4(0, 0, 1, 1),
            new Vector4(sheen.r, sheen.g, sheen.b, sheen.a), flat);
    }

    private void DrawSprite(SpriteRenderer renderer, Matrix4x4 viewProjection)
    {
        var sprite = renderer.sprite;
        if (sprite is null || !_meshes.TryGet(_quad, out var gpu)) return;
        var size = sprite.size;
        var local = Matrix4x4.CreateTranslation(0.5f - sprite.pivot.X, 0.5f - sprite.pivot.Y, 0)
            * Matrix4x4.CreateScale(size.X * (renderer.flipX ? -1 : 1), size.Y * (renderer.flipY ? -1 : 1), 1);
        var uv = sprite.uvRect;
        Rlgl.DisableBackfaceCulling();
        DrawGpuMesh(gpu, local * renderer.transform.localToWorldMatrix, viewProjection, renderer.color, sprite.texture, lit: false, new Vector4(uv.x, uv.y, uv.width, uv.height));
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGpuMesh(Raylib_cs.Mesh gpu, Matrix4x4 model, Matrix4x4 viewProjection, PColor color, PTexture? texture, bool lit, Vector4 uvRect,
        Vector4 sheen = default, bool flat = true, bool depthOnly = false)
    {
        // The cheapest variant that draws the same picture: the sheen's code only runs lit, a flat or unlit
        // mesh is lit per vertex, and a material without a texture reads none.
        bool sheenOn = lit && sheen.W > 0f;
        bool pixelLight = sheenOn || (lit && !flat);
        int variant = depthOnly ? 0 : (sheenOn ? SheenBit : 0) | (_fogOn ? FogBit : 0) | (texture is not null ? TexturedBit : 0) | (pixelLight ? PixelLightBit : 0);
        var mvp = model * viewProjection;
        var normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        float litValue = lit ? 1f : 0f;
        // A mirroring transform (negative scale) turns the winding around.
        bool mirrored = model.GetDeterminant() < 0;
        if (_batching && !mirrored && _batchedPrograms[variant] is not null && MeshBatch.Takes(gpu))
        {
            int key = variant | (lit ? 16 : 0);
            if (_batch.Count > 0 && (key != _batchKey || !_batch.Fits(gpu))) FlushBatch();
            _batchKey = key;
            _batchLit = litValue;
            _batch.Add(gpu, mvp, model, normal, ToRl(color));
            return;
        }
        FlushBatch();
        Submit(_programs[variant]!, gpu, mvp, model, normal, ToRl(color), texture, litValue, uvRect, sheen, mirrored);
    }

    /// <summary>Draws one mesh with its program and uniforms.</summary>
    private void Submit(LitProgram p, Raylib_cs.Mesh gpu, Matrix4x4 mvp, Matrix4x4 model, Matrix4x4 normal, RlColor color, PTexture? texture, float litValue,
        Vector4 uvRect, Vector4 sheen, bool mirrored)
    {
        _material.Shader = p.shader;
        Raylib.SetShaderValue(p.shader, p.sheen, &sheen, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueMatrix(p.shader, p.mvp, mvp);
        Raylib.SetShaderValueMatrix(p.shader, p.model, model);
        Raylib.SetShaderValueMatrix(p.shader, p.normal, normal);
        Raylib.SetShaderValue(p.shader, p.uvRect, &uvRect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.shader, p.lit, &litValue, ShaderUniformDataType.Float);
        _material.Maps[0].Color = color;
        _material.Maps[0].Texture = _textures.Get(texture);
        if (mirrored) Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Identity);
        CountDraw();
        if (Profiling) Profile!.CountTriangles(gpu.TriangleCount);
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// Draws the meshes gathered for one draw (see <see cref="MeshBatch"/>): a lone one as it is, several with the
    /// batched variant of their program.
    /// </summary>
    private void FlushBatch()
    {
        if (_batch.Count == 0) return;
        int variant = _batchKey & 15;
        if (_batch.Count == 1)
        {
            var (gpu, mvp, model, normal, colour) = _batch.Only();
            _batch.Clear();
            Submit(_programs[variant]!, gpu, mvp, model, normal, colour, null, _batchLit, new Vector4(0, 0, 1, 1), default, mirrored: false);
            return;
        }
        var p = _batchedPrograms[variant]!;
        var mesh = _batch.Build(_meshes.Changes);
        _batch.SetTables(p);
        float litValue = _batchLit;
        Raylib.SetShaderValue(p.shader, p.lit, &litValue, ShaderUniformDataType.Float);
        _material.Shader = p.shader;
        _material.Maps[0].Color = new RlColor(255, 255, 255, 255);
        _material.Maps[0].Texture = _textures.Get(null);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        CountDraw();
        if (Profiling) Profile!.CountTriangles(_batch.Triangles);
        _batch.Clear();
    }

    /// <summary>The live particles as camera-facing quads, projected here and sent in normalised device coordinates.</summary>
    private void DrawParticles(ParticleSystem system, Matrix4x4 view, Matrix4x4 projection, float near)
    {
        var items = system.Billboards;
        if (items.Length == 0) return;
        var texture = _textures.Get(system.texture);
        Rlgl.DrawRenderBatchActive();
        CountDraw();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var b = ref items[i];
            var centre = Vector3.Transform(b.position, view);
            if (centre.Z <= near) continue;
            float half = b.size * 0.5f;
            var right = new Vector3(half, 0, 0);
            var up = new Vector3(0, half, 0);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(b.color.r, b.color.g, b.color.b, b.color.a);
            Corner(Ndc(centre - right - up, projection), 0, 0);
            Corner(Ndc(centre + right - up, projection), 1, 0);
            Corner(Ndc(centre + right + up, projection), 1, 1);
            Corner(Ndc(centre - right + up, projection), 0, 1);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private static Vector3 Ndc(Vector3 cameraSpace, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(cameraSpace, 1), projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static void Corner(Vector3 ndc, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(ndc.X, ndc.Y, ndc.Z);
    }

    private void DrawWorldText(WorldText label, Camera camera, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh, int targetHeight)
    {
        if (!PlaceWorldText(label, camera, viewProjection, vx, vy, vw, vh, out TextPlace place)) return;
        if (_limitNow && !place.Box(label).Touches(_limit)) return;
        CountDraw();
        float size = label.characterSize * place.pixelsPerUnit;
        _fonts.Draw(label.text, new Vector2(place.left, targetHeight - (place.centreY + place.lineHeight * 0.5f)), size, label.fontStyle, ToRl(label.color));
    }

    private struct TextPlace
    {
        public float pixelsPerUnit, left, centreY, width, lineHeight;

        /// <summary>The box the label draws in, with room for glyphs that reach past its line.</summary>
        public readonly DamageBox Box(WorldText label)
        {
            float margin = label.characterSize * pixelsPerUnit * 0.5f + 2f;
            var box = DamageBox.Empty;
            box.Add(left - margin, centreY - lineHeight * 0.5f - margin, left + width + margin, centreY + lineHeight * 0.5f + margin);
            return box;
        }
    }

    /// <summary>Where a label is drawn (bottom-up pixels of the target); false when it isn't.</summary>
    private bool PlaceWorldText(WorldText label, Camera camera, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh, out TextPlace place)
    {
        place = default;
        if (string.IsNullOrEmpty(label.text)) return false;
        var p = label.transform.position;
        var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
        if (clip.W <= 0) return false;
        float depth = Vector3.Transform(p, camera.worldToCameraMatrix).Z;
        if (!camera.orthographic && depth < camera.nearClipPlane) return false;
        float pixelsPerUnit = camera.orthographic
            ? vh / (2f * camera.orthographicSize)
            : vh / (2f * depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        float size = label.characterSize * pixelsPerUnit;
        if (size < 2f) return false;
        float sx = vx + (clip.X / clip.W + 1) * 0.5f * vw;
        float sy = vy + (clip.Y / clip.W + 1) * 0.5f * vh;
        float width = _fonts.MeasureWidth(label.text, size, label.fontStyle);
        float left = label.anchor switch { TextAnchor3D.Left => sx, TextAnchor3D.Right => sx - width, _ => sx - width * 0.5f };
        place = new TextPlace { pixelsPerUnit = pixelsPerUnit, left = left, centreY = sy, width = width, lineHeight = _fonts.LineHeight(size) };
        return true;
    }

    /// <summary>The box a label draws in (with room for glyphs that reach past its line), empty when it isn't drawn.</summary>
    private bool WorldTextBox(WorldText label, Camera camera, Matrix4x4 viewProjection, int vx, int vy, int vw, int vh, out DamageBox box)
    {
        box = DamageBox.Empty;
        if (!PlaceWorldText(label, camera, viewProjection, vx, vy, vw, vh, out TextPlace place)) return false;
        box = place.Box(label);
        return true;
    }

    // ---- 2D ----

    /// <summary>Draws the list's commands in <paramref name="order"/> (see <see cref="DrawBatchOrder"/>).</summary>
    private void Draw2D(DrawList2D list, ReadOnlySpan<int> order, int height, float scale)
    {
        Rlgl.DrawRenderBatchActive();
        // What lies wholly outside the game area (a panel slid off the screen) draws nothing, but a software renderer
        // would still take its vertices, and its texture would break the batch. Drawing everything anew
        // (ReuseStill3D off), every command is sent, so that its pictures show what leaving some out changes.
        _cull2D = _limitNow || ReuseStill3D;
        _drawn2D = _limitNow ? _limit : new RectInt(0, 0, _game.Texture.Width, _game.Texture.Height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scaled = MathF.Abs(scale - 1f) > 0.0001f;
        if (scaled) { Rlgl.PushMatrix(); Rlgl.Scalef(scale, scale, 1f); }
        _clipScale = scale;
        var vertices = list.Vertices;
        var commands = list.Commands;
        // Untextured triangles are drawn with the colour program; a change of program breaks the batch, so it
        // changes only where a run of them begins or ends (clips break it anyway, and leave the program as it is).
        // Drawing in a changed rectangle, what stays out of it changes no program either.
        bool colourOnly = false;
        uint lastKey = uint.MaxValue;
        for (int o = 0; o < order.Length; o++)
        {
            ref readonly var cmd = ref commands[order[o]];
            bool draws = cmd.kind == DrawCommandKind.Triangles || (cmd.kind == DrawCommandKind.Text && cmd.text is not null && cmd.color.a != 0);
            if (draws && _cull2D && !(cmd.kind == DrawCommandKind.Triangles
                    ? AnyTriangleTouchesDrawn(vertices.Slice(cmd.vertexStart, cmd.vertexCount))
                    : DrawListDiff.TextTouches(cmd, _fonts, _drawn2D))) continue;
            if (draws && (cmd.kind == DrawCommandKind.Triangles && cmd.texture is null) != colourOnly)
            {
                colourOnly = !colourOnly;
                if (colourOnly) Raylib.BeginShaderMode(_colourProgram);
                else Raylib.EndShaderMode();
                CountDraw();
            }
            // The batch draws once a texture: a draw is counted where the texture changes.
            if (draws && Profiling && KeyOf(cmd) is var key && key != lastKey) { CountDraw(); lastKey = key; }
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(vertices.Slice(cmd.vertexStart, cmd.vertexCount), cmd.texture, height);
                    break;
                case DrawCommandKind.Text:
                    if (cmd.text is null || cmd.color.a == 0) break;
                    _fonts.Draw(cmd.text, new Vector2(cmd.position.X, height - cmd.position.Y), cmd.fontSize, cmd.fontStyle, ToRl(cmd.color));
                    break;
                case DrawCommandKind.PushClip:
                    var clip = _clipDepth > 0 ? cmd.clip.Intersect(_clips[_clipDepth - 1]) : cmd.clip;
                    if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
                    _clips[_clipDepth++] = clip;
                    ApplyClip(clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (_clipDepth == 0) break;
                    _clipDepth--;
                    Rlgl.DrawRenderBatchActive();
                    if (_clipDepth > 0) ApplyClip(_clips[_clipDepth - 1]);
                    else EndScissor();
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (colourOnly) Raylib.EndShaderMode();
        if (_clipDepth > 0) { _clipDepth = 0; EndScissor(); }
        if (scaled) Rlgl.PopMatrix();
        _clipScale = 1f;
        Rlgl.EnableBackfaceCulling();
    }

    private float _clipScale = 1f;
    private bool _cull2D;
    private RectInt _drawn2D;

    /// <summary>A 2D command's texture: its picture's, or its font's for text; 0 for the colour program.</summary>
    public uint KeyOf(in DrawCommand command) => command.kind switch
    {
        DrawCommandKind.Triangles => command.texture is null ? 0u : _textures.Get(command.texture).Id,
        DrawCommandKind.Text => _fonts.TextureId(command.fontSize, command.fontStyle),
        _ => uint.MaxValue,
    };

    private void ApplyClip(Rect clip)
    {
        Rlgl.DrawRenderBatchActive();
        float k = _clipScale;
        int x = (int)MathF.Floor(clip.xMin * k), y = (int)MathF.Floor(clip.yMin * k);
        int w = System.Math.Max(0, (int)MathF.Ceiling(clip.xMax * k) - x), h = System.Math.Max(0, (int)MathF.Ceiling(clip.yMax * k) - y);
        ScissorTo(x, y, w, h); // the frame buffer counts rows from the bottom, as screen points do
    }

    /// <summary>
    /// Sends each triangle as a quad with its last corner repeated: Raylib's batch keeps a texture per draw
    /// only in quad mode (the mode text glyphs use too), and the repeated corner adds nothing to the picture.
    /// </summary>
    private void DrawTriangles(ReadOnlySpan<UiVertex> vertices, PTexture? texture, int height)
    {
        const int Chunk = 3 * 1024;
        var gpu = _textures.Get(texture);
        for (int start = 0; start < vertices.Length; start += Chunk)
        {
            var part = vertices.Slice(start, System.Math.Min(Chunk, vertices.Length - start));
            part = part[..(part.Length - part.Length % 3)];
            if (part.Length == 0) break;
            Rlgl.CheckRenderBatchLimit(part.Length / 3 * 4);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < part.Length; i += 3)
            {
                // Blending leaves the picture as it was under a fully transparent triangle (a faded-out veil),
                // but a software renderer would still fill it.
                if ((part[i].color.a | part[i + 1].color.a | part[i + 2].color.a) == 0) continue;
                // Outside the changed rectangle or the game area a triangle draws nothing; sending it would cost its vertices and setup.
                if (_cull2D && !TouchesDrawn(part[i].position, part[i + 1].position, part[i + 2].position)) continue;
                if (Profiling) Profile!.CountFilled(Area(part[i].position, part[i + 1].position, part[i + 2].position));
                Vertex(part[i], height);
                Vertex(part[i + 1], height);
                Vertex(part[i + 2], height);
                Vertex(part[i + 2], height);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Whether a triangle that draws (not fully transparent) reaches into the area drawn now.</summary>
    private bool AnyTriangleTouchesDrawn(ReadOnlySpan<UiVertex> vertices)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3)
            if ((vertices[i].color.a | vertices[i + 1].color.a | vertices[i + 2].color.a) != 0
                && TouchesDrawn(vertices[i].position, vertices[i + 1].position, vertices[i + 2].position)) return true;
        return false;
    }

    /// <summary>
    /// Whether a triangle's box (bottom-up pixels of the game area) reaches into the area drawn now: the changed
    /// rectangle when the drawing is limited to one, else the game area.
    /// </summary>
    private bool TouchesDrawn(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Max(a.X, MathF.Max(b.X, c.X)) >= _drawn2D.x && MathF.Min(a.X, MathF.Min(b.X, c.X)) <= _drawn2D.xMax
        && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) >= _drawn2D.y && MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) <= _drawn2D.yMax;

    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    private static void Vertex(in UiVertex v, int height)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    // ---- capture ----

    public void RenderCamera(Camera camera)
    {
        EnsureTargets();
        // A capture draws outside the frame; the frames after draw their picture anew.
        _record.Invalidate();
        _frameDrawn = false;
        if (camera.targetTexture is { } rt) DrawCamera(camera, _textures.Target(rt));
        else DrawCamera(camera, _scene.Id != 0 ? _scene : _game);
    }

    public void ReadPixels(PRenderTexture? source, RectInt area, PTexture destination, int destX, int destY)
    {
        EnsureTargets();
        Rlgl.DrawRenderBatchActive();
        var target = source is null ? _game : _textures.Target(source);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null) throw new InvalidOperationException("The GPU image could not be read back.");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            destination.CopyPixels(new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height), image.Width, image.Height, area, destX, destY);
        }
        finally { Raylib.UnloadImage(image); }
    }

    // ---- helpers ----

    private static Vector3 ToVec3(PColor c) => new(c.r, c.g, c.b);

    private static RlColor ToRl(PColor c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    private static RlColor ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        _stage.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        if (_game.Id != 0) Raylib.UnloadRenderTexture(_game);
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
        foreach (var p in _programs) if (p is not null) Raylib.UnloadShader(p.shader);
        foreach (var p in _batchedPrograms) if (p is not null) Raylib.UnloadShader(p.shader);
        _batch.Dispose();
        Raylib.UnloadShader(_colourProgram);
        Raylib.UnloadShader(_copyProgram);
    }
}

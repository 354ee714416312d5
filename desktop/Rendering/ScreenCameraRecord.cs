using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Rendering;

/// <summary>How the first screen camera's opaque meshes are drawn this frame.</summary>
public enum StillMode
{
    /// <summary>All of them, as always.</summary>
    Draw,
    /// <summary>All of them, the still ones first; the picture after those is kept (colours and depth).</summary>
    Keep,
    /// <summary>The kept picture is copied back and only the meshes that are not in it are drawn over it.</summary>
    Restore,
}

/// <summary>
/// A compact record of what the first screen camera's opaque meshes are drawn from, frame by frame, to draw
/// again only the meshes that changed. The record holds the target's size, the lighting and fog, the camera
/// (placement, projection, viewport, clear, culling mask), and for each opaque mesh the camera sees, in the
/// order the renderer lists them, every input of its draw: the model matrix, the mesh and its version, the
/// material's values and its texture with the texture's version. Objects are told apart by reference, kept
/// beside the bytes and never written into them; a change of content shows as a new version.
/// <para>
/// Meshes whose record stayed the same for a frame are drawn into a kept picture; while they and the camera
/// stay so, that picture is copied back and only the others (the moving ones) are drawn over it. Opaque
/// meshes drawn with the depth test come out the same in any order when every fragment is fully opaque: a
/// material colour of full alpha, and mesh colours and textures whose alpha is full everywhere (looked at once
/// per version, and only once the version has stayed for a frame). A mesh that may see through (a carpet whose
/// outline fades out) blends over what was drawn before it, so it is never kept, and the picture is kept only
/// while every such mesh comes after all the kept ones in the draw order (a later queue): then it is drawn over
/// the same picture either way. The blended renderers, the texts and the particles are drawn over it every frame as before.
/// (Where a kept and a moving mesh have exactly the same depth at a pixel, the moving one is the one seen;
/// drawn all together, the one later in the near-to-far order is.)
/// </para>
/// Building the record allocates nothing once its buffers have grown (and once each mesh and texture has been seen).
/// </summary>
public sealed class ScreenCameraRecord
{
    private const int RekeepFrames = 30;

    private struct Item
    {
        public Renderer renderer;
        public int start, length, refStart, refCount;
        public int queue;
        /// <summary>Some of its fragments may be less than fully opaque (or its pixels change unseen): never kept.</summary>
        public bool translucent;
        /// <summary>The texels of its texture changed since the texture was last sent to the GPU, as recorded (before this frame sends it).</summary>
        public RectInt textureChange;
    }

    /// <summary>One frame's record: the header (target, lighting, camera), then the items.</summary>
    private sealed class Frame
    {
        public byte[] bytes = new byte[8192];
        public int length, headerLength;
        public object?[] refs = new object?[128];
        public int refCount;
        public Item[] items = new Item[64];
        public int itemCount;

        public void Clear()
        {
            Array.Clear(refs, 0, refCount);
            for (int i = 0; i < itemCount; i++) items[i].renderer = null!;
            length = headerLength = refCount = itemCount = 0;
        }

        public void CopyFrom(Frame other)
        {
            Clear();
            if (bytes.Length < other.length) bytes = new byte[other.bytes.Length];
            if (refs.Length < other.refCount) refs = new object?[other.refs.Length];
            if (items.Length < other.itemCount) items = new Item[other.items.Length];
            other.bytes.AsSpan(0, other.length).CopyTo(bytes);
            other.refs.AsSpan(0, other.refCount).CopyTo(refs);
            other.items.AsSpan(0, other.itemCount).CopyTo(items);
            length = other.length;
            headerLength = other.headerLength;
            refCount = other.refCount;
            itemCount = other.itemCount;
        }

        public ReadOnlySpan<byte> Header => bytes.AsSpan(0, headerLength);

        public bool SameItem(int i, Frame other, int j)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref other.items[j];
            if (!ReferenceEquals(a.renderer, b.renderer) || a.length != b.length || a.refCount != b.refCount) return false;
            if (!bytes.AsSpan(a.start, a.length).SequenceEqual(other.bytes.AsSpan(b.start, b.length))) return false;
            for (int r = 0; r < a.refCount; r++)
                if (!ReferenceEquals(refs[a.refStart + r], other.refs[b.refStart + r])) return false;
            return true;
        }
    }

    /// <summary>Whether a mesh's colours or a texture's pixels are fully opaque, as last looked at.</summary>
    private sealed class Opacity
    {
        public int checkedVersion = int.MinValue, seenVersion = int.MinValue;
        public bool opaque;
    }

    private Frame _current = new(), _previous = new();
    private readonly Frame _kept = new();
    private bool _keptValid, _previousValid;
    private bool _exact;
    private bool[] _still = new bool[64];
    private int _framesSinceKeep;
    private readonly ConditionalWeakTable<object, Opacity> _opacity = new();

    /// <summary>Bytes in the last frame's record (for the tests).</summary>
    public int Length => _previous.length;

    /// <summary>Starts the record of a frame drawn into a target of this size and kind.</summary>
    public void Begin(World world, int targetWidth, int targetHeight, int targetKind)
    {
        _current.Clear();
        _exact = true;
        Put(targetWidth);
        Put(targetHeight);
        Put(targetKind);
        var l = RenderSettings.CurrentLighting(world);
        Put(l.LightDirection);
        Put(l.LightColor);
        Put(l.AmbientSky);
        Put(l.AmbientEquator);
        Put(l.AmbientGround);
        Put(l.Fog ? (int)l.FogMode : 0);
        Put(l.FogStart);
        Put(l.FogEnd);
        Put(l.FogDensity);
        Put(l.FogColor);
    }

    /// <summary>Adds the camera and its opaque meshes: the renderers of <paramref name="world"/> on its layers that the renderer draws in its opaque pass.</summary>
    public void AddCamera(Camera camera, World world, Material defaultMaterial)
    {
        Put(camera.worldToCameraMatrix);
        Put(camera.transform.position);
        Put(camera.orthographic ? 1 : 0);
        Put(camera.fieldOfView);
        Put(camera.orthographicSize);
        Put(camera.nearClipPlane);
        Put(camera.farClipPlane);
        Put(camera.rect);
        Put((int)camera.clearFlags);
        Put(camera.EffectiveClearColor);
        Put(camera.cullingMask);
        _current.headerLength = _current.length;
        // A camera that moves (or light that changes) every frame is drawn every frame: its meshes are recorded
        // once it is the same as the frame before (to keep them the frame after) or as the kept picture's.
        if (!(_previousValid && _current.Header.SequenceEqual(_previous.Header)) && !(_keptValid && _current.Header.SequenceEqual(_kept.Header)))
        {
            _exact = false;
            return;
        }

        var renderers = world.Registry<Renderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || !camera.IsLayerVisible(renderer.sceneObject.layer)) continue;
            var material = renderer.sharedMaterial ?? defaultMaterial;
            if (material.transparent || material.renderQueue >= 3000) continue;
            AddMesh(renderer, material);
        }
    }

    /// <summary>
    /// Ends the frame's record and tells how to draw it. With <see cref="StillMode.Keep"/> the renderer draws the
    /// still meshes (<see cref="IsStill"/>) first, keeps the picture and calls <see cref="Kept"/>; with
    /// <see cref="StillMode.Restore"/> it copies the kept picture back and draws the others.
    /// </summary>
    public StillMode End()
    {
        int n = _current.itemCount;
        if (_still.Length < n) _still = new bool[System.Math.Max(n, _still.Length * 2)];
        Array.Clear(_still, 0, n);
        _framesSinceKeep++;
        var mode = StillMode.Draw;
        if (_exact)
        {
            if (_keptValid && KeptStillValid())
            {
                mode = StillMode.Restore;
                // Meshes that have come to rest since the picture was kept join it now and then.
                if (_framesSinceKeep >= RekeepFrames && AnyMovingAtRest()) mode = StillMode.Keep;
            }
            else if (_previousValid && _current.Header.SequenceEqual(_previous.Header) && AnyAtRest()) mode = StillMode.Keep;
            if (mode == StillMode.Keep) MarkAtRest();
            if (mode != StillMode.Draw && !TranslucentDrawnLast())
            {
                mode = StillMode.Draw;
                Array.Clear(_still, 0, n);
            }
        }
        (_current, _previous) = (_previous, _current);
        _previousValid = true;
        return mode;
    }

    /// <summary>Whether the opaque mesh at this place in the camera's opaque list (in the renderers' order) is in the kept picture.</summary>
    public bool IsStill(int ordinal) => ordinal < _previous.itemCount && _still[ordinal];

    /// <summary>
    /// The texels of the texture of the opaque mesh at this place that changed since the texture was last sent to
    /// the GPU (the frame before, when the mesh was drawn then), as they stood when this frame was recorded.
    /// </summary>
    public RectInt TextureChange(int ordinal) => ordinal < _previous.itemCount ? _previous.items[ordinal].textureChange : default;

    /// <summary>The picture of this frame's still meshes was kept: later frames may copy it back.</summary>
    public void Kept()
    {
        // _previous holds this frame's record since End; the kept record is the still items of it only.
        _kept.Clear();
        var from = _previous;
        from.bytes.AsSpan(0, from.headerLength).CopyTo(Room(_kept, from.headerLength));
        _kept.length = _kept.headerLength = from.headerLength;
        for (int i = 0; i < from.itemCount; i++)
        {
            if (!_still[i]) continue;
            ref readonly var item = ref from.items[i];
            if (_kept.itemCount == _kept.items.Length) Array.Resize(ref _kept.items, _kept.items.Length * 2);
            while (_kept.refs.Length < _kept.refCount + item.refCount) Array.Resize(ref _kept.refs, _kept.refs.Length * 2);
            from.bytes.AsSpan(item.start, item.length).CopyTo(Room(_kept, item.length));
            from.refs.AsSpan(item.refStart, item.refCount).CopyTo(_kept.refs.AsSpan(_kept.refCount));
            _kept.items[_kept.itemCount++] = new Item { renderer = item.renderer, start = _kept.length, length = item.length, refStart = _kept.refCount, refCount = item.refCount };
            _kept.length += item.length;
            _kept.refCount += item.refCount;
        }
        _keptValid = true;
        _framesSinceKeep = 0;
    }

    /// <summary>Drops the kept picture (its target was remade, or something drew outside the frame).</summary>
    public void Invalidate() => _keptValid = false;

    /// <summary>A frame without a camera to record: the next one has nothing to compare with.</summary>
    public void Skip()
    {
        _previous.Clear();
        _previousValid = false;
    }

    /// <summary>The kept picture still holds what this frame would draw for its meshes: the same header, and each kept mesh here with the same record, in the same order.</summary>
    private bool KeptStillValid()
    {
        if (!_current.Header.SequenceEqual(_kept.Header)) return false;
        int k = 0;
        for (int i = 0; i < _current.itemCount; i++)
        {
            if (k < _kept.itemCount && ReferenceEquals(_current.items[i].renderer, _kept.items[k].renderer))
            {
                if (!_current.SameItem(i, _kept, k) || _current.items[i].translucent) return false;
                _still[i] = true;
                k++;
            }
        }
        return k == _kept.itemCount;
    }

    private bool AtRest(int i) => _previousValid && i < _previous.itemCount && _current.SameItem(i, _previous, i);

    /// <summary>At rest and fully opaque: a mesh that may join the kept picture.</summary>
    private bool Keepable(int i) => !_current.items[i].translucent && AtRest(i);

    private bool AnyAtRest()
    {
        for (int i = 0; i < _current.itemCount; i++)
            if (Keepable(i)) return true;
        return false;
    }

    private bool AnyMovingAtRest()
    {
        for (int i = 0; i < _current.itemCount; i++)
            if (!_still[i] && Keepable(i)) return true;
        return false;
    }

    private void MarkAtRest()
    {
        for (int i = 0; i < _current.itemCount; i++) _still[i] = Keepable(i);
    }

    /// <summary>Whether every mesh that may see through is drawn after all the still ones (the opaque pass sorts by queue first).</summary>
    private bool TranslucentDrawnLast()
    {
        int lastStill = int.MinValue, firstTranslucent = int.MaxValue;
        for (int i = 0; i < _current.itemCount; i++)
        {
            ref readonly var item = ref _current.items[i];
            if (_still[i]) lastStill = System.Math.Max(lastStill, item.queue);
            else if (item.translucent) firstTranslucent = System.Math.Min(firstTranslucent, item.queue);
        }
        return firstTranslucent > lastStill;
    }

    private void AddMesh(MeshRenderer renderer, Material material)
    {
        var f = _current;
        if (f.itemCount == f.items.Length) Array.Resize(ref f.items, f.items.Length * 2);
        int start = f.length, refStart = f.refCount;
        bool translucent = false;
        var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        PutRef(mesh);
        if (mesh is not null)
        {
            Put(mesh.Version);
            // The bounds place the mesh in the draw order (by distance), and can be set without a new version.
            var b = mesh.bounds;
            Put(b.center);
            Put(b.extents);
            if (mesh.colors32.Length == mesh.vertexCount && !Opaque(mesh, mesh.Version, mesh.colors32)) translucent = true;
        }
        Put(renderer.transform.localToWorldMatrix);
        Put(material.renderQueue);
        Put(material.shader == "Unlit" ? 0 : 1);
        var color = material.color;
        Put(color);
        if (((Color32)color).a != 255) translucent = true;
        Put(material.HasProperty(Platform.Painting.PaintableObject.RefractionColorProperty)
            ? material.GetColor(Platform.Painting.PaintableObject.RefractionColorProperty)
            : default);
        var texture = material.mainTexture;
        PutRef(texture);
        var textureChange = default(RectInt);
        if (texture is not null)
        {
            textureChange = texture.DirtyRect;
            Put(texture.Version);
            Put((int)texture.filterMode);
            Put((int)texture.wrapMode);
            // A render texture's pixels change whenever its camera draws, which no version tells.
            if (texture is RenderTexture || !Opaque(texture, texture.Version, texture.Pixels)) translucent = true;
        }
        f.items[f.itemCount++] = new Item
        {
            renderer = renderer, start = start, length = f.length - start, refStart = refStart, refCount = f.refCount - refStart,
            queue = material.renderQueue, translucent = translucent, textureChange = textureChange,
        };
    }

    /// <summary>
    /// Whether every alpha of <paramref name="pixels"/> is full, looked at once per version; a version seen for
    /// the first time counts as not opaque (a texture painted every frame is never looked at).
    /// </summary>
    private bool Opaque(object owner, int version, ReadOnlySpan<Color32> pixels)
    {
        if (!_opacity.TryGetValue(owner, out var o))
        {
            o = new Opacity();
            _opacity.Add(owner, o);
        }
        if (o.checkedVersion == version) return o.opaque;
        if (o.seenVersion != version)
        {
            o.seenVersion = version;
            return false;
        }
        bool opaque = true;
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i].a != 255) { opaque = false; break; }
        o.opaque = opaque;
        o.checkedVersion = version;
        return opaque;
    }

    private void PutRef(object? item)
    {
        var f = _current;
        if (f.refCount == f.refs.Length) Array.Resize(ref f.refs, f.refs.Length * 2);
        f.refs[f.refCount++] = item;
    }

    private void Put(int value) => Put<int>(value);
    private void Put(float value) => Put<float>(value);
    private void Put(Vector3 value) => Put<Vector3>(value);
    private void Put(Matrix4x4 value) => Put<Matrix4x4>(value);
    private void Put(Color value) => Put<Color>(value);
    private void Put(Rect value) => Put<Rect>(value);

    // Only structs of floats and ints without padding are written, so that equal values are equal bytes.
    private void Put<T>(T value) where T : unmanaged
    {
        var span = Room(_current, Unsafe.SizeOf<T>());
        Unsafe.WriteUnaligned(ref span[0], value);
        _current.length += span.Length;
    }

    /// <summary>The next <paramref name="size"/> bytes of the frame's record, grown when needed; the caller advances the length.</summary>
    private static Span<byte> Room(Frame f, int size)
    {
        if (f.length + size > f.bytes.Length) Array.Resize(ref f.bytes, System.Math.Max(f.bytes.Length * 2, f.length + size));
        return f.bytes.AsSpan(f.length, size);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Painting;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Rendering;

/// <summary>
/// What some screen cameras drew in the frame before, to tell where their drawing changed: the cameras after the
/// first, or what the first draws over its kept picture. For each camera its placement, projection and the
/// lighting, and for each renderer it draws, in order, the inputs of its draw (matrix, mesh and version, material
/// values, texture and version, sprite and colour) with its box on the screen. A renderer that drew the same is
/// left out of the frame's changes; one that changed, came or went adds its box where it was and where it is; one
/// whose texture alone changed, by the box given for the changed texels, adds that box; particles add theirs
/// every frame; a camera that changed adds all of both. Allocates nothing once its buffers have grown.
/// </summary>
public sealed class LaterCameraRecord
{
    private struct Item
    {
        public Component owner;
        public int start, length;
        public object? mesh, material, texture;
        public DamageBox box, textureChange;
        public bool changing, textureChangeKnown;
        public SheetDrawing sheet;
    }

    private sealed class Frame
    {
        public Camera? camera;
        public byte[] bytes = new byte[1024];
        public int length, headerLength;
        public Item[] items = new Item[16];
        public int count;
        public DamageBox all;

        public void Clear()
        {
            for (int i = 0; i < count; i++) items[i] = default;
            camera = null;
            length = headerLength = count = 0;
            all = DamageBox.Empty;
        }
    }

    private Frame[] _previous = [], _current = [];
    private int _previousCount, _currentCount;
    private Frame? _open;

    /// <summary>Starts a frame's record of the cameras after the first.</summary>
    public void Begin()
    {
        for (int i = 0; i < _currentCount; i++) _current[i].Clear();
        _currentCount = 0;
    }

    /// <summary>Starts a camera's record with what every draw of it depends on.</summary>
    public void AddCamera(Camera camera, in Matrix4x4 viewProjection, int vx, int vy, int vw, int vh, in SceneLighting lighting)
    {
        if (_currentCount == _current.Length) Grow(ref _current);
        var f = _current[_currentCount++];
        f.camera = camera;
        _open = f;
        Put(viewProjection);
        Put(camera.transform.position);
        Put(new Vector4(vx, vy, vw, vh));
        Put(lighting.LightDirection);
        Put(lighting.LightColor);
        Put(lighting.AmbientSky);
        Put(lighting.AmbientEquator);
        Put(lighting.AmbientGround);
        Put(new Vector4(lighting.Fog ? (int)lighting.FogMode + 1 : 0, lighting.FogStart, lighting.FogEnd, lighting.FogDensity));
        Put(lighting.FogColor);
        Put((int)camera.clearFlags);
        f.headerLength = f.length;
    }

    /// <summary>Adds a renderer the open camera draws, with its box on the screen.</summary>
    public void AddRenderer(Renderer renderer, Material? material, in DamageBox box) => AddRenderer(renderer, material, box, false, default);

    /// <summary>
    /// Adds a renderer the open camera draws, with its box on the screen and, when <paramref name="textureChangeKnown"/>,
    /// the box (on the screen) of the texels of its material's texture that changed since the frame before: where its
    /// picture changes when nothing else of its draw did.
    /// </summary>
    public void AddRenderer(Renderer renderer, Material? material, in DamageBox box, bool textureChangeKnown, in DamageBox textureChange) =>
        AddRenderer(renderer, material, box, textureChangeKnown, textureChange, default);

    /// <summary>
    /// Adds a renderer as above, and for a sheet drawn in parts round a bend, how it is drawn (<paramref name="sheet"/>):
    /// while it is drawn in parts of the same rectangle, a change of its mesh alone (the bend moving) changes the
    /// picture only in the parts' boxes of the two frames.
    /// </summary>
    public void AddRenderer(Renderer renderer, Material? material, in DamageBox box, bool textureChangeKnown, in DamageBox textureChange, in SheetDrawing sheet)
    {
        var f = _open!;
        if (f.count == f.items.Length) Array.Resize(ref f.items, f.items.Length * 2);
        int start = f.length;
        Put(renderer.transform.localToWorldMatrix);
        object? mesh = null, texture = null;
        switch (renderer)
        {
            case MeshRenderer:
                var m = renderer.GetComponent<MeshFilter>()?.sharedMesh;
                mesh = m;
                Put(m?.Version ?? 0);
                break;
            case SpriteRenderer sprite:
                mesh = sprite.sprite;
                texture = sprite.sprite?.texture;
                Put(sprite.color);
                Put((sprite.flipX ? 1 : 0) | (sprite.flipY ? 2 : 0) | (sprite.sortingOrder << 2));
                Put(sprite.sprite?.texture?.Version ?? 0);
                break;
            case WorldText label:
                mesh = label.text;
                Put(label.color);
                Put((int)label.fontStyle);
                break;
        }
        if (material is not null)
        {
            Put(material.color);
            Put(material.renderQueue);
            Put(material.shader == "Unlit" ? 0 : 1);
            Put(material.HasProperty(PaintableObject.RefractionColorProperty) ? material.GetColor(PaintableObject.RefractionColorProperty) : default);
            texture = material.mainTexture;
            // Last, so that a change of the texture alone is the last four bytes.
            Put(material.mainTexture?.Version ?? 0);
        }
        // A render texture's pixels change whenever its camera draws, which no version tells.
        f.items[f.count++] = new Item
        {
            owner = renderer, start = start, length = f.length - start, mesh = mesh, material = material, texture = texture, box = box,
            changing = texture is RenderTexture, textureChangeKnown = textureChangeKnown && material is not null, textureChange = textureChange,
            sheet = renderer is MeshRenderer && material is not null ? sheet : default,
        };
        f.all.Add(box);
    }

    /// <summary>Adds live particles the open camera draws, with their box on the screen: they change every frame.</summary>
    public void AddParticles(ParticleSystem system, in DamageBox box)
    {
        var f = _open!;
        if (f.count == f.items.Length) Array.Resize(ref f.items, f.items.Length * 2);
        f.items[f.count++] = new Item { owner = system, start = f.length, box = box, changing = true };
        f.all.Add(box);
    }

    /// <summary>Adds to <paramref name="damage"/> where the cameras' drawing changed since the frame before, and keeps this frame's record.</summary>
    public void End(DamageRegion damage)
    {
        _open = null;
        int shared = System.Math.Min(_currentCount, _previousCount);
        for (int c = 0; c < shared; c++) Compare(_previous[c], _current[c], damage);
        for (int c = shared; c < _previousCount; c++) damage.Add(_previous[c].all);
        for (int c = shared; c < _currentCount; c++) damage.Add(_current[c].all);
        (_previous, _current) = (_current, _previous);
        (_previousCount, _currentCount) = (_currentCount, _previousCount);
    }

    private static void Compare(Frame was, Frame now, DamageRegion damage)
    {
        if (!ReferenceEquals(was.camera, now.camera)
            || !was.bytes.AsSpan(0, was.headerLength).SequenceEqual(now.bytes.AsSpan(0, now.headerLength)))
        {
            damage.Add(was.all);
            damage.Add(now.all);
            return;
        }
        int shared = System.Math.Min(was.count, now.count);
        for (int i = 0; i < shared; i++)
        {
            ref readonly var a = ref was.items[i];
            ref readonly var b = ref now.items[i];
            bool sameOwner = !b.changing && ReferenceEquals(a.owner, b.owner) && ReferenceEquals(a.mesh, b.mesh) && ReferenceEquals(a.material, b.material)
                && ReferenceEquals(a.texture, b.texture) && a.length == b.length;
            bool sameDraw = sameOwner && Same(a.box, b.box);
            var inputs = was.bytes.AsSpan(a.start, a.length);
            var inputsNow = now.bytes.AsSpan(b.start, b.length);
            if (sameDraw && inputs.SequenceEqual(inputsNow)) continue;
            if (sameDraw && b.textureChangeKnown && inputs[..^4].SequenceEqual(inputsNow[..^4]))
            {
                damage.Add(b.textureChange);
                continue;
            }
            // A sheet drawn in parts of the same rectangle in both frames, whose mesh (its bend, and so its bounds)
            // and perhaps its texels changed, and nothing else: the tiles outside both frames' parts are drawn the same.
            if (sameOwner && a.sheet.SameSheetAs(b.sheet) && inputs.Length >= MeshInputs + 4
                && inputs[..MeshVersionAt].SequenceEqual(inputsNow[..MeshVersionAt])
                && inputs[MeshInputs..^4].SequenceEqual(inputsNow[MeshInputs..^4]))
            {
                damage.Add(a.sheet.Box);
                damage.Add(b.sheet.Box);
                if (!inputs[^4..].SequenceEqual(inputsNow[^4..]))
                {
                    if (b.textureChangeKnown) damage.Add(b.textureChange);
                    else { damage.Add(a.box); damage.Add(b.box); }
                }
                continue;
            }
            damage.Add(a.box);
            damage.Add(b.box);
        }
        for (int i = shared; i < was.count; i++) damage.Add(was.items[i].box);
        for (int i = shared; i < now.count; i++) damage.Add(now.items[i].box);
    }

    // A mesh renderer's inputs begin with its matrix and its mesh's version.
    private const int MeshVersionAt = 64, MeshInputs = MeshVersionAt + 4;

    private static bool Same(in DamageBox a, in DamageBox b) =>
        a.whole == b.whole && (a.IsEmpty ? b.IsEmpty : a.x0 == b.x0 && a.y0 == b.y0 && a.x1 == b.x1 && a.y1 == b.y1);

    private static void Grow(ref Frame[] frames)
    {
        int n = frames.Length;
        Array.Resize(ref frames, System.Math.Max(2, n * 2));
        for (int i = n; i < frames.Length; i++) frames[i] = new Frame();
    }

    private void Put<T>(T value) where T : unmanaged
    {
        var f = _open!;
        int size = Unsafe.SizeOf<T>();
        if (f.length + size > f.bytes.Length) Array.Resize(ref f.bytes, System.Math.Max(f.bytes.Length * 2, f.length + size));
        Unsafe.WriteUnaligned(ref f.bytes[f.length], value);
        f.length += size;
    }
}

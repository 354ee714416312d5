using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// Counts the texels of a watched layer that differ from a reference (texture x colour, premultiplied;
/// see <see cref="ChangeCounting"/> for the comparison) inside a mask: the mesh's coverage, limited by a
/// mask texture (texels whose premultiplied red exceeds 0.5) or else by a mask mesh rasterised in UV space.
/// A registered counter is recounted by the painting system every <see cref="PaintingSystem.RecountInterval"/>
/// seconds, first on the frame after <see cref="Register"/>, and raises <see cref="Updated"/> after each recount.
/// </summary>
public sealed class ChangeCounter : Behaviour
{
    public PaintableTextureLayer? PaintableTexture;
    /// <summary>Reference image; absent means the colour alone.</summary>
    public Texture? Texture;
    public Color Color = Color.clear;
    public Texture? MaskTexture;
    public Mesh? MaskMesh;
    /// <summary>Set to rebuild the mask before the next recount (also done when the mask sources change).</summary>
    public bool MaskReaderDirty = true;

    // Taken from the painting system for the layer's size and given back at destruction (see Reserve).
    [NonCloned] private CounterBuffers? _buffers;
    [NonCloned] private int _runCount;
    [NonCloned] private object? _maskKeyLayer, _maskKeyTexture, _maskKeyMesh;
    [NonCloned] private int _maskKeyVersion;
    [NonCloned] private object? _refKeyTexture;
    [NonCloned] private Color _refKeyColor;
    [NonCloned] private int _refKeyVersion, _refKeySize;

    public int Count { get; private set; }
    public int Total { get; private set; }
    [field: NonCloned] public bool IsRegistered { get; private set; }

    /// <summary>Raised after every recount.</summary>
    public event Action? Updated;

    [NonCloned] internal double NextRecount;

    /// <summary>
    /// Takes the buffers for a layer of <paramref name="width"/> x <paramref name="height"/> now (when a job loads), so that
    /// the first recount of a stage over such a layer allocates nothing; they are reused by the counter's later stages and,
    /// once it is destroyed, by the next counter of that size.
    /// </summary>
    public void Reserve(int width, int height) => BuffersFor(width * height);

    private CounterBuffers BuffersFor(int size)
    {
        if (_buffers is { } b && b.Size == size) return b;
        var system = world.Engine.GetSystem<PaintingSystem>();
        if (_buffers is not null) system.GiveBack(_buffers);
        _buffers = system.TakeBuffers(size);
        _maskKeyLayer = null;
        _refKeyTexture = null;
        return _buffers;
    }

    protected internal override void OnDestroy()
    {
        if (_buffers is null) return;
        if (world.Engine.TryGetSystem<PaintingSystem>(out var system)) system!.GiveBack(_buffers);
        _buffers = null;
        _maskKeyLayer = null;
        _refKeyTexture = null;
    }

    /// <summary>Adds the counter to the painting system's recounts; the first recount runs on the next frame.</summary>
    public void Register()
    {
        world.Engine.GetSystem<PaintingSystem>().Add(this);
        IsRegistered = true;
        NextRecount = double.NegativeInfinity;
    }

    public void Unregister()
    {
        world.Engine.GetSystem<PaintingSystem>().Remove(this);
        IsRegistered = false;
    }

    protected internal override void OnEnable() { if (!IsRegistered) Register(); }
    protected internal override void OnDisable() => Unregister();

    /// <summary>Counts now and raises <see cref="Updated"/>.</summary>
    public void Recount()
    {
        var layer = PaintableTexture;
        if (layer is null || !Component.Alive(layer))
        {
            Count = 0;
            Total = 0;
        }
        else
        {
            EnsureMask(layer);
            var pixels = layer.PixelArray;
            var starts = _buffers!.RunStarts.AsSpan(0, _runCount);
            var lengths = _buffers.RunLengths.AsSpan(0, _runCount);
            Count = Texture is null
                ? ChangeCounting.Count(pixels, PaintableTextureLayer.Premultiply(Color), starts, lengths)
                : ChangeCounting.Count(pixels, EnsureReference(layer), starts, lengths);
        }
        var handler = Updated;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception(e, "change counter Updated"); }
    }

    private ReadOnlySpan<Color32> EnsureReference(PaintableTextureLayer layer)
    {
        var tex = Texture!;
        int size = layer.Width * layer.Height;
        var buffers = BuffersFor(size);
        if (buffers.Reference.Length != size || !ReferenceEquals(_refKeyTexture, tex) || _refKeyColor != Color || _refKeyVersion != tex.Version || _refKeySize != size)
        {
            if (buffers.Reference.Length != size) buffers.Reference = new Color32[size];
            PaintableTextureLayer.FillFrom(tex, Color, layer.Width, layer.Height, buffers.Reference);
            _refKeyTexture = tex;
            _refKeyColor = Color;
            _refKeyVersion = tex.Version;
            _refKeySize = size;
        }
        return buffers.Reference;
    }

    private void EnsureMask(PaintableTextureLayer layer)
    {
        int w = layer.Width, h = layer.Height;
        var paintable = layer.GetComponent<PaintableObject>();
        int version = (MaskTexture?.Version ?? 0) * 31 + (MaskMesh?.Version ?? 0) + (paintable?.Map.CoveredCount ?? 0) * 7;
        if (!MaskReaderDirty && _buffers is { } b && b.Size == w * h && ReferenceEquals(_maskKeyLayer, layer)
            && ReferenceEquals(_maskKeyTexture, MaskTexture) && ReferenceEquals(_maskKeyMesh, MaskMesh) && _maskKeyVersion == version) return;
        BuildMask(layer, paintable);
        _maskKeyLayer = layer;
        _maskKeyTexture = MaskTexture;
        _maskKeyMesh = MaskMesh;
        _maskKeyVersion = version;
        MaskReaderDirty = false;
    }

    private void BuildMask(PaintableTextureLayer layer, PaintableObject? paintable)
    {
        int w = layer.Width, h = layer.Height, n = w * h;
        var buffers = BuffersFor(n);
        var mask = buffers.Mask;
        if (paintable is not null && paintable.Map.Width == w && paintable.Map.Height == h) paintable.Map.Coverage.CopyTo(mask, 0);
        else mask.AsSpan().Fill(1);

        if (MaskTexture is { } mt)
        {
            bool same = mt.Width == w && mt.Height == h;
            var src = mt.Pixels;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (mask[i] == 0) continue;
                Color c = same ? src[i] : PaintableTextureLayer.Sample(mt, (x + 0.5f) / w, (y + 0.5f) / h);
                if (c.r * c.a <= 0.5f) mask[i] = 0;
            }
        }
        else if (MaskMesh is { } mm)
        {
            // Rebuilt for each stage's layer: the mesh's coverage is drawn into a buffer kept for the next time.
            if (buffers.Inside.Length != n) buffers.Inside = new byte[n];
            else Array.Clear(buffers.Inside);
            var inside = buffers.Inside;
            UvRasterizer.Rasterize(mm, w, h, inside);
            for (int i = 0; i < n; i++) mask[i] &= inside[i];
        }

        // row runs of consecutive mask texels
        _runCount = 0;
        int total = 0;
        for (int y = 0; y < h; y++)
        {
            int x = 0;
            while (x < w)
            {
                while (x < w && mask[y * w + x] == 0) x++;
                int start = x;
                while (x < w && mask[y * w + x] != 0) x++;
                if (x > start) AddRun(buffers, y * w + start, x - start);
                total += x - start;
            }
        }
        Total = total;
    }

    private void AddRun(CounterBuffers buffers, int start, int length)
    {
        if (_runCount == buffers.RunStarts.Length)
        {
            int size = System.Math.Max(64, buffers.RunStarts.Length * 2);
            Array.Resize(ref buffers.RunStarts, size);
            Array.Resize(ref buffers.RunLengths, size);
        }
        buffers.RunStarts[_runCount] = start;
        buffers.RunLengths[_runCount] = length;
        _runCount++;
    }
}

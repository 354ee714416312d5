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

    [NonCloned] private byte[] _mask = [];
    [NonCloned] private byte[] _inside = [];
    [NonCloned] private int[] _runStarts = [];
    [NonCloned] private int[] _runLengths = [];
    [NonCloned] private int _runCount;
    [NonCloned] private object? _maskKeyLayer, _maskKeyTexture, _maskKeyMesh;
    [NonCloned] private int _maskKeyVersion;
    [NonCloned] private Color32[] _reference = [];
    [NonCloned] private object? _refKeyTexture;
    [NonCloned] private Color _refKeyColor;
    [NonCloned] private int _refKeyVersion, _refKeySize;

    public int Count { get; private set; }
    public int Total { get; private set; }
    [field: NonCloned] public bool IsRegistered { get; private set; }

    /// <summary>Raised after every recount.</summary>
    public event Action? Updated;

    [NonCloned] internal double NextRecount;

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
            var starts = _runStarts.AsSpan(0, _runCount);
            var lengths = _runLengths.AsSpan(0, _runCount);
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
        if (_reference.Length != size || !ReferenceEquals(_refKeyTexture, tex) || _refKeyColor != Color || _refKeyVersion != tex.Version || _refKeySize != size)
        {
            if (_reference.Length != size) _reference = new Color32[size];
            PaintableTextureLayer.FillFrom(tex, Color, layer.Width, layer.Height, _reference);
            _refKeyTexture = tex;
            _refKeyColor = Color;
            _refKeyVersion = tex.Version;
            _refKeySize = size;
        }
        return _reference;
    }

    private void EnsureMask(PaintableTextureLayer layer)
    {
        int w = layer.Width, h = layer.Height;
        var paintable = layer.GetComponent<PaintableObject>();
        int version = (MaskTexture?.Version ?? 0) * 31 + (MaskMesh?.Version ?? 0) + (paintable?.Map.CoveredCount ?? 0) * 7;
        if (!MaskReaderDirty && _mask.Length == w * h && ReferenceEquals(_maskKeyLayer, layer)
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
        if (_mask.Length != n) _mask = new byte[n];
        if (paintable is not null && paintable.Map.Width == w && paintable.Map.Height == h) paintable.Map.Coverage.CopyTo(_mask, 0);
        else _mask.AsSpan().Fill(1);

        if (MaskTexture is { } mt)
        {
            bool same = mt.Width == w && mt.Height == h;
            var src = mt.Pixels;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (_mask[i] == 0) continue;
                Color c = same ? src[i] : PaintableTextureLayer.Sample(mt, (x + 0.5f) / w, (y + 0.5f) / h);
                if (c.r * c.a <= 0.5f) _mask[i] = 0;
            }
        }
        else if (MaskMesh is { } mm)
        {
            // Rebuilt for each stage's layer: the mesh's coverage is drawn into a buffer kept for the next time.
            if (_inside.Length != n) _inside = new byte[n];
            else Array.Clear(_inside);
            UvRasterizer.Rasterize(mm, w, h, _inside);
            for (int i = 0; i < n; i++) _mask[i] &= _inside[i];
        }

        // row runs of consecutive mask texels
        _runCount = 0;
        int total = 0;
        for (int y = 0; y < h; y++)
        {
            int x = 0;
            while (x < w)
            {
                while (x < w && _mask[y * w + x] == 0) x++;
                int start = x;
                while (x < w && _mask[y * w + x] != 0) x++;
                if (x > start) AddRun(y * w + start, x - start);
                total += x - start;
            }
        }
        Total = total;
    }

    private void AddRun(int start, int length)
    {
        if (_runCount == _runStarts.Length)
        {
            int size = System.Math.Max(64, _runStarts.Length * 2);
            Array.Resize(ref _runStarts, size);
            Array.Resize(ref _runLengths, size);
        }
        _runStarts[_runCount] = start;
        _runLengths[_runCount] = length;
        _runCount++;
    }
}

using System.Runtime.CompilerServices;
using Platform.Math;
using Raylib_cs;
using PTexture = Platform.Rendering.Texture;
using PRenderTexture = Platform.Rendering.RenderTexture;
using FilterMode = Platform.Rendering.FilterMode;
using TextureWrapMode = Platform.Rendering.TextureWrapMode;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's textures. A texture is uploaded whole once; afterwards only its dirty
/// rectangle is sent, then the dirty mark is cleared. Render textures live on the GPU only.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D texture;
        public FilterMode filter;
        public TextureWrapMode wrap;
        public WeakReference<PTexture> owner = null!;
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D target;
    }

    // Looked up without keeping the texture alive; the list lets Collect free the GPU copies of textures
    // that the game dropped.
    private readonly ConditionalWeakTable<PTexture, Entry> _textures = new();
    private readonly List<Entry> _entries = new();
    private int _sweep;
    private readonly Dictionary<PRenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    /// <summary>Pixels sent to the GPU since start, for the benchmarks.</summary>
    public long UploadedPixels { get; private set; }

    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var px = new Color32(255, 255, 255, 255);
                _white = new Texture2D { Id = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            return _white;
        }
    }

    /// <summary>The GPU texture for drawing <paramref name="texture"/> (white when null), uploading what changed.</summary>
    public Texture2D Get(PTexture? texture)
    {
        if (texture is null) return White;
        if (texture is PRenderTexture rt) return Target(rt).Texture;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry { owner = new WeakReference<PTexture>(texture) };
            _textures.Add(texture, e);
            _entries.Add(e);
        }
        if (e.texture.Id == 0 || e.texture.Width != texture.width || e.texture.Height != texture.height)
        {
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            fixed (Color32* p = texture.Pixels)
                e.texture = new Texture2D { Id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1), Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            UploadedPixels += (long)texture.width * texture.height;
            texture.ClearDirty();
            ApplySampling(e, texture, force: true);
            return e.texture;
        }
        var dirty = texture.DirtyRect;
        if (!dirty.IsEmpty)
        {
            Upload(e.texture, texture, dirty);
            texture.ClearDirty();
        }
        ApplySampling(e, texture, force: false);
        return e.texture;
    }

    /// <summary>
    /// Sends what changed in the textures already on the GPU, before the frame draws anything: a software renderer
    /// waits, at an upload into a texture its current batch of work reads, for that work to be done.
    /// </summary>
    public void UploadChanged()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.texture.Id == 0 || !e.owner.TryGetTarget(out var texture) || texture.IsUnloaded) continue;
            var dirty = texture.DirtyRect;
            if (dirty.IsEmpty || e.texture.Width != texture.width || e.texture.Height != texture.height) continue;
            Upload(e.texture, texture, dirty);
            texture.ClearDirty();
        }
    }

    private void Upload(Texture2D gpu, PTexture texture, RectInt dirty)
    {
        var pixels = texture.Pixels;
        if (dirty.width == texture.width || !GlNative.CanSetRowLength)
        {
            // Whole rows are one block of the picture (without the row-length mode, the rows the rectangle spans).
            UploadedPixels += (long)texture.width * dirty.height;
            fixed (Color32* p = pixels.Slice(dirty.y * texture.width, texture.width * dirty.height))
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, dirty.y, texture.width, dirty.height), p);
            return;
        }
        var rec = new Rectangle(dirty.x, dirty.y, dirty.width, dirty.height);
        UploadedPixels += (long)dirty.width * dirty.height;
        // Rows of the dirty rectangle straight from the picture: GL steps over the rest of each row, so nothing
        // is copied or allocated however large the rectangle grows.
        fixed (Color32* p = pixels.Slice(dirty.y * texture.width + dirty.x))
        {
            GlNative.PixelStore(GlNative.UnpackRowLength, texture.width);
            Raylib.UpdateTextureRec(gpu, rec, p);
            GlNative.PixelStore(GlNative.UnpackRowLength, 0);
        }
    }

    private static void ApplySampling(Entry e, PTexture texture, bool force)
    {
        if (force || e.filter != texture.filterMode)
        {
            e.filter = texture.filterMode;
            Raylib.SetTextureFilter(e.texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (force || e.wrap != texture.wrapMode)
        {
            e.wrap = texture.wrapMode;
            Raylib.SetTextureWrap(e.texture, texture.wrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Clamp,
            });
        }
    }

    /// <summary>The GPU target of a render texture, made (or remade after a size change) on demand.</summary>
    public RenderTexture2D Target(PRenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var e))
        {
            e = new TargetEntry();
            _targets[rt] = e;
        }
        if (e.target.Id == 0 || e.target.Texture.Width != rt.width || e.target.Texture.Height != rt.height)
        {
            if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
            e.target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
        }
        return e.target;
    }

    /// <summary>Frees the GPU copies of released render textures and, a few a frame, of collected or unloaded textures.</summary>
    public void Collect()
    {
        for (int n = 0; n < 8 && _entries.Count > 0; n++)
        {
            _sweep = (_sweep + 1) % _entries.Count;
            var e = _entries[_sweep];
            if (e.owner.TryGetTarget(out var owner) && !owner.IsUnloaded) continue;
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            e.texture = default;
            if (owner is not null) _textures.Remove(owner);
            _entries[_sweep] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
        if (_targets.Count == 0) return;
        foreach (var (rt, e) in _targets)
        {
            if (rt.IsCreated) continue;
            if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
            _targets.Remove(rt);
            return; // at most one a frame keeps the loop allocation-free
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        _entries.Clear();
        foreach (var e in _targets.Values) if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _textures.Clear();
        _targets.Clear();
    }
}

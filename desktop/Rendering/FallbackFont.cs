using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A font for the scripts the main faces lack (Chinese, Japanese, Korean), when the system has one.
/// It is rasterised only for the characters asked for so far, and again when new ones come up, so the
/// atlas stays small however large the font is.
/// </summary>
internal sealed class FallbackFont : IDisposable
{
    public const int Size = 48;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansSC-Regular.otf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts", "simhei.ttf"),
    ];

    private readonly byte[] _file;
    private readonly string _type;
    private readonly HashSet<int> _requested = new();
    private readonly Dictionary<int, float> _advanceEm = new();
    private Font _font;
    private bool _dirty;

    private FallbackFont(string path, byte[] file)
    {
        Path_ = path;
        _file = file;
        _type = FontFile.TypeOf(path);
    }

    public string Path_ { get; }

    /// <summary>The first fallback font found on this system (TrueType or OpenType files; collections cannot be read).</summary>
    public static FallbackFont? Find()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            if (FontFile.ReadChecked(path) is { } file) return new FallbackFont(path, file);
        }
        return null;
    }

    public Font Font => _font;

    /// <summary>Asks for a character; <see cref="Update"/> then rasterises what is new.</summary>
    public void Request(int codepoint)
    {
        if (_requested.Add(codepoint)) _dirty = true;
    }

    public void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_font.Texture.Id != 0) Raylib.UnloadFont(_font);
        var codepoints = new int[_requested.Count];
        _requested.CopyTo(codepoints);
        _font = Raylib.LoadFontFromMemory(_type, _file, Size, codepoints, codepoints.Length);
        _advanceEm.Clear();
        if (_font.Texture.Id == 0) return;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        unsafe
        {
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                var glyph = _font.Glyphs[i];
                if (!_requested.Contains(glyph.Value)) continue;
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width;
                if (advance > 0) _advanceEm[glyph.Value] = advance / Size;
            }
        }
    }

    /// <summary>The advance in em of a character that this font has rasterised.</summary>
    public bool TryAdvance(int codepoint, out float em) => _advanceEm.TryGetValue(codepoint, out em);

    public void Dispose()
    {
        if (_font.Texture.Id != 0) Raylib.UnloadFont(_font);
        _font = default;
    }
}

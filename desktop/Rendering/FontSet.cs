using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// The TrueType fonts the window draws and measures text with: a regular and a bold face, each rasterised
/// at a few sizes (the nearest larger one is scaled down). Raylib's built-in font is the last fallback.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    public static readonly int[] Sizes = [20, 32, 48, 80];

    /// <summary>Latin (ASCII, Latin-1, Latin Extended-A), punctuation the game uses, and its symbols ☀ ↓ ↑ ★ ▶.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2191, 0x2193, 0x2600, 0x2605, 0x2606, 0x2713, 0x00D7, 0x25B6]);
        return [.. list];
    }

    private readonly Face _regular;
    private readonly Face _bold;
    private readonly FallbackFont? _fallback;

    public string Description { get; }

    private FontSet(Face regular, Face bold, string description, FallbackFont? fallback)
    {
        _regular = regular;
        _bold = bold;
        _fallback = fallback;
        regular.Fallback = fallback;
        bold.Fallback = fallback;
        Description = fallback is null ? description : $"{description}, with {fallback.Path_} for other scripts";
    }

    /// <summary>
    /// Loads the fonts (needs the window): <paramref name="preferred"/> first (its content already read, when
    /// given), then the system's sans font. A file that is not a sound font is skipped with a warning.
    /// </summary>
    public static FontSet Load(string? preferred, byte[]? preferredData = null)
    {
        var codepoints = Codepoints();
        var candidates = new List<(string Regular, string? Bold)>();
        if (!string.IsNullOrWhiteSpace(preferred)) candidates.Add((preferred, null));
        candidates.Add(("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"));
        candidates.Add(("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"));
        candidates.Add(("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"));
        candidates.Add(("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"));
        candidates.Add(("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"));
        string windowsFonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        candidates.Add((Path.Combine(windowsFonts, "segoeui.ttf"), Path.Combine(windowsFonts, "segoeuib.ttf")));
        candidates.Add((Path.Combine(windowsFonts, "arial.ttf"), Path.Combine(windowsFonts, "arialbd.ttf")));

        for (int i = 0; i < candidates.Count; i++)
        {
            var (regularPath, boldPath) = candidates[i];
            if (!File.Exists(regularPath))
            {
                if (i == 0) Log.Warning($"The font '{regularPath}' does not exist; using the system font.");
                continue;
            }
            var regular = Face.TryLoad(regularPath, i == 0 ? preferredData : null, codepoints);
            if (regular is null) continue;
            var bold = boldPath is not null && File.Exists(boldPath) ? Face.TryLoad(boldPath, null, codepoints) : null;
            return new FontSet(regular, bold ?? regular, regularPath, FallbackFont.Find());
        }
        Log.Warning("No TrueType font found; text uses the built-in font.");
        var builtIn = Face.BuiltIn();
        return new FontSet(builtIn, builtIn, "built-in", FallbackFont.Find());
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        FaceFor(style).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>
    /// Draws one line whose line box has its top-left corner at <paramref name="topLeftDown"/> (window pixels, y down).
    /// Italic is drawn upright: the faces have no oblique variant.
    /// </summary>
    public void Draw(string text, Vector2 topLeftDown, float fontSize, FontStyle style, RlColor color)
    {
        // The glyph box is one em high; centre it in the 1.2 em line box that layout uses.
        FaceFor(style).Draw(text, topLeftDown + new Vector2(0, fontSize * 0.1f), fontSize, color);
    }

    /// <summary>The picture of glyphs a line of this size and style is drawn from (its fallback glyphs aside).</summary>
    public uint TextureId(float fontSize, FontStyle style) => FaceFor(style).TextureId(fontSize);

    private Face FaceFor(FontStyle style) => (style & FontStyle.Bold) != 0 ? _bold : _regular;

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
        _fallback?.Dispose();
    }

    /// <summary>One typeface at several sizes, with a table of advances for quick measuring.</summary>
    private sealed class Face : IDisposable
    {
        private readonly Font[] _fonts;
        private readonly int[] _sizes;
        private readonly bool _builtIn;
        private readonly float[] _advance; // per codepoint below 0x2700, in em at the largest size; NaN = unknown
        private const int AdvanceTable = 0x2700;

        public FallbackFont? Fallback { get; set; }

        private Face(Font[] fonts, int[] sizes, bool builtIn)
        {
            _fonts = fonts;
            _sizes = sizes;
            _builtIn = builtIn;
            _advance = new float[AdvanceTable];
            var f = fonts[^1];
            for (int cp = 0; cp < AdvanceTable; cp++) _advance[cp] = GlyphAdvance(f, cp) / f.BaseSize;
        }

        /// <summary>The face from a font file, or null (with a warning) when the file cannot be read or checked out.</summary>
        public static Face? TryLoad(string path, byte[]? data, int[] codepoints)
        {
            if (FontFile.ReadChecked(path, data) is not { } file) return null;
            var fonts = new Font[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                fonts[i] = Raylib.LoadFontFromMemory(FontFile.TypeOf(path), file, Sizes[i], codepoints, codepoints.Length);
                if (fonts[i].Texture.Id == 0 || fonts[i].GlyphCount == 0 || fonts[i].BaseSize != Sizes[i])
                {
                    for (int j = 0; j <= i; j++) if (fonts[j].Texture.Id != 0) Raylib.UnloadFont(fonts[j]);
                    Log.Warning($"The font '{path}' could not be loaded.");
                    return null;
                }
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            return new Face(fonts, Sizes, builtIn: false);
        }

        public static Face BuiltIn()
        {
            var f = Raylib.GetFontDefault();
            return new Face([f], [f.BaseSize], builtIn: true);
        }

        public uint TextureId(float size) => Pick(size).Texture.Id;

        private Font Pick(float size)
        {
            for (int i = 0; i < _sizes.Length; i++)
                if (_sizes[i] >= size * 0.95f) return _fonts[i];
            return _fonts[^1];
        }

        private float Spacing(float size) => _builtIn ? size / 10f : 0f;

        private static unsafe float GlyphAdvance(Font font, int codepoint)
        {
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            if (glyph.Value != codepoint && codepoint != '?') return float.NaN;
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        }

        private float AdvanceEm(int codepoint)
        {
            float a = codepoint < AdvanceTable ? _advance[codepoint] : float.NaN;
            if (float.IsNaN(a)) a = codepoint == '?' ? 0.5f : AdvanceEm('?');
            return a;
        }

        private bool Known(int cp) => cp < AdvanceTable && !float.IsNaN(_advance[cp]);

        private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            return cp;
        }

        /// <summary>Makes the fallback font rasterise the characters of the text that the face lacks.</summary>
        private void PrepareFallback(ReadOnlySpan<char> text)
        {
            if (Fallback is null) return;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = NextCodepoint(text, ref i);
                if (!Known(cp) && cp > ' ') Fallback.Request(cp);
            }
            Fallback.Update();
        }

        private float AdvanceWithFallback(int cp) =>
            !Known(cp) && Fallback is not null && Fallback.TryAdvance(cp, out float em) ? em : AdvanceEm(cp);

        public float Measure(ReadOnlySpan<char> text, float size)
        {
            PrepareFallback(text);
            float width = 0f, spacing = Spacing(size);
            int count = 0;
            for (int i = 0; i < text.Length; i++)
            {
                width += AdvanceWithFallback(NextCodepoint(text, ref i)) * size;
                count++;
            }
            return count > 0 ? width + spacing * (count - 1) : 0f;
        }

        public void Draw(string text, Vector2 position, float size, RlColor color)
        {
            PrepareFallback(text);
            var font = Pick(size);
            float spacing = Spacing(size), x = position.X;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = NextCodepoint(text, ref i);
                if (cp != ' ' && cp != '\t')
                {
                    var at = new Vector2(x, position.Y);
                    if (Known(cp)) Raylib.DrawTextCodepoint(font, cp, at, size, color);
                    else if (Fallback is not null && Fallback.TryAdvance(cp, out _)) Raylib.DrawTextCodepoint(Fallback.Font, cp, at, size, color);
                    else Raylib.DrawTextCodepoint(font, '?', at, size, color);
                }
                x += AdvanceWithFallback(cp) * size + spacing;
            }
        }

        public void Dispose()
        {
            if (_builtIn) return;
            foreach (var f in _fonts) Raylib.UnloadFont(f);
        }
    }
}

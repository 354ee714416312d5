/*
 * Holds a four-channel float colour with arithmetic, interpolation, Vector4 conversion and parsing
 * from text. Operators work on all four channels, alpha included, and do not clamp, so results may
 * leave 0..1. Text parsing trims the input, then either looks up a name or passes hex digits to
 * TryParseHex, which packs them into one 32-bit value and splits it into channels.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Math;

/// <summary>A linear RGBA colour with float channels, usually in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// A default value has all channels zero, which equals clear, not white.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limits t to 0..1 so the result stays between x and y; LerpUnclamped extrapolates
        // instead, so going from 0 to 1 with t = 1.5 gives 1.5.
        t = System.Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha too; use WithAlpha on the result to keep a chosen opacity.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Channels map in order r, g, b, a to X, Y, Z, W, and the reverse conversion matches.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa" or a colour name (red, blue, white, ...).</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Failure leaves the output white, so a caller that ignores the return value still gets a
        // visible colour.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            // Short forms double each digit: "#f80" becomes "ff8800". Four digits work the same
            // way, with the last one giving alpha.
            if (hex.Length is 3 or 4)
            {
                Span<char> expanded = stackalloc char[8];
                for (int i = 0; i < hex.Length; i++) { expanded[i * 2] = hex[i]; expanded[i * 2 + 1] = hex[i]; }
                return TryParseHex(expanded[..(hex.Length * 2)], out color);
            }
            return TryParseHex(hex, out color);
        }
        // Invariant lower-casing makes names case-insensitive whatever the machine's culture.
        switch (text.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = yellow; return true;
            case "cyan": color = cyan; return true;
            case "magenta": color = magenta; return true;
            case "gray": case "grey": color = gray; return true;
            case "clear": color = clear; return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
            case "purple": color = new Color(0.5f, 0f, 0.5f); return true;
            case "lightblue": color = new Color(0.678f, 0.847f, 0.902f); return true;
            default: return false;
        }
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = white;
        // Only six or eight digits pass, so the value always fits in 32 bits.
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and an opaque 0xFF fills the low
        // byte: FF8800 becomes FF8800FF. Both lengths then share the RRGGBBAA layout.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        // Each byte is divided by 255 to reach 0..1; 0x88 is 136, giving about 0.533.
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

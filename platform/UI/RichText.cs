/*
 * Turns a label's markup string into a flat list of styled spans, or drops the markup to leave
 * bare text. Parse scans the source once, gathering characters in a buffer; TryTag judges each
 * bracketed piece, and an accepted tag first flushes the buffer as a span and then changes the
 * open styles. Strip runs the same scan and joins the span texts, so both agree on what counts as
 * a tag.
 */
using System.Globalization;
using Platform.Math;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextSpan(string text, FontStyle style, float fontSize, Color? color, string? link);

/// <summary>
/// Parses the markup labels use: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb or name&gt;, &lt;size=N&gt;,
/// &lt;link=id&gt; and their closing tags. Each kind of tag closes its own latest opening, so tags of
/// different kinds may close in any order. Unknown or broken tags stay as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The caller's list is emptied first, so it can be reused; an empty source leaves it empty.
    /// Example: with b opened before x, i before y, b closed after y and i closed after z, the
    /// spans are x bold, y bold italic and z italic.
    /// </summary>
    public static void Parse(string source, FontStyle baseStyle, float baseSize, List<TextSpan> into)
    {
        into.Clear();
        // Plain text (a counter's number, say) is one span of the source itself: nothing to allocate.
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) into.Add(new TextSpan(source, baseStyle, baseSize, null, null));
            return;
        }
        int bold = 0, italic = 0;
        var sizes = new List<float>();
        var colors = new List<Color>();
        var links = new List<string>();
        var sb = new System.Text.StringBuilder();

        // Must run before a tag changes the counts or stacks, because the buffered text belongs to
        // the styles open until then. Bold and italic are added to baseStyle, so closing tags
        // cannot remove what the base already has. An empty buffer adds no span.
        void Flush()
        {
            if (sb.Length == 0) return;
            var style = baseStyle;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            into.Add(new TextSpan(sb.ToString(), style,
                sizes.Count > 0 ? sizes[^1] : baseSize,
                colors.Count > 0 ? colors[^1] : null,
                links.Count > 0 ? links[^1] : null));
            sb.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, out var kind, out var value, out bool closing))
                    {
                        bool applied = true;
                        switch (kind)
                        {
                            // A closing tag with nothing open is still swallowed, and the floor at
                            // zero keeps it from cancelling a later opening.
                            case "b": Flush(); bold = closing ? System.Math.Max(0, bold - 1) : bold + 1; break;
                            case "i": Flush(); italic = closing ? System.Math.Max(0, italic - 1) : italic + 1; break;
                            case "size":
                                if (closing) { Flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); }
                                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0) { Flush(); sizes.Add(sz); }
                                else applied = false;
                                break;
                            case "color":
                                if (closing) { Flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); }
                                else if (Color.TryParseHtmlString(value, out var c)) { Flush(); colors.Add(c); }
                                else applied = false;
                                break;
                            case "link":
                                if (closing) { Flush(); if (links.Count > 0) links.RemoveAt(links.Count - 1); }
                                else if (value.Length > 0) { Flush(); links.Add(value); }
                                else applied = false;
                                break;
                            default: applied = false; break;
                        }
                        if (applied) { i = close + 1; continue; }
                    }
                }
            }
            // Also reached by a bracket that starts no usable tag. Just that one character is
            // taken, so a real tag inside the broken piece is still found further on.
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    /// <summary>Removes the markup, keeping the text.</summary>
    public static string Strip(string source)
    {
        var spans = new List<TextSpan>();
        Parse(source, FontStyle.Normal, 1, spans);
        var sb = new System.Text.StringBuilder();
        foreach (var s in spans) sb.Append(s.text);
        return sb.ToString();
    }

    /// <summary>
    /// Names ignore case and surrounding spaces. A closing tag may not carry a value, b and i may
    /// not either, and the other kinds need an equals sign to open; whether the value itself is
    /// usable is left to Parse.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, out string kind, out string value, out bool closing)
    {
        kind = value = "";
        closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        if (closing && eq >= 0) return false;
        kind = name.ToString().ToLowerInvariant();
        if (kind is not ("b" or "i" or "size" or "color" or "link")) return false;
        if (eq >= 0)
        {
            if (kind is "b" or "i") return false;
            value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
        }
        else if (!closing && kind is "size" or "color" or "link") return false;
        return true;
    }
}

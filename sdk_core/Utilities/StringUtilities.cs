/*
 * Compares dotted version texts and remaps the characters of strings. Both version checks share
 * Compare, which looks only at the parts the two texts have in common, and then settle a tie by
 * the number of parts. The scrambling and shrinking helpers use the same modulo step, which loses
 * information and cannot be undone from the result alone.
 */
using System.Globalization;
using System.Text;

namespace com.orvane.sdk.utilities;

public static class StringUtilities
{
    public static bool IsVersionGreaterThanOrEqual(string thisVersion, string fromVersion)
    {
        int c = Compare(thisVersion, fromVersion, out int thisParts, out int fromParts);
        // On a tie the longer text counts as greater: "1.2.0" passes against "1.2", but "1.2"
        // fails against "1.2.0".
        return c != 0 ? c > 0 : thisParts >= fromParts;
    }

    public static bool IsVersionLessThanOrEqual(string thisVersion, string fromVersion)
    {
        int c = Compare(thisVersion, fromVersion, out int thisParts, out int fromParts);
        return c != 0 ? c < 0 : fromParts >= thisParts;
    }

    /// <summary>
    /// Parts compare as numbers, so "1.10" is above "1.9". The first difference ends the loop and
    /// later parts are not parsed; a non-numeric part that is reached throws.
    /// </summary>
    private static int Compare(string a, string b, out int aCount, out int bCount)
    {
        var pa = a.Split('.');
        var pb = b.Split('.');
        aCount = pa.Length;
        bCount = pb.Length;
        for (int i = 0; i < System.Math.Min(pa.Length, pb.Length); i++)
        {
            int x = int.Parse(pa[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            int y = int.Parse(pb[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    /// <summary>Character i becomes (source[i] + scrambler[i mod length]) mod 57 + 65: always 'A'..'y'.</summary>
    public static string ScrambleBy(string source, string scrambler)
    {
        // The scrambler repeats over the source and must not be empty unless the source is.
        var chars = new char[source.Length];
        for (int i = 0; i < source.Length; i++)
            chars[i] = (char)((source[i] + scrambler[i % scrambler.Length]) % 57 + 65);
        return new string(chars);
    }

    /// <summary>
    /// Folds the characters beyond size back onto the first ones. For "abc" and size 2, 'c' lands
    /// on 'a': (97 + 99) % 57 + 65 = 90, giving "Zb". A text that already fits is returned
    /// unchanged, and size must be at least 1 for a non-empty source.
    /// </summary>
    public static string ShrinkWithBlending(string source, int size)
    {
        if (size >= source.Length) return source;
        var chars = source.ToCharArray(0, size);
        for (int i = size; i < source.Length; i++)
        {
            int at = i % size;
            chars[at] = (char)((chars[at] + source[i]) % 57 + 65);
        }
        return new string(chars);
    }

    /// <summary>Replaces every character whose code lies strictly between the two bounds.</summary>
    public static string DoForAllCharsInRange(string source, int startIndex, int endIndex, Func<char, char> doFunc)
    {
        var sb = new StringBuilder(source.Length);
        // To cover 'a' to 'z', pass 96 and 123.
        foreach (char c in source) sb.Append(c > startIndex && c < endIndex ? doFunc(c) : c);
        return sb.ToString();
    }
}

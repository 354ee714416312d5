using System.Buffers.Binary;
using Platform.Core;

namespace Desktop.Rendering;

/// <summary>
/// A check of a TrueType or OpenType file before the native loader sees it: the native loader trusts the
/// file's tables and crashes the process on a cut-off or random file. This checks the table directory (every
/// table inside the file), that the tables text drawing reads are there, and the sizes and offsets inside
/// them that glyph lookup follows.
/// </summary>
public static class FontFile
{
    /// <summary>
    /// The content of a font file that passed the check; null, with a warning naming the file and the reason,
    /// when it is too large, unreadable or not a sound font. <paramref name="data"/> is its content if already read.
    /// </summary>
    public static byte[]? ReadChecked(string path, byte[]? data = null)
    {
        try { data ??= InputFile.Read(path, InputFile.FontLimit); }
        catch (InputFileException e)
        {
            Log.Warning($"The font {e.Message}");
            return null;
        }
        if (Problem(data) is { } problem)
        {
            Log.Warning($"The font '{path}' could not be loaded: {problem}.");
            return null;
        }
        return data;
    }

    /// <summary>The file type the native loader expects: ".otf" or ".ttf".</summary>
    public static string TypeOf(string path) => Path.GetExtension(path).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";

    /// <summary>Why <paramref name="data"/> cannot be drawn with, or null when it looks like a usable font.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "it is too short to be a font";
        uint version = U32(data, 0);
        bool trueTypeOutlines = version is 0x00010000 or 0x74727565; // 'true'
        bool cffOutlines = version == 0x4F54544F; // 'OTTO'
        if (version == 0x74746366) return "it is a font collection, which cannot be read"; // 'ttcf'
        if (!trueTypeOutlines && !cffOutlines) return "it is not a TrueType or OpenType font";

        int tableCount = U16(data, 4);
        if (tableCount == 0) return "it has no tables";
        if (12L + 16L * tableCount > data.Length) return "its table directory is cut off";
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + 16 * i;
            uint tag = U32(data, record);
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) return $"its '{TagName(tag)}' table lies outside the file (cut off?)";
            tables[tag] = ((int)offset, (int)length);
        }

        string[] needed = trueTypeOutlines ? ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"] : ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "];
        foreach (var name in needed)
            if (!tables.ContainsKey(Tag(name))) return $"it has no '{name}' table";

        var head = Slice(data, tables[Tag("head")]);
        if (head.Length < 54) return "its 'head' table is too short";
        int locaFormat = (short)U16(head, 50);
        if (locaFormat is not (0 or 1)) return "its 'head' table is damaged";

        var maxp = Slice(data, tables[Tag("maxp")]);
        if (maxp.Length < 6) return "its 'maxp' table is too short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it has no glyphs";

        var hhea = Slice(data, tables[Tag("hhea")]);
        if (hhea.Length < 36) return "its 'hhea' table is too short";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table is damaged";
        if (Slice(data, tables[Tag("hmtx")]).Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is too short";

        if (CmapProblem(Slice(data, tables[Tag("cmap")])) is { } cmap) return cmap;

        if (trueTypeOutlines)
        {
            var loca = Slice(data, tables[Tag("loca")]);
            int glyf = tables[Tag("glyf")].Length;
            int entry = locaFormat == 0 ? 2 : 4;
            if (loca.Length < (long)(glyphs + 1) * entry) return "its 'loca' table is too short";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long at = locaFormat == 0 ? 2L * U16(loca, 2 * g) : U32(loca, 4 * g);
                if (at < previous || at > glyf) return "its 'loca' table points outside the glyphs";
                previous = at;
            }
        }
        return null;
    }

    /// <summary>A character map with a Unicode subtable whose extent lies inside the table.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return "its 'cmap' table is cut off";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + 8 * i;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            long offset = U32(cmap, record + 4);
            if (offset + 4 > cmap.Length) return "its 'cmap' table points outside itself";
            int format = U16(cmap, (int)offset);
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)offset + 2),
                8 or 10 or 12 or 13 => offset + 8 <= cmap.Length ? U32(cmap, (int)offset + 4) : long.MaxValue,
                _ => 0,
            };
            if (offset + length > cmap.Length) return "its 'cmap' table points outside itself";
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }
        return unicode ? null : "it has no Unicode character map";
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, (int Offset, int Length) table) => data.Slice(table.Offset, table.Length);
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    private static string TagName(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}

namespace Desktop;

/// <summary>
/// Reads a file that the user names (an input script, a font, a PNG to check) with a size cap, so that a
/// huge or endless file (/dev/zero) is refused without being read whole.
/// </summary>
public static class InputFile
{
    public const long ScriptLimit = 64L << 20, FontLimit = 64L << 20, PngLimit = 256L << 20;

    // After the reported length (or from the start when none is reported) the file is read in growing pieces.
    private const int FirstPiece = 64 << 10, LargestPiece = 16 << 20;

    /// <exception cref="InputFileException">The file is missing, unreadable, or larger than <paramref name="limit"/> bytes.</exception>
    public static byte[] Read(string path, long limit)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            long reported = stream.CanSeek ? stream.Length : 0;
            if (reported > limit) throw TooLarge(path, limit);
            return ReadAtMost(stream, limit, reported) ?? throw TooLarge(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not InputFileException)
        {
            throw new InputFileException($"'{path}' cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The whole content of <paramref name="stream"/>, or null when it holds more than <paramref name="limit"/>
    /// bytes. Never reads more than the limit plus one byte, nor holds more in memory, whatever length the file
    /// reports (a device such as /dev/zero reports 0 and never ends): the reported length only sizes the first piece.
    /// </summary>
    public static byte[]? ReadAtMost(Stream stream, long limit, long reportedLength)
    {
        var pieces = new List<(byte[] Bytes, int Count)>();
        long total = 0;
        long next = reportedLength > 0 ? reportedLength : FirstPiece;
        while (total <= limit)
        {
            var piece = new byte[(int)System.Math.Min(System.Math.Min(next, limit + 1 - total), Array.MaxLength)];
            int count = Fill(stream, piece);
            total += count;
            pieces.Add((piece, count));
            if (count < piece.Length) break;
            next = pieces.Count == 1 && reportedLength > 0 ? FirstPiece : System.Math.Min(piece.Length * 2L, LargestPiece);
        }
        if (total > limit) return null;
        if (pieces[0].Count == total && pieces[0].Bytes.Length == total) return pieces[0].Bytes;
        var all = new byte[total];
        long at = 0;
        foreach (var (bytes, count) in pieces)
        {
            Array.Copy(bytes, 0, all, at, count);
            at += count;
        }
        return all;
    }

    private static int Fill(Stream stream, byte[] piece)
    {
        int filled = 0, read;
        while (filled < piece.Length && (read = stream.Read(piece, filled, piece.Length - filled)) > 0) filled += read;
        return filled;
    }

    private static InputFileException TooLarge(string path, long limit) =>
        new($"'{path}' is larger than {limit >> 20} MB (or has no end); it is not read.");
}

/// <summary>A named input file that cannot be used; the message says which and why.</summary>
public sealed class InputFileException(string message) : IOException(message);

namespace Desktop;

/// <summary>
/// Reads a file that the user names (an input script, a font, a PNG to check) with a size cap, so that a
/// huge or endless file (/dev/zero) is refused without being read whole.
/// </summary>
public static class InputFile
{
    public const long ScriptLimit = 64L << 20, FontLimit = 64L << 20, PngLimit = 256L << 20;

    /// <exception cref="InputFileException">The file is missing, unreadable, or larger than <paramref name="limit"/> bytes.</exception>
    public static byte[] Read(string path, long limit)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > limit) throw TooLarge(path, limit);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > limit) throw TooLarge(path, limit);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not InputFileException)
        {
            throw new InputFileException($"'{path}' cannot be read: {e.Message}");
        }
    }

    private static InputFileException TooLarge(string path, long limit) =>
        new($"'{path}' is larger than {limit >> 20} MB (or has no end); it is not read.");
}

/// <summary>A named input file that cannot be used; the message says which and why.</summary>
public sealed class InputFileException(string message) : IOException(message);

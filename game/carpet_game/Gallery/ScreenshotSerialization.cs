using System.Buffers;
using System.Buffers.Text;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Storage;

namespace General.Gallery;

/// <summary>
/// The photo files of the gallery: one compact JSON record {"x","y","bytes"} (PNG in base64) per slot, named
/// "&lt;slot&gt;screenshot.txt" in the data folder. Reading never throws: a damaged or missing slot falls back to
/// slot 0, then to a built-in "photo missing" picture. The album reads its photos fitted to the card, off the main
/// thread (<see cref="Game.Carpet.GalleryPhotoLoader"/>); nothing is held between reads, so reading and writing do not interleave
/// on shared state, and a slot is always replaced whole (a reader sees the old file or the new one).
/// </summary>
public static class ScreenshotSerialization
{
    public const int MaxSide = 8192;
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public sealed class SerializeTexture
    {
        public int x { get; set; }
        public int y { get; set; }
        public string bytes { get; set; } = "";
    }

    // The "photo missing" card, one per engine (its texture belongs to that engine's renderer). The decode counters
    // below stay process-wide: the album's reads bump them off the main thread.
    private sealed class State
    {
        public Sprite? Placeholder;
    }

    public static string SlotPath(int index) => Path.Combine(Application.persistentDataPath, index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "screenshot.txt");

    // The photo file is made in buffers kept for the next photo (the PNG's rows and bytes, the record's bytes), so
    // that writing a photo of the same size again allocates next to nothing. One photo at a time.
    private sealed class PhotoFileWriter
    {
        public readonly PngEncoder Png = new();
        public byte[] Record = [];
    }

    private static readonly PhotoFileWriter Writer = new();

    public static void SerializeScreenshot(Sprite? picture, int index)
    {
        if (picture is null) return;
        var texture = picture.texture;
        lock (Writer)
        {
            var record = Record(Writer.Png.Encode(texture), texture.width, texture.height);
            try { SafeFile.WriteAllBytes(SlotPath(index), record); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The photo of slot {index} could not be written: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The compact record {"x":W,"y":H,"bytes":"BASE64"} in UTF-8 without a byte-order mark, in the kept buffer.
    /// Written by hand: base64 needs no escaping, and the compact form is the file format.
    /// </summary>
    private static ReadOnlySpan<byte> Record(ReadOnlySpan<byte> png, int width, int height)
    {
        ReadOnlySpan<byte> start = "{\"x\":"u8, middle = ",\"y\":"u8, bytes = ",\"bytes\":\""u8, end = "\"}"u8;
        int size = start.Length + 11 + middle.Length + 11 + bytes.Length + Base64.GetMaxEncodedToUtf8Length(png.Length) + end.Length;
        if (Writer.Record.Length < size) Writer.Record = new byte[size + size / 4];
        var record = Writer.Record.AsSpan();
        int at = Put(record, 0, start);
        Utf8Formatter.TryFormat(width, record[at..], out int written);
        at = Put(record, at + written, middle);
        Utf8Formatter.TryFormat(height, record[at..], out written);
        at = Put(record, at + written, bytes);
        Base64.EncodeToUtf8(png, record[at..], out _, out written);
        at = Put(record, at + written, end);
        return record[..at];
    }

    private static int Put(Span<byte> record, int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(record[at..]);
        return at + text.Length;
    }

    /// <summary>The photo of slot <paramref name="index"/> at its full size (slot 0's when that file is missing or damaged).</summary>
    public static Sprite DeserializeScreenshot(int index)
    {
        var read = ReadPhoto(SlotPath(index), SlotPath(0), index, 0, 0);
        if (read.Problem is not null) Log.Warning(read.Problem);
        return read.Picture ?? Placeholder();
    }

    /// <summary>Photo files decoded so far in this process, at full size or fitted, and of those at full size.</summary>
    public static int PhotosDecoded => _photosDecoded;
    public static int FullPhotosDecoded => _fullPhotosDecoded;
    private static int _photosDecoded, _fullPhotosDecoded;

    /// <summary>A photo read from its file, or no picture and why.</summary>
    public readonly record struct PhotoRead(Sprite? Picture, string? Problem);

    /// <summary>
    /// Reads the photo in <paramref name="path"/> (of slot <paramref name="index"/>), else the one in
    /// <paramref name="fallbackPath"/> (slot 0's), at full size when <paramref name="maxWidth"/> is 0, else fitted
    /// within <paramref name="maxWidth"/> x <paramref name="maxHeight"/>. Touches nothing shared, so it runs on any
    /// thread; the caller logs the problem, if any.
    /// </summary>
    public static PhotoRead ReadPhoto(string path, string fallbackPath, int index, int maxWidth, int maxHeight)
    {
        var picture = TryRead(path, index, maxWidth, maxHeight, out string? problem);
        if (picture is null && index != 0)
        {
            picture = TryRead(fallbackPath, 0, maxWidth, maxHeight, out string? fallbackProblem);
            if (fallbackProblem is not null) problem = problem is null ? fallbackProblem : problem + " " + fallbackProblem;
        }
        return new PhotoRead(picture, problem);
    }

    private static Sprite? TryRead(string path, int index, int maxWidth, int maxHeight, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"The photo of slot {index} is a folder, not a file; it is not read.");
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes)
            {
                problem = $"The photo of slot {index} is too large ({info.Length} bytes); it is not read.";
                return null;
            }
            var png = ReadRecord(File.ReadAllBytes(path));
            if (png is null)
            {
                problem = $"The photo of slot {index} has no usable size; it is not read.";
                return null;
            }
            Interlocked.Increment(ref _photosDecoded);
            if (maxWidth <= 0) Interlocked.Increment(ref _fullPhotosDecoded);
            var texture = maxWidth > 0 ? ImageCodec.DecodePngFitted(png, maxWidth, maxHeight) : ImageCodec.DecodePng(png);
            texture.name = "Photo " + index;
            return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(1f, 1f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            problem = $"The photo of slot {index} could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The PNG bytes of a photo record, or null when its size is missing or out of range. Read straight from the
    /// UTF-8 text, so that the photo's base64 is never held as a string as well.
    /// </summary>
    private static byte[]? ReadRecord(byte[] utf8)
    {
        // This game writes no byte-order mark; one from elsewhere is passed over.
        var text = utf8.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The photo record is not a JSON object.");
        int x = 0, y = 0;
        byte[]? png = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("x"u8)) { reader.Read(); x = reader.TryGetInt32(out int v) ? v : 0; }
            else if (reader.ValueTextEquals("y"u8)) { reader.Read(); y = reader.TryGetInt32(out int v) ? v : 0; }
            else if (reader.ValueTextEquals("bytes"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.String) throw new JsonException("The photo's bytes are not a string.");
                png = reader.ValueIsEscaped ? Convert.FromBase64String(reader.GetString()!) : Base64Bytes(reader.ValueSpan);
            }
            else reader.Skip();
        }
        if (x <= 0 || y <= 0 || x > MaxSide || y > MaxSide) return null;
        return png ?? throw new JsonException("The photo record holds no bytes.");
    }

    private static byte[] Base64Bytes(ReadOnlySpan<byte> base64)
    {
        int padding = base64.Length % 4 != 0 || base64.Length == 0 ? 0 : base64[^1] != '=' ? 0 : base64[^2] == '=' ? 2 : 1;
        if (base64.Length % 4 == 0)
        {
            var bytes = new byte[base64.Length / 4 * 3 - padding];
            if (Base64.DecodeFromUtf8(base64, bytes, out _, out int written) == OperationStatus.Done && written == bytes.Length) return bytes;
        }
        // Not the compact form this game writes (white space, say): the lenient decoder decides.
        return Convert.FromBase64String(Encoding.UTF8.GetString(base64));
    }

    /// <summary>A soft "photo missing" card.</summary>
    public static Sprite Placeholder()
    {
        var state = EngineLocal<State>.Value;
        if (state.Placeholder is not null) return state.Placeholder;
        const int w = 96, h = 160;
        var t = new Texture(w, h) { name = "Photo Missing" };
        var px = t.Pixels;
        var paper = new Color32(236, 226, 212, 255);
        var line = new Color32(200, 186, 170, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool frame = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                int dx = x - w / 2, dy = y - h / 2;
                bool mark = System.Math.Abs(dx) < 18 && System.Math.Abs(dy) < 14 && (System.Math.Abs(dx) > 14 || System.Math.Abs(dy) > 10 || dx * dx + (dy - 2) * (dy - 2) < 36);
                px[y * w + x] = frame || mark ? line : paper;
            }
        t.MarkAllDirty();
        return state.Placeholder = Sprite.Create(t, new Rect(0, 0, w, h), new Vector2(1f, 1f));
    }
}

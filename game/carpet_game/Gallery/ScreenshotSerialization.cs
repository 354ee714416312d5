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
/// slot 0, then to a built-in "photo missing" picture.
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

    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static Sprite? _placeholder;

    public static string SlotPath(int index) => Path.Combine(Application.persistentDataPath, index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "screenshot.txt");

    public static void SerializeScreenshot(Sprite? picture, int index)
    {
        if (picture is null) return;
        var texture = picture.texture;
        var record = new SerializeTexture { x = texture.width, y = texture.height, bytes = Convert.ToBase64String(ImageCodec.EncodePng(texture)) };
        try
        {
            // Written by hand: base64 needs no escaping, and the compact form is the file format.
            string json = "{\"x\":" + record.x.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"y\":" + record.y.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ",\"bytes\":\"" + record.bytes + "\"}";
            SafeFile.WriteAllText(SlotPath(index), json, Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The photo of slot {index} could not be written: {e.Message}");
        }
    }

    public static Sprite DeserializeScreenshot(int index) =>
        TryRead(index) ?? (index != 0 ? TryRead(0) : null) ?? Placeholder();

    private static Sprite? TryRead(int index)
    {
        string path = SlotPath(index);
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
                Log.Warning($"The photo of slot {index} is too large ({info.Length} bytes); it is not read.");
                return null;
            }
            var record = JsonSerializer.Deserialize<SerializeTexture>(File.ReadAllText(path, Encoding.UTF8));
            if (record is null || record.x <= 0 || record.y <= 0 || record.x > MaxSide || record.y > MaxSide)
            {
                Log.Warning($"The photo of slot {index} has no usable size; it is not read.");
                return null;
            }
            var texture = ImageCodec.DecodePng(Convert.FromBase64String(record.bytes));
            texture.name = "Photo " + index;
            return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(1f, 1f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"The photo of slot {index} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A soft "photo missing" card.</summary>
    public static Sprite Placeholder()
    {
        if (_placeholder is not null) return _placeholder;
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
        return _placeholder = Sprite.Create(t, new Rect(0, 0, w, h), new Vector2(1f, 1f));
    }
}

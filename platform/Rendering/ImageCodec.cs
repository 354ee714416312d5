using StbImageSharp;

namespace Platform.Rendering;

/// <summary>PNG encoding and decoding of textures, and their base64 text form. PNG rows run top-down; texture rows bottom-up.</summary>
public static class ImageCodec
{
    /// <summary>PNG bytes of the texture; RGB24 textures are written without alpha.</summary>
    public static byte[] EncodePng(Texture texture)
    {
        bool alpha = texture.format == TextureFormat.RGBA32;
        return EncodePng(texture.Pixels, texture.width, texture.height, alpha);
    }

    /// <summary>PNG bytes of the pixels (rows from the bottom); <see cref="PngEncoder"/> encodes into buffers it keeps instead.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Platform.Math.Color32> pixels, int width, int height, bool alpha) =>
        new PngEncoder().Encode(pixels, width, height, alpha).ToArray();

    /// <summary>A new RGBA texture from PNG (or JPEG, BMP, TGA) bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image.</exception>
    public static Texture DecodePng(byte[] bytes)
    {
        var texture = new Texture(1, 1);
        LoadInto(texture, bytes);
        return texture;
    }

    /// <summary>The widest and tallest image decoded: a header claiming more is refused before any pixel is decoded.</summary>
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static void CheckClaimedSize(byte[] bytes)
    {
        long width, height;
        if (bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature) && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
            height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
        }
        else
        {
            ImageInfo? info;
            try { info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false)); }
            catch (Exception e) when (e is not OutOfMemoryException) { info = null; }
            if (info is not { } i) return;
            (width, height) = (i.Width, i.Height);
        }
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"The image claims {width}x{height} pixels, more than {MaxSide}x{MaxSide}.");
    }

    /// <summary>The image in <paramref name="bytes"/> as RGBA rows, top row first, after the claimed-size check.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image.</exception>
    private static ImageResult DecodeRgba(byte[] bytes)
    {
        CheckClaimedSize(bytes);
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"Not a readable image: {e.Message}", e); }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException("Not a readable image.");
        return image;
    }

    /// <summary>Replaces the texture's size and pixels with the image in <paramref name="bytes"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image; the texture is left as it was.</exception>
    public static void LoadInto(Texture texture, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var image = DecodeRgba(bytes);
        int w = image.Width, h = image.Height;
        if (texture.width != w || texture.height != h) texture.Reinitialize(w, h);
        var pixels = texture.Pixels;
        int k = 0;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++, k += 4)
                pixels[y * w + x] = new Platform.Math.Color32(image.Data[k], image.Data[k + 1], image.Data[k + 2], image.Data[k + 3]);
        texture.MarkAllDirty();
    }

    /// <summary>
    /// A new RGBA texture of the image in <paramref name="bytes"/> made to fit within <paramref name="maxWidth"/> x
    /// <paramref name="maxHeight"/> (its shape kept, never enlarged): each pixel is the average of the image pixels
    /// it covers. The full-size picture is never made as a texture, so only the decoder's buffer is held meanwhile.
    /// Safe on any thread.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not an image.</exception>
    public static Texture DecodePngFitted(byte[] bytes, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (maxWidth <= 0 || maxHeight <= 0) throw new ArgumentOutOfRangeException(nameof(maxWidth), "The bound must be positive.");
        var image = DecodeRgba(bytes);
        int sw = image.Width, sh = image.Height;
        double scale = System.Math.Min(1.0, System.Math.Min((double)maxWidth / sw, (double)maxHeight / sh));
        int w = System.Math.Clamp((int)System.Math.Round(sw * scale), 1, maxWidth), h = System.Math.Clamp((int)System.Math.Round(sh * scale), 1, maxHeight);
        var texture = new Texture(w, h);
        var pixels = texture.Pixels;
        var data = image.Data;
        for (int y = 0; y < h; y++)
        {
            // Image rows run top-down, texture rows bottom-up.
            int y0 = (int)((long)y * sh / h), y1 = System.Math.Max(y0 + 1, (int)((long)(y + 1) * sh / h));
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * sw / w), x1 = System.Math.Max(x0 + 1, (int)((long)(x + 1) * sw / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int k = (sy * sw + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, k += 4)
                    {
                        r += data[k]; g += data[k + 1]; b += data[k + 2]; a += data[k + 3];
                    }
                }
                int n = (y1 - y0) * (x1 - x0);
                pixels[row * w + x] = new Platform.Math.Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        }
        texture.MarkAllDirty();
        return texture;
    }

    public static string EncodePngBase64(Texture texture) => Convert.ToBase64String(EncodePng(texture));

    /// <exception cref="InvalidDataException">The text is not base64 of an image.</exception>
    public static Texture DecodePngBase64(string base64)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64 ?? ""); }
        catch (FormatException e) { throw new InvalidDataException("Not base64 text.", e); }
        return DecodePng(bytes);
    }

    /// <summary>Extension-style shortcuts.</summary>
    public static byte[] EncodeToPNG(this Texture texture) => EncodePng(texture);

    /// <summary>Loads image bytes into the texture; false (and the texture unchanged) when they are not an image.</summary>
    public static bool LoadImage(this Texture texture, byte[] bytes)
    {
        try { LoadInto(texture, bytes); return true; }
        catch (InvalidDataException) { return false; }
    }
}

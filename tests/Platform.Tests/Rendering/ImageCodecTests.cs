/*
 * Covers turning textures into PNG bytes and back, including refusal of bad input, shrinking while
 * decoding, and an encoder that reuses its buffers. Round trips alone would miss a mistake made
 * the same way in both directions, so row order, channel count and exact bytes are also checked
 * against the StbImage libraries. Texture row 0 is the bottom one while a PNG starts at the top,
 * and several tests guard that flip. None of this needs a running host, so the class stays outside
 * the "engine" collection.
 */
using Platform.Math;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class ImageCodecTests
{
    /// <summary>3x2, every pixel different, with partial alpha: any flip, swap or channel loss shows.</summary>
    private static Texture Pattern()
    {
        // Red steps by 100 with x and green by 200 with y, while alpha falls from 255 at (0, 0) to
        // 255 - 120 - 20 = 115 at (2, 1).
        var t = new Texture(3, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                t.Pixels[y * 3 + x] = new Color32((byte)(x * 100), (byte)(y * 200), (byte)(10 + x + y), (byte)(255 - x * 60 - y * 20));
        return t;
    }

    [Fact]
    public void Png_round_trip_keeps_size_pixels_alpha_and_orientation()
    {
        var source = Pattern();
        var decoded = ImageCodec.DecodePng(source.EncodeToPNG());
        Assert.Equal((3, 2), (decoded.width, decoded.height));
        Assert.Equal(source.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void Png_rows_run_top_down_so_the_bottom_texture_row_is_the_last_image_row()
    {
        var t = new Texture(1, 2);
        t.Pixels[0] = new Color32(255, 0, 0, 255); // bottom
        t.Pixels[1] = new Color32(0, 0, 255, 255); // top
        // Read with the library rather than DecodePng, which could undo a wrong flip and hide it.
        // The blue top pixel must come first in the data.
        var image = StbImageSharp.ImageResult.FromMemory(ImageCodec.EncodePng(t), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 }, image.Data);
    }

    [Fact]
    public void Rgb24_textures_are_written_without_alpha()
    {
        var t = new Texture(3, 2, TextureFormat.RGB24);
        // The pattern brings partial alpha along on purpose: the file must have three channels,
        // and decoding it must give 255 for alpha everywhere.
        t.SetPixels32(Pattern().Pixels);
        var image = StbImageSharp.ImageResult.FromMemory(t.EncodeToPNG());
        Assert.Equal(StbImageSharp.ColorComponents.RedGreenBlue, image.SourceComp);
        var decoded = ImageCodec.DecodePng(t.EncodeToPNG());
        Assert.All(decoded.GetPixels32(), p => Assert.Equal(255, p.a));
        Assert.Equal(t.GetPixel32(2, 1).r, decoded.GetPixel32(2, 1).r);
    }

    [Fact]
    public void Base64_round_trip()
    {
        var source = Pattern();
        var text = ImageCodec.EncodePngBase64(source);
        Assert.Equal(source.GetPixels32(), ImageCodec.DecodePngBase64(text).GetPixels32());
    }

    /// <summary>
    /// The cases are no bytes at all, a PNG opening that breaks off, and bytes that are not a PNG.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Damaged_bytes_are_refused_and_leave_the_texture_unchanged(byte[] bytes)
    {
        // The two entry points report failure differently: DecodePng throws, while LoadImage
        // returns false and must not have touched size or pixels by then.
        Assert.Throws<InvalidDataException>(() => ImageCodec.DecodePng(bytes));
        var t = Pattern();
        Assert.False(t.LoadImage(bytes));
        Assert.Equal(Pattern().GetPixels32(), t.GetPixels32());
    }

    [Fact]
    public void Truncated_png_and_bad_base64_are_refused()
    {
        var png = Pattern().EncodeToPNG();
        Assert.Throws<InvalidDataException>(() => ImageCodec.DecodePng(png[..(png.Length / 2)]));
        // Text that is not base64 gives the same exception type as damaged image bytes, so a
        // caller needs to catch only one.
        Assert.Throws<InvalidDataException>(() => ImageCodec.DecodePngBase64("not base64!"));
    }

    [Fact]
    public void Load_image_resizes_the_texture_and_marks_it_for_upload()
    {
        var t = new Texture(8, 8);
        t.ClearDirty();
        Assert.True(t.LoadImage(Pattern().EncodeToPNG()));
        Assert.Equal((3, 2), (t.width, t.height));
        // The dirty area must cover the new 3x2 size, not the 8x8 the texture had before.
        Assert.Equal(new RectInt(0, 0, 3, 2), t.DirtyRect);
    }

    /// <summary>A PNG whose header claims the given size, with no pixel data after it.</summary>
    internal static byte[] ClaimingPng(int width, int height)
    {
        var bytes = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores sizes with the high byte first, so 16385 becomes 0, 64, 1 after a leading 0.
        foreach (int v in new[] { width, height }) bytes.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        // Five settings bytes complete the 13 announced for the header chunk; the four zeros after
        // them fill the checksum's place and are not computed.
        bytes.AddRange([8, 6, 0, 0, 0, 0, 0, 0, 0]);
        return [.. bytes];
    }

    /// <summary>
    /// The first case is one pixel over the limit. In the last, the product of the sides is over
    /// four thousand million, more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData(16385, 1)]
    [InlineData(1, 100000)]
    [InlineData(65535, 65535)]
    public void A_header_claiming_more_than_16384_pixels_a_side_is_refused_before_decoding(int width, int height)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.DecodePng(ClaimingPng(width, height)));
        // A file with no pixel data would fail to decode anyway, so the exception type proves
        // little. The claimed size in the message shows that the header check refused it.
        Assert.Contains($"claims {width}x{height} pixels", e.Message);
    }

    /// <summary>
    /// The scale is the smaller of maxWidth / width and maxHeight / height, but at most 1. For 2x4
    /// within 1x10 the ratios are 0.5 and 2.5, so 0.5 wins and the result is 1x2.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2, 2, 2, 1)]   // halved, the shape kept within a square bound
    [InlineData(4, 2, 100, 100, 4, 2)] // never enlarged
    [InlineData(2, 4, 1, 10, 1, 2)]  // the narrow side decides
    public void A_fitted_decode_keeps_the_shape_and_never_enlarges(int width, int height, int maxWidth, int maxHeight, int expectedWidth, int expectedHeight)
    {
        var t = new Texture(width, height);
        t.Fill(new Color32(10, 20, 30, 255));
        var fitted = ImageCodec.DecodePngFitted(ImageCodec.EncodePng(t), maxWidth, maxHeight);
        Assert.Equal((expectedWidth, expectedHeight), (fitted.width, fitted.height));
        // Averaging equal pixels must return exactly that colour, so any rounding drift or dark
        // edge fails here.
        Assert.All(fitted.GetPixels32(), p => Assert.Equal(new Color32(10, 20, 30, 255), p));
    }

    [Fact]
    public void A_fitted_decode_averages_the_pixels_it_covers_and_keeps_the_bottom_row_at_the_bottom()
    {
        // 4x4: the bottom half red and blue in alternate columns, the top half white.
        var t = new Texture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.Pixels[y * 4 + x] = y >= 2 ? new Color32(255, 255, 255, 255) : x % 2 == 0 ? new Color32(200, 0, 0, 255) : new Color32(0, 0, 100, 255);
        var fitted = ImageCodec.DecodePngFitted(ImageCodec.EncodePng(t), 2, 2);
        // Each result pixel covers a 2x2 block. At the bottom that is two red and two blue pixels:
        // (200 + 200) / 4 = 100 red and (100 + 100) / 4 = 50 blue. White at y = 1 shows that the
        // rows were not flipped.
        Assert.Equal(new Color32(100, 0, 50, 255), fitted.GetPixel32(0, 0));
        Assert.Equal(new Color32(100, 0, 50, 255), fitted.GetPixel32(1, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), fitted.GetPixel32(0, 1));
    }
    /// <summary>A picture of the photos' kind: smooth shading with noise, so that it compresses as a photo does.</summary>
    private static Texture Photo(int width, int height, TextureFormat format, int seed)
    {
        // The fixed seed makes the same picture on every run, so a failure can be repeated.
        var t = new Texture(width, height, format);
        var random = new Random(seed);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.Pixels[y * width + x] = new Color32((byte)(x / 3 + random.Next(8)), (byte)(y / 4), (byte)random.Next(40), (byte)(format == TextureFormat.RGB24 ? 255 : 128 + random.Next(128)));
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.RGBA32)]
    public void The_kept_buffer_encoder_writes_the_library_writers_bytes_and_a_second_picture_of_a_size_allocates_nothing(TextureFormat format)
    {
        // One encoder serves all four pictures, because the kept buffers are what is being tested.
        var encoder = new PngEncoder();
        // Pictures of one size, then a bigger one (the buffers grow), then the first size again.
        foreach (var (w, h, seed) in new[] { (60, 90, 1), (60, 90, 2), (120, 200, 3), (60, 90, 4) })
        {
            var picture = Photo(w, h, format, seed);
            bool alpha = format == TextureFormat.RGBA32;
            var rows = new byte[w * h * (alpha ? 4 : 3)];
            int k = 0;
            // The library writer takes rows from the top down, so the texture is walked from its
            // last row to row 0.
            for (int y = h - 1; y >= 0; y--)
                for (int x = 0; x < w; x++)
                {
                    var p = picture.GetPixel32(x, y);
                    rows[k++] = p.r; rows[k++] = p.g; rows[k++] = p.b;
                    if (alpha) rows[k++] = p.a;
                }
            using var expected = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WritePng(rows, w, h, alpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, expected);

            // The counter is read directly around Encode and the difference is taken before the
            // assertions, since ToArray and the message text allocate too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var png = encoder.Encode(picture);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(png.SequenceEqual(expected.ToArray()), $"{w}x{h} #{seed}: the bytes differ from the library writer's");
            // Seed 2 repeats the size just encoded, and seed 4 returns to it after a bigger
            // picture, so the grown buffers must serve smaller pictures as well. Seeds 1 and 3 may
            // allocate, as the buffers are first made and then enlarged there.
            if (seed is 2 or 4) Assert.Equal(0, allocated);
        }
    }
}

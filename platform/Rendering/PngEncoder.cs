using Platform.Math;
using StbImageWriteSharp;

namespace Platform.Rendering;

/// <summary>
/// Encodes pictures as PNG into buffers it keeps for the next picture: the rows handed to the compressor and the
/// PNG's bytes, so that encoding another picture of the same size allocates nothing. The bytes are the same as
/// <see cref="ImageCodec.EncodePng(Texture)"/>'s (RGB24 textures without alpha). One picture at a time: an encoder
/// is not shared by two threads at once.
/// </summary>
public sealed unsafe class PngEncoder
{
    private byte[] _rows = [];
    private byte[] _png = [];
    private int _length;

    // The compressor hands its output to a callback with no room for a managed target: the encoder at work on this
    // thread takes it. The callback is made once.
    [ThreadStatic] private static PngEncoder? _encoding;
    private static readonly StbImageWrite.delegate0 Receive = Append;

    /// <summary>The PNG bytes of the texture, valid until this encoder's next encode.</summary>
    public ReadOnlySpan<byte> Encode(Texture texture) => Encode(texture.Pixels, texture.width, texture.height, texture.format == TextureFormat.RGBA32);

    /// <summary>The PNG bytes of the pixels (rows from the bottom), valid until this encoder's next encode.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<Color32> pixels, int width, int height, bool alpha)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("The pixels do not match the image size.");
        int channels = alpha ? 4 : 3;
        int size = checked(width * height * channels);
        if (_rows.Length < size) _rows = new byte[size];
        // PNG rows run top-down, texture rows bottom-up.
        var data = _rows.AsSpan(0, size);
        int k = 0;
        for (int y = height - 1; y >= 0; y--)
        {
            var row = pixels.Slice(y * width, width);
            for (int x = 0; x < width; x++)
            {
                var p = row[x];
                data[k++] = p.r; data[k++] = p.g; data[k++] = p.b;
                if (alpha) data[k++] = p.a;
            }
        }
        _length = 0;
        var previous = _encoding;
        _encoding = this;
        int written;
        try
        {
            fixed (byte* rows = _rows)
                written = StbImageWrite.stbi_write_png_to_func(Receive, null, width, height, channels, rows, width * channels);
        }
        finally { _encoding = previous; }
        if (written == 0) throw new InvalidOperationException("The picture could not be encoded as PNG.");
        return _png.AsSpan(0, _length);
    }

    private static void Append(void* context, void* data, int size)
    {
        if (size <= 0) return;
        var encoder = _encoding!;
        int end = encoder._length + size;
        if (encoder._png.Length < end)
        {
            // Photos of one size differ in their compressed size: room to spare keeps the next one from growing it again.
            var grown = new byte[end + end / 4];
            encoder._png.AsSpan(0, encoder._length).CopyTo(grown);
            encoder._png = grown;
        }
        new ReadOnlySpan<byte>(data, size).CopyTo(encoder._png.AsSpan(encoder._length));
        encoder._length = end;
    }
}

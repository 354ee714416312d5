/*
 * Checks how files from outside are read and refused: fonts, size-capped input, input scripts, and
 * the help text. The font tests damage a copy of a system font in one way each and expect
 * FontFile.Problem to name that damage. The cap tests go through InputFile.Read for paths and
 * InputFile.ReadAtMost for streams, with EndlessStream standing in for a source that never ends.
 * Files are written to a folder that is made per test and deleted in Dispose.
 */
using System.Buffers.Binary;
using Desktop;
using Desktop.Rendering;
using Desktop.Scripting;

namespace Window.Tests;

public sealed class InputFileTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-input-{Guid.NewGuid():N}");

    public InputFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so the folder may
        // stay behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The system font changed in one way that the native loader would follow outside the file.</summary>
    private static byte[] Damaged(byte[] font, string how)
    {
        // Works on a copy, so the caller's good font stays as it was.
        var f = (byte[])font.Clone();
        // A TrueType file keeps its table count as a big-endian 16-bit number at offset 4; the
        // table directory starts at offset 12.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        // Gives the offset of a table's 16-byte directory record: tag at +0, checksum at +4, table
        // offset at +8, length at +12. The cases below patch these fields.
        int Record(string tag)
        {
            for (int i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
            throw new InvalidOperationException(tag);
        }
        switch (how)
        {
            case "cut at 50 KB": return f[..51200];
            // The header takes 12 bytes and the first record ends at 28, so byte 40 falls inside
            // the second record, which would end at 44.
            case "cut in its directory": return f[..40];
            case "random": new Random(7).NextBytes(f); return f;
            case "empty": return [];
            case "collection": "ttcf"u8.CopyTo(f); return f;
            // The length becomes that of the whole file while the table's offset stays above zero,
            // so offset plus length ends past the file.
            case "table past the end": BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record("hmtx") + 12), (uint)f.Length); return f;
            // Only the tag in the directory changes; the table's bytes stay, but no record is
            // called 'cmap' any more.
            case "no character map": "cmaq"u8.CopyTo(f.AsSpan(Record("cmap"))); return f;
            case "glyph index past the glyphs":
                int loca = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record("loca") + 8));
                // With 4-byte entries this sets the low half of the first glyph's offset; with
                // 2-byte entries it is the whole second entry.
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(loca + 2), 0xFFFF);
                return f;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("cut at 50 KB", "outside the file")]
    [InlineData("cut in its directory", "directory is cut off")]
    [InlineData("random", "not a TrueType")]
    [InlineData("empty", "too short")]
    [InlineData("collection", "collection")]
    [InlineData("table past the end", "'hmtx' table lies outside")]
    [InlineData("no character map", "no 'cmap' table")]
    [InlineData("glyph index past the glyphs", "'loca'")]
    public void A_damaged_font_is_found_before_the_native_loader_sees_it(string how, string reason)
    {
        if (!File.Exists(DejaVu)) return;
        byte[] font = File.ReadAllBytes(DejaVu);
        // The untouched font must pass first, so that the reason found next comes from the damage.
        Assert.Null(FontFile.Problem(font));
        Assert.Contains(reason, FontFile.Problem(Damaged(font, how)));
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass a cap of 1000 and are refused at 999.
    /// </summary>
    [Theory]
    [InlineData(1000, 999, false)]
    [InlineData(1000, 1000, true)]
    public void Files_over_the_cap_are_refused_without_being_read_whole(int size, long limit, bool fits)
    {
        string path = Path.Combine(_folder, "input.bin");
        File.WriteAllBytes(path, new byte[size]);
        if (fits) Assert.Equal(size, InputFile.Read(path, limit).Length);
        else Assert.Contains("larger than", Assert.Throws<InputFileException>(() => InputFile.Read(path, limit)).Message);
    }

    [Fact]
    public void An_endless_file_is_refused_at_the_cap()
    {
        if (!File.Exists("/dev/zero")) return;
        // The device can go on giving bytes for ever, so this returns only if the reader stops by
        // its own count, here at 1 MiB.
        Assert.Contains("has no end", Assert.Throws<InputFileException>(() => InputFile.Read("/dev/zero", 1 << 20)).Message);
    }

    /// <summary>
    /// The reported length is only a hint: 0 as from a pipe, 100 far too small, and 1 TiB far too
    /// large.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(100L)]
    [InlineData(1L << 40)]
    public void Whatever_length_a_file_reports_at_most_the_cap_plus_one_byte_is_read_and_held(long reported)
    {
        const long limit = 24 << 20;
        var endless = new EndlessStream();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Null means the source holds more than the cap. The hint is clamped first, so 1 TiB
        // arrives as 25,165,824.
        Assert.Null(InputFile.ReadAtMost(endless, limit, System.Math.Min(reported, limit)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The one byte past the cap is what tells a source that is too long from one that fits
        // exactly.
        Assert.Equal(limit + 1, endless.Position);
        // The counter adds up all allocations of this thread, also those already collected, so
        // growing a buffer by repeated copying would pass the 2 MiB allowance.
        Assert.True(allocated < limit + (2 << 20), $"{allocated} bytes allocated for a cap of {limit}");
    }

    [Fact]
    public void Reading_dev_zero_holds_no_more_than_the_cap()
    {
        if (!File.Exists("/dev/zero")) return;
        const long limit = 24 << 20;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InputFileException>(() => InputFile.Read("/dev/zero", limit));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < limit + (2 << 20), $"{allocated} bytes allocated for a cap of {limit}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65536)]
    [InlineData(200000)]
    public void A_file_within_the_cap_is_read_whole(int size)
    {
        var bytes = new byte[size];
        // Random bytes, repeatable by their seed, show a misplaced or missing chunk that zeros
        // would hide.
        new Random(size).NextBytes(bytes);
        string path = Path.Combine(_folder, "input.bin");
        File.WriteAllBytes(path, bytes);
        // The cap equals the size, so each case, the empty file included, is read exactly at its
        // limit.
        Assert.Equal(bytes, InputFile.Read(path, size));
        // a stream that reports no length (a pipe) gives the same
        Assert.Equal(bytes, InputFile.ReadAtMost(new MemoryStream(bytes), size, 0));
    }

    /// <summary>Zeros without end, like /dev/zero; counts what was read.</summary>
    private sealed class EndlessStream : Stream
    {
        private long _position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throws, so ReadAtMost has to manage with the length it is handed.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        /// <summary>
        /// Fills the whole request and never returns 0, so the reader sees no end and Position is
        /// the sum of the bytes it asked for.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            _position += count;
            return count;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_script_line_may_end_in_a_comment()
    {
        // The comment may follow the mark without a space, and a line with only a comment gives no
        // event.
        var script = InputScript.Parse("at 3 click 1 2 # the middle\nat 4 quit   #stop\n   # only a comment");
        Assert.Equal([(3, ScriptAction.Click), (4, ScriptAction.Quit)], script.Events.Select(e => (e.Frame, e.Action)));
    }

    [Fact]
    public void The_help_lists_the_demos()
    {
        string help = Program.HelpText();
        Assert.Contains("Usage:", help);
        // Searches only from the last "Demos" on, as a short word like "ui" could also turn up
        // earlier in the text.
        foreach (var demo in new[] { "render", "ui", "paint" }) Assert.Contains(demo, help[help.LastIndexOf("Demos", StringComparison.Ordinal)..]);
    }
}

/*
 * Checks the player data file at two levels: the exact bytes the encoder produces, and the thread
 * that puts them on disk. For the bytes, a plain reference implementation builds the same file by
 * way of text, and the encoder must match it for awkward numbers, strings and keys while
 * allocating almost nothing once warm. For the thread, a hook into the file writing steps records
 * who replaced the main file on each save.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using com.orvane.sdk;
using Platform.Storage;

namespace SdkCore.Tests;

/// <summary>How the player data is written: the same bytes as a text of the store would give, by one reused writer thread.</summary>
[Collection("engine")]
public sealed class PlayerDataWriteTests : IDisposable
{
    private readonly SdkTestHost _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>The file as it was made before: a compact text with each real in its shortest form, encoded as UTF-16LE.</summary>
    private static byte[] TextFile(IEnumerable<KeyValuePair<string, object?>> data)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in data)
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    // Reals are written raw so that they keep a fraction or an exponent; as a
                    // plain number 3.0 would come out as 3 and look like an integer.
                    case float f: writer.WriteRawValue(Fraction(f.ToString("R", CultureInfo.InvariantCulture))); break;
                    case double d: writer.WriteRawValue(Fraction(d.ToString("R", CultureInfo.InvariantCulture))); break;
                    case string s: writer.WriteStringValue(s); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    case null: writer.WriteNullValue(); break;
                    // The integer types, such as short and byte, all pass through long, so
                    // long.MinValue and long.MaxValue bound what can be written.
                    default: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                }
            }
            writer.WriteEndObject();
        }
        return new UnicodeEncoding(false, false).GetBytes(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// Gives 3 as 3.0, and leaves 0.1 and 1E+21 as they are.
    /// </summary>
    private static string Fraction(string text) => text.IndexOfAny(['.', 'e', 'E']) >= 0 ? text : text + ".0";

    [Fact]
    public void The_reused_encoder_writes_the_bytes_a_text_of_the_store_gave_and_allocates_only_the_maps_enumerator_once_warm()
    {
        var data = new ConcurrentDictionary<string, object?>(StringComparer.Ordinal);
        object?[] values =
        [
            0.0, -0.0, 3.0, 0.1, 0.0123, 1e21, 1e-7, 123456789012345680000.0, double.MaxValue, double.Epsilon, -2.5e-300,
            0f, 0.1f, 3f, float.MaxValue, float.Epsilon, -1.17549435E-38f, 16777216f, 4.999999f,
            1, -1, long.MinValue, long.MaxValue, (short)7, (byte)255, true, false, null,
            "", "Zoë \"中\" 😀 <&>", "lone \ud800 surrogate", "\u0001\n\t", "040a1609c4013cda9aca04c8ef614c45",
        ];
        for (int i = 0; i < values.Length; i++) data[$"k{i:00}"] = values[i];
        // The key itself needs escaping here, not only the value.
        data["Clé \"é\""] = 1;

        var encoder = new PlayerDataJson.Encoder();
        Assert.Equal(TextFile(data), encoder.Encode(data, null).ToArray());
        // k02 held 3.0 and becomes 1E+22, so every byte after it shifts and leftovers of the
        // previous run would show.
        data["k02"] = 1e22; // a different length through the same buffers
        Assert.Equal(TextFile(data), encoder.Encode(data, null).ToArray());
        Assert.Equal(TextFile(data), PlayerDataJson.Encode(data));

        encoder.Encode(data, null);
        // The counter covers this thread alone, so other threads cannot disturb the measurement.
        // The call before it lets the buffers reach their final size.
        long before = GC.GetAllocatedBytesForCurrentThread();
        encoder.Encode(data, null);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 128);
    }

    [Fact]
    public void Saves_over_many_frames_are_written_off_the_main_thread_by_one_writer_thread()
    {
        var writers = new ConcurrentBag<int>();
        string file = Path.Combine(_sdk.DataFolder, UserData.FileName);
        _sdk.Host.InjectFileFaultAtEveryStep((path, step) =>
        {
            // The hook runs on the thread that does the writing. Filtering by step and path gives
            // one entry for each replaced player data file.
            if (step == SafeFileStep.MainReplaced && path == file) writers.Add(Environment.CurrentManagedThreadId);
        });
        for (int i = 0; i < 6; i++)
        {
            UserData.Save("estLTV", 0.01 * i);
            _sdk.Step();
            // Each save is drained before the next begins, so two saves cannot share one write and
            // the count below stays exact.
            Assert.True(SpinWait.SpinUntil(() => !UserData.HasPendingWriters, 5000));
        }
        UserData.Save("estLTV", 1.5);
        UserData.ForceSyncSaveData();
        Assert.False(UserData.HasPendingWriters);
        Assert.Contains("\"estLTV\":1.5", Encoding.Unicode.GetString(File.ReadAllBytes(file)));
        // Six saves from the loop and the forced one make seven. The forced save goes through the
        // same writer thread too, although the caller waits for it.
        Assert.Equal(7, writers.Count);
        Assert.Single(writers.Distinct());
        Assert.DoesNotContain(writers, id => id == Environment.CurrentManagedThreadId);
    }
}

/*
 * Compares what Preferences.Save puts on disk with a plain reference writer, and measures what a
 * repeated save allocates. Set changes a dictionary and the store together, so NodeTreeFile can
 * build the expected bytes from the dictionary. The byte test goes through three states: a first
 * save, one after edits and one after DeleteAll. The allocation test saves a few times first, so
 * one-time costs are paid before it measures.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

/// <summary>What a save writes: the same bytes as the store's first format writer, and nothing allocated once warm.</summary>
[Collection("engine")]
public sealed class PreferenceFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string PrefsPath => _host.Engine.GetSystem<PreferenceStore>().FilePath;

    /// <summary>The file as the store wrote it before: a node tree in key order, written indented, as UTF-8 without a mark.</summary>
    private static byte[] NodeTreeFile(PreferenceStore store, Dictionary<string, object> values)
    {
        var nodes = new JsonObject();
        foreach (var (key, value) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            nodes[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        // Both sides must hold the same keys, so that a byte difference after this points at a
        // value or the format.
        Assert.Equal(values.Keys.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        var root = new JsonObject { ["version"] = 1, ["values"] = nodes };
        return new UTF8Encoding(false).GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void Set(Dictionary<string, object> values, string key, object value)
    {
        // The boxed type picks the setter, so 1 becomes an int entry and 1.5f a float entry; a
        // value that is neither is cast to string.
        values[key] = value;
        switch (value)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, f); break;
            default: Preferences.SetString(key, (string)value); break;
        }
    }

    [Fact]
    public void A_save_writes_the_same_bytes_as_the_node_tree_writer_also_after_keys_come_and_go()
    {
        var store = _host.Engine.GetSystem<PreferenceStore>();
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // Values where formatting can easily differ: the int limits, negative zero, the smallest
        // float above zero, quotes, markup, control characters and a surrogate without its
        // partner.
        object[] samples =
        [
            0, -1, int.MinValue, int.MaxValue, 647,
            0f, -0f, 0.1f, -1.17549435E-38f, float.Epsilon, float.MaxValue, 4.999999f, 1e7f, 123456.79f,
            "", "plain", "Zoë \"quoted\"\n\t\\ <b>&amp;</b> 'x'", "\u4e2d\u6587 \U0001F600", "lone \ud800 surrogate", "\u0001\u001f\u007f",
            "{\"cards\":[{\"Name\":\"Coach Briggs\",\"Rating\":4.999999,\"ID\":3}]}",
        ];
        // Two digits keep the names K00 to K20 in index order: K03 is int.MaxValue and K05 is 0f,
        // both changed below.
        for (int i = 0; i < samples.Length; i++) Set(values, $"K{i:00}", samples[i]);
        Set(values, "MainMenu_CurrentCoinAmount", 248);
        // Ordinal order puts the key ending in 10 before the one ending in 9, and B before b, so a
        // numeric sort would show up here.
        Set(values, "__DAYSUCCESSFULLYCOMPLETEDKEY__10", 0);
        Set(values, "__DAYSUCCESSFULLYCOMPLETEDKEY__9", 1);
        Set(values, "Clé \"é\" <&>", "x");
        Set(values, "b", 1);
        Set(values, "B", 2);
        Preferences.Save();
        Assert.Equal(NodeTreeFile(store, values), File.ReadAllBytes(PrefsPath));

        // A new key that sorts first, one gone, one changing type, one changing value.
        Set(values, "!first", 1);
        values.Remove("K03");
        Preferences.DeleteKey("K03");
        Set(values, "K05", "now a text");
        Set(values, "K00", 7);
        Preferences.Save();
        Assert.Equal(NodeTreeFile(store, values), File.ReadAllBytes(PrefsPath));

        Preferences.DeleteAll();
        values.Clear();
        Set(values, "only", 1.5f);
        Preferences.Save();
        Assert.Equal(NodeTreeFile(store, values), File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_warm_save_of_the_shop_sized_store_allocates_only_its_file_handles_and_keeps_the_backup()
    {
        for (int i = 0; i < 30; i++) Preferences.SetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__" + i, 0);
        Preferences.SetString("GallerySave", "{\"cards\":[{\"Name\":\"Coach Briggs\",\"GoodComment\":\"Champion work!\",\"Rating\":4.999999}]}");
        Preferences.SetFloat("Volume", 0.5f);
        // Three rounds, not one: the first save has no earlier file to back up, so later ones are
        // needed to warm that path too.
        for (int i = 0; i < 3; i++)
        {
            Preferences.SetInt("MainMenu_CurrentStarAmount", i);
            Preferences.Save();
        }
        // The counter covers this thread alone, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Preferences.SetInt("MainMenu_CurrentStarAmount", 3);
        Preferences.Save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Three file handles (the temporary file, the previous file and its copy) of 64 bytes each; the earlier
        // writer, a node tree turned into a text, allocated about 45 KB for this store.
        Assert.InRange(allocated, 0, 512);
        Assert.Contains("\"MainMenu_CurrentStarAmount\": {\n      \"type\": \"int\",\n      \"value\": 3", File.ReadAllText(PrefsPath).ReplaceLineEndings("\n"));
        // The last round of the loop stored 2, so that is what the measured save must leave in the
        // backup.
        Assert.Contains("\"value\": 2", File.ReadAllText(SafeFile.BackupPath(PrefsPath)));
    }
}

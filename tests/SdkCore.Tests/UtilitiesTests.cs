/*
 * Checks the SDK's stateless helpers and small parsers: collections, version strings, character
 * mixing, screen units, reflection and JSON output, build revisions and CSV. Most tests call a
 * helper and compare its result with a literal. The host is made without starting the runtime;
 * some tests read its captured log or set its app values.
 */
using Platform.Testing;
using com.orvane.sdk;
using com.orvane.sdk.utilities;
using com.orvane.sdk.utilities.StructureUtilities;
using Platform.Core;
using static com.orvane.sdk.utilities.DictionaryUtilities;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class UtilitiesTests : IDisposable
{
    private readonly SdkTestHost _sdk = new(startRuntime: false);

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void Arrays_merge_distinct_in_order_of_first_occurrence()
    {
        Assert.Equal([1, 2, 3], ArrayUtilities.MergeDistinctAsNew([1, 2, 2], new[] { 2, 3, 1 }));
        // An array cannot grow in place, so the variable is passed by ref and ends up holding the
        // merged array.
        int[] mine = [5];
        ArrayUtilities.MergeDistinct(ref mine, [5, 6]);
        Assert.Equal([5, 6], mine);
    }

    [Fact]
    public void Dictionaries_add_merge_select_and_print()
    {
        var skip = new Dictionary<string, int> { ["a"] = 0 };
        // SKIP keeps the existing a = 0 but still adds the new key b.
        AddRange(skip, new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ConflictMode.SKIP);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 0, ["b"] = 2 }, skip);
        var overwrite = new Dictionary<string, int> { ["a"] = 0 };
        AddRange(overwrite, new Dictionary<string, int> { ["a"] = 1 }, ConflictMode.OVERWRITE);
        Assert.Equal(1, overwrite["a"]);

        var d1 = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var d2 = new Dictionary<string, int> { ["b"] = 5 };
        // The function is needed only for the shared key b: 2 + 5 = 7.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 7 }, MergeDictionariesIntoNewOne(d1, d2, (x, y) => x + y));
        // Returning the first argument gives 5, so that argument comes from the second dictionary.
        // The form that also receives the key uses the same order.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 5 }, MergeDictionariesIntoNewOne(d1, d2, (x, _) => x));
        Assert.Equal(5, MergeDictionariesIntoNewOne(d1, d2, (k, x, y) => k == "b" ? x : y)["b"]);
        Assert.Equal(2, d1["b"]);

        // A requested key that does not exist is left out without an error.
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2 }, GetSubDictionary(d1, ["b", "zz"]));
        var xy = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };
        Assert.Equal("x : 1\ny : 2", ToPairedString(xy));
        Assert.Equal("x,y", LogKeys(xy));
        Assert.Equal("", ToPairedString(new Dictionary<string, int>()));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9 although a text comparison would say the
    /// opposite. When the shared parts are equal the longer version is greater, so 1.2.0 is not
    /// equal to 1.2.
    /// </summary>
    [Theory]
    [InlineData("2.0", "1.99", true, false)]
    [InlineData("1.10", "1.9", true, false)]
    [InlineData("1.2", "1.2", true, true)]
    [InlineData("1.2", "1.2.1", false, true)]
    [InlineData("1.2.0", "1.2", true, false)]
    [InlineData("1.2", "1.2.0", false, true)]
    public void Versions_compare_part_by_part_and_more_parts_count_as_greater(string a, string b, bool greaterOrEqual, bool lessOrEqual)
    {
        Assert.Equal(greaterOrEqual, StringUtilities.IsVersionGreaterThanOrEqual(a, b));
        Assert.Equal(lessOrEqual, StringUtilities.IsVersionLessThanOrEqual(a, b));
    }

    [Fact]
    public void A_version_part_that_is_not_a_number_is_a_format_error() =>
        Assert.Throws<FormatException>(() => StringUtilities.IsVersionGreaterThanOrEqual("1.a", "1.0"));

    [Fact]
    public void Character_mixing_follows_the_mod_57_rule()
    {
        // The codes of A and A add up to 130; 130 mod 57 is 16, and 16 above A is Q. The
        // one-letter key is used again for B, giving R. The remainder is at most 56, which keeps
        // results between A and y.
        Assert.Equal("QR", StringUtilities.ScrambleBy("AB", "A"));
        string mixed = StringUtilities.ScrambleBy("user-id-\u00e9\u4e2d~", "k3y");
        Assert.All(mixed, c => Assert.InRange(c, 'A', 'y'));
        // Characters past the length are blended into the front: a + e = 198, 198 mod 57 = 27, and
        // 27 above A is the backslash. b and f give the caret, while c and d stay.
        Assert.Equal("\\^cd", StringUtilities.ShrinkWithBlending("abcdef", 4));
        Assert.Equal("abc", StringUtilities.ShrinkWithBlending("abc", 3));
        // The codes 96 and 123 are the backtick and the brace. Upper-casing leaves both as they
        // are, so this does not show whether the bounds are included.
        Assert.Equal("AZ`{ B9", StringUtilities.DoForAllCharsInRange("az`{ b9", 96, 123, char.ToUpperInvariant));
    }

    [Fact]
    public void Density_units_scale_by_dpi_over_160()
    {
        // 16 * 320 / 160 = 32. The form without a density takes it from the screen, set below to
        // 320.
        Assert.Equal(32f, ScreenSizeUtils.DPToPixels(16, 320));
        Platform.Rendering.Screen.SetSize(540, 960, 320);
        Assert.Equal(32f, ScreenSizeUtils.DPToPixels(16));
    }

    /// <summary>
    /// Member order, names and initial values are part of the expected strings below, so a change
    /// here must be repeated there.
    /// </summary>
    private sealed class Record
    {
        public int Count = 3;
        public string Name = "n";
        public bool Flag { get; set; } = true;
    }

    [Fact]
    public void Reflection_lists_public_fields_then_properties_in_declaration_order()
    {
        Assert.Equal(["Count", "Name"], ReflectionUtilities.GetFields(new Record()).Select(f => f.Name));
        ReflectionUtilities.LogAllFields(new Record(), typeof(Record));
        Assert.Contains(_sdk.LogsAt(LogLevel.Info), l => l.Message == "\n+Record :\n|-Count : 3 \n|-Name : n \n|-Flag : True \n");
        // JSON puts the property before the fields, the reverse of the log above. NaN is written
        // here as the text "NaN", whereas the player-data file gets null.
        Assert.Equal("{\"Flag\":true,\"Count\":3,\"Name\":\"n\"}", SerializingUtility.ToJson(new Record()));
        Assert.Equal("{\"Rate\":\"NaN\",\"Share\":0.5}", SerializingUtility.ToJson(new { Rate = double.NaN, Share = 0.5f }));
    }

    [Fact]
    public void A_reference_wrapper_shares_its_value()
    {
        AsRefWrapped<int> wrapped = 4;
        // Copies the reference and not the number, so a Set through either variable is seen by
        // both.
        var other = wrapped;
        other.Set(9);
        int read = wrapped;
        Assert.Equal(9, read);
    }

    [Fact]
    public void Build_revisions_fall_back_to_ERROR_and_the_start_up_log_shows_them_at_error_level()
    {
        Assert.Equal(new Dictionary<string, string> { ["ERROR"] = "ERROR" }, ProjectGitStatus.GitRevisions);
        ProjectGitStatus.TEST();
        Assert.Contains(_sdk.Errors, e => e.Message == "{\"ERROR\":\"ERROR\"}");

        // A new engine reads the revisions anew.
        using var fresh = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        // Registered after the new host and before the read, so the text is in place when the
        // revisions are looked up.
        Platform.Assets.Resources.RegisterText(ProjectGitStatus.RESOURCE_PATH, "{\"CarpetShop\":\"abc123\"}");
        Assert.Equal("abc123", ProjectGitStatus.GitRevisions!["CarpetShop"]);
    }

    [Fact]
    public void Csv_rows_are_keyed_by_their_Key_Id_cell()
    {
        // Mixes all three line endings, and the row with an empty Key Id cell is dropped without
        // an error.
        var rows = CSVParser.ParseAsCSV("Key Id,name,value\r\nk1,n,v\n,skipped,x\rk2,m,w\n")!;
        Assert.Equal(["k1", "k2"], rows.Keys);
        Assert.Equal(new Dictionary<string, string> { ["Key Id"] = "k1", ["name"] = "n", ["value"] = "v" }, rows["k1"]);
        Assert.Empty(_sdk.Errors);
    }

    /// <summary>
    /// A header that does not fit gives an empty result, and empty content gives null, so callers
    /// have to handle both. The second case has a Key Id column and is still refused, with the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData("Id,name,value\nk1,n,v", "Missing Headers! Be sure Key Id header exist", false)]
    [InlineData("Key Id,name\nk1,n", "Missing Headers! Be sure Key Id header exist", false)]
    [InlineData("", "Parse CSV Content failed! Content can not be empty!", true)]
    public void Csv_without_its_key_header_or_content_logs_an_error(string content, string error, bool nullResult)
    {
        var rows = CSVParser.ParseAsCSV(content);
        Assert.Equal(nullResult, rows is null);
        if (rows is not null) Assert.Empty(rows);
        Assert.Equal(error, Assert.Single(_sdk.Errors).Message);
    }

    [Fact]
    public void App_version_and_build_number_come_from_the_running_build()
    {
        _sdk.Host.Engine.App.version = "1.4.2";
        _sdk.Host.Engine.App.buildNumber = "42";
        Assert.Equal("1.4.2", NativeUtilities.AppVersion);
        Assert.Equal("42", NativeUtilities.BuildNumber);
    }
}

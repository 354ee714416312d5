/*
 * Checks the records that carry ad details to game code: what a fresh OrvaneAdInfo exports, how
 * OrvaneMaxSDK converts the platform's SdkAdInfo and SdkErrorInfo, and which fields Set leaves
 * alone. Only the conversion test starts a ServicesTestHost, because the impression's country is
 * read from the ad settings; the other two work on plain objects.
 */
using com.orvane.sdk;
using Platform.Sdks.Ads;

namespace Services.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because OrvaneSDK,
/// UserData and GlobalData are static and shared between test classes.
/// </summary>
[Collection("engine")]
public sealed class AdRecordTests
{
    private static readonly SdkAdInfo Rewarded = new("unit-r", "REWARDED", "SimNetwork", "sim-rewarded", "VIPCustomer", "creative-1",
        0.0123, "estimated", 1500, "SimDSP");

    [Fact]
    public void A_fresh_info_exports_sixteen_entries_in_order()
    {
        var d = new OrvaneAdInfo().ToDictionary();
        Assert.Equal(["AdType", "Currency", "MediationName", "AuctionID", "AdUnit", "Country", "AB", "SegmentName", "AdNetwork",
            "InstanceName", "InstanceId", "Precision", "EncryptedCPM", "AdPlacement", "RewardName", "RewardAmount"], d.Keys);
        Assert.Equal(OrvaneAdType.BANNER, d["AdType"]);
        Assert.Equal("USD", d["Currency"]);
        Assert.Equal("max", d["MediationName"]);
        // The filter drops the enum AdType and the int RewardAmount by type, so each remaining
        // text entry must hold "Undefined" rather than null or an empty string.
        Assert.All(d.Where(p => p.Value is string && p.Key is not ("Currency" or "MediationName")), p => Assert.Equal("Undefined", p.Value));
        Assert.Equal(0, d["RewardAmount"]);
    }

    [Fact]
    public void Conversions_carry_what_the_records_promise()
    {
        using var host = new ServicesTestHost(s => s.AdsSettings.CountryCode = "DE").Started();

        var info = OrvaneMaxSDK.ConvertToOrvaneAdInfoType(Rewarded, OrvaneAdType.REWARDED);
        Assert.Equal(OrvaneAdType.REWARDED, info.AdType);
        Assert.Equal(0.0123, info.Revenue);
        // The source's "unit-r" is not carried into this record, although the impression made from
        // the same source below does carry it.
        Assert.Equal("Undefined", info.AdUnit);
        Assert.Equal("VIPCustomer", info.AdPlacement);
        var exported = info.ToDictionary();
        Assert.Equal(17, exported.Count);
        // Revenue is exported only once it is set, which makes 17 entries out of 16. It goes in at
        // index 11, after InstanceId at 10, and moves Precision to 12.
        Assert.Equal("Revenue", exported.Keys.ElementAt(11));

        // A revenue of -1 must come out as 0, so a negative amount never reaches the revenue
        // totals as a deduction.
        var impression = OrvaneMaxSDK.ConvertToImpressionData(Rewarded with { Revenue = -1 });
        Assert.Equal(0, impression.Revenue);
        Assert.Equal("DE", impression.Country);
        Assert.Equal("unit-r", impression.AdUnit);
        Assert.Equal(OrvaneAdType.BANNER, impression.AdType);
        Assert.Null(new OrvaneAdImpressionData().AuctionId);

        var error = OrvaneMaxSDK.ConvertToOrvaneAdErrorType(new SdkErrorInfo(AdErrorCode.NoFill, "No fill.", 204, "", "detail"), OrvaneAdType.INTERSTITIAL);
        Assert.Equal(OrvaneAdErrorType.Custom, error.AdErrorType);
        Assert.Equal(OrvaneAdType.INTERSTITIAL, error.AdInfo.AdType);
        Assert.Equal("Undefined", error.AdInfo.AdNetwork);
        // Error takes the detail text and Description the short message; swapping the two would
        // still compile, since both are strings.
        Assert.Equal(("detail", "No fill."), (error.Error, error.Description));

        var raw = OrvaneMaxSDK.ConvertToDictionary(Rewarded);
        Assert.Equal("0.0123", raw["Revenue"]);
        Assert.Equal("1500", raw["LatencyMillis"]);
        // The raw dictionary has one entry for each of the ten values given to Rewarded, with
        // numbers written as text.
        Assert.Equal(10, raw.Count);
    }

    [Fact]
    public void Set_keeps_the_type_and_the_impression_source()
    {
        var target = new OrvaneAdInfo { AdType = OrvaneAdType.INTERSTITIAL, ImpressionSource = "Level" };
        // The source differs from the target in both protected fields, so a Set that copied
        // everything would show up as REWARDED and "Other".
        target.Set(new OrvaneAdInfo { AdType = OrvaneAdType.REWARDED, ImpressionSource = "Other", AdNetwork = "Net", Revenue = 1, RewardAmount = 3 });
        Assert.Equal((OrvaneAdType.INTERSTITIAL, "Level", "Net", 1.0, 3), (target.AdType, target.ImpressionSource, target.AdNetwork, target.Revenue!.Value, target.RewardAmount));

        var impression = new OrvaneAdImpressionData { AdType = OrvaneAdType.REWARDED };
        impression.Set(new OrvaneAdImpressionData { AdType = OrvaneAdType.BANNER, Country = "FR" });
        Assert.Equal((OrvaneAdType.REWARDED, "FR"), (impression.AdType, impression.Country));
    }
}

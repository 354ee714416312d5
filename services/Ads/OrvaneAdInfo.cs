/*
 * Describes one ad to bus listeners and can flatten itself into a dictionary. The wrapper builds
 * it from the SDK's data or, when no ad has loaded yet, through New with just the format set.
 * Strings start as "Undefined" and the two revenue amounts as null, so unfilled details can be
 * told from real ones.
 */
namespace com.orvane.sdk;

/// <summary>What happened to one ad, as the ad wrapper sends it on the bus.</summary>
public class OrvaneAdInfo : IDisposable
{
    public const string UNDEFINED_VALUE = "Undefined";
    public const string MEDIATION_NAME = "max";
    public const string CURRENCY_TYPE = "USD";

    public OrvaneAdType AdType = OrvaneAdType.BANNER;
    public string AuctionID = UNDEFINED_VALUE;
    public string AdUnit = UNDEFINED_VALUE;
    public string Country = UNDEFINED_VALUE;
    public string AB = UNDEFINED_VALUE;
    public string SegmentName = UNDEFINED_VALUE;
    public string AdNetwork = UNDEFINED_VALUE;
    public string InstanceName = UNDEFINED_VALUE;
    public string InstanceId = UNDEFINED_VALUE;
    /// <summary>
    /// Null means unknown, which differs from a reported 0; ToDictionary leaves the key out for
    /// null.
    /// </summary>
    public double? Revenue;
    public string Precision = UNDEFINED_VALUE;
    public double? LifetimeRevenue;
    public string EncryptedCPM = UNDEFINED_VALUE;
    public string ImpressionSource = UNDEFINED_VALUE;
    public string AdPlacement = UNDEFINED_VALUE;
    public string RewardName = UNDEFINED_VALUE;
    public int RewardAmount;

    public string Currency => CURRENCY_TYPE;
    public string MediationName => MEDIATION_NAME;

    public static OrvaneAdInfo New(OrvaneAdType orvaneAdType) => new() { AdType = orvaneAdType };

    /// <summary>Copies every field except <see cref="AdType"/> and <see cref="ImpressionSource"/>.</summary>
    public void Set(OrvaneAdInfo orvaneAdInfo)
    {
        // Overwrites without merging: an "Undefined" or null in the source replaces a known value
        // here.
        AuctionID = orvaneAdInfo.AuctionID;
        AdUnit = orvaneAdInfo.AdUnit;
        Country = orvaneAdInfo.Country;
        AB = orvaneAdInfo.AB;
        SegmentName = orvaneAdInfo.SegmentName;
        AdNetwork = orvaneAdInfo.AdNetwork;
        InstanceName = orvaneAdInfo.InstanceName;
        InstanceId = orvaneAdInfo.InstanceId;
        Revenue = orvaneAdInfo.Revenue;
        Precision = orvaneAdInfo.Precision;
        LifetimeRevenue = orvaneAdInfo.LifetimeRevenue;
        EncryptedCPM = orvaneAdInfo.EncryptedCPM;
        AdPlacement = orvaneAdInfo.AdPlacement;
        RewardName = orvaneAdInfo.RewardName;
        RewardAmount = orvaneAdInfo.RewardAmount;
    }

    public Dictionary<string, object> ToDictionary()
    {
        // AdType goes in as the boxed enum value, not as its name.
        var d = new Dictionary<string, object>
        {
            ["AdType"] = AdType,
            ["Currency"] = Currency,
            ["MediationName"] = MediationName,
            ["AuctionID"] = AuctionID,
            ["AdUnit"] = AdUnit,
            ["Country"] = Country,
            ["AB"] = AB,
            ["SegmentName"] = SegmentName,
            ["AdNetwork"] = AdNetwork,
            ["InstanceName"] = InstanceName,
            ["InstanceId"] = InstanceId,
        };
        // Readers must test for the key: a Revenue of 0 gives an entry, null gives none, and the
        // same holds for LifetimeRevenue.
        if (Revenue is { } revenue) d["Revenue"] = revenue;
        d["Precision"] = Precision;
        if (LifetimeRevenue is { } lifetime) d["LifetimeRevenue"] = lifetime;
        d["EncryptedCPM"] = EncryptedCPM;
        d["AdPlacement"] = AdPlacement;
        d["RewardName"] = RewardName;
        d["RewardAmount"] = RewardAmount;
        return d;
    }

    /// <summary>
    /// Holds nothing to release; it just keeps a finalizer of a derived class from running.
    /// </summary>
    public void Dispose() => GC.SuppressFinalize(this);
}

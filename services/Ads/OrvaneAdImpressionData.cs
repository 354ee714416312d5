/*
 * Carries what the ad SDK reports about a paid impression to listeners on the bus.
 * OrvaneMaxSDK.ConvertToImpressionData fills country, ad unit, placement, network, revenue and
 * precision; the other nullable fields stay null there, so a reader must expect null.
 */
namespace com.orvane.sdk;

/// <summary>The revenue of one impression, sent with "ImpressionDataReady".</summary>
public class OrvaneAdImpressionData
{
    public OrvaneAdType AdType;
    public string? AuctionId;
    public string? AdUnit;
    public string? Country;
    public string? AB_group;
    public string? SegmentName;
    public string? Placement;
    public string? AdNetwork;
    public string? InstanceName;
    public string? InstanceId;
    /// <summary>
    /// Null means no figure was supplied; the wrapper's conversion raises a negative amount to 0.
    /// </summary>
    public double? Revenue;
    public string? Precision;
    public double? LifetimeRevenue;
    public string? EncryptedCPM;
    public int? ConversionValue;
    public string? AllData;

    /// <summary>Copies every field except <see cref="AdType"/>.</summary>
    public void Set(OrvaneAdImpressionData impressionData)
    {
        // Nulls are copied too, so a field missing in the source wipes the value held here.
        AuctionId = impressionData.AuctionId;
        AdUnit = impressionData.AdUnit;
        Country = impressionData.Country;
        AB_group = impressionData.AB_group;
        SegmentName = impressionData.SegmentName;
        Placement = impressionData.Placement;
        AdNetwork = impressionData.AdNetwork;
        InstanceName = impressionData.InstanceName;
        InstanceId = impressionData.InstanceId;
        Revenue = impressionData.Revenue;
        Precision = impressionData.Precision;
        LifetimeRevenue = impressionData.LifetimeRevenue;
        EncryptedCPM = impressionData.EncryptedCPM;
        ConversionValue = impressionData.ConversionValue;
        AllData = impressionData.AllData;
    }
}

namespace Platform.Sdks.Ads;

/// <summary>The mediation SDK's record of one ad.</summary>
public sealed record SdkAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue,
    string RevenuePrecision,
    long LatencyMillis,
    string DspName);

namespace Platform.Sdks.Ads;

/// <summary>The mediation SDK's record of a failed load or display.</summary>
public sealed record SdkErrorInfo(
    AdErrorCode Code,
    string Message,
    int MediatedNetworkErrorCode,
    string MediatedNetworkErrorMessage,
    string AdLoadFailureInfo);

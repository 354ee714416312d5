namespace com.orvane.sdk;

public static class SDKConstants
{
    /// <summary>The analytics platform ids of the fan-out; "All" stands for every platform.</summary>
    public static class AnalyticPlatforms
    {
        public const string ALL = "All";
        public const string LUMEN = "LUMEN";
        public const string TALLY = "TALLY";
    }
}

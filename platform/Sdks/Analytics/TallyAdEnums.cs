namespace Platform.Sdks.Analytics;

/// <summary>What happened to an ad, for the second analytics service.</summary>
public enum TallyAdAction { Undefined, Request, Loaded, Show, FailedShow, Clicked, RewardReceived }

/// <summary>The ad's kind, for the second analytics service.</summary>
public enum TallyAdType { Undefined, Banner, RewardedVideo, Interstitial }

/// <summary>Why an ad failed, for the second analytics service.</summary>
public enum TallyAdError { Undefined, Unknown, Offline, NoFill }

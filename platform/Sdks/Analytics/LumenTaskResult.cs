namespace Platform.Sdks.Analytics;

/// <summary>The outcome of an asynchronous call of the first analytics service.</summary>
public readonly record struct LumenTaskResult(bool IsFaulted, bool Result, string? Error = null);

namespace Platform.Storage;

/// <summary>The data folder cannot be made or used; <see cref="Exception.Message"/> is the line to show.</summary>
public sealed class DataFolderException(string path, string reason, bool fromEnvironment)
    : Exception($"the data folder '{path}' cannot be used: {reason}")
{
    public string FolderPath { get; } = path;
    public string Reason { get; } = reason;
    /// <summary>True when the folder came from the environment variable rather than an explicit choice.</summary>
    public bool FromEnvironment { get; } = fromEnvironment;
}

using System.Text.Json;
using com.orvane.sdk.utilities;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>The build's revisions, from the text resource "GitData/gitRevisions" made by the build.</summary>
public static class ProjectGitStatus
{
    public const string RESOURCE_PATH = "GitData/gitRevisions";

    private static Dictionary<string, string>? _gitRevisions;

    public static Dictionary<string, string>? GitRevisions
    {
        get
        {
            if (_gitRevisions is null)
            {
                string? text = Platform.Core.Engine.Current is not null ? Platform.Assets.Resources.LoadText(RESOURCE_PATH) : null;
                _gitRevisions = text is null
                    ? new Dictionary<string, string> { ["ERROR"] = "ERROR" }
                    : JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            }
            return _gitRevisions;
        }
    }

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void TEST() => Log.Error(SerializingUtility.ToJson(GitRevisions));

    internal static void ResetForTests() => _gitRevisions = null;
}

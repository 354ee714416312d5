using System.Text.Json;
using com.orvane.sdk.utilities;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>The build's revisions, from the text resource "GitData/gitRevisions" made by the build.</summary>
public static class ProjectGitStatus
{
    public const string RESOURCE_PATH = "GitData/gitRevisions";

    // Read from the engine's resources, so held per engine.
    private sealed class State
    {
        public Dictionary<string, string>? GitRevisions;
    }

    public static Dictionary<string, string>? GitRevisions
    {
        get
        {
            var s = EngineLocal<State>.Value;
            if (s.GitRevisions is null)
            {
                string? text = Platform.Assets.Resources.LoadText(RESOURCE_PATH);
                s.GitRevisions = text is null
                    ? new Dictionary<string, string> { ["ERROR"] = "ERROR" }
                    : JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            }
            return s.GitRevisions;
        }
    }

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void TEST() => Log.Error(SerializingUtility.ToJson(GitRevisions));
}

/*
 * Lets tests check the order of lifecycle callbacks by comparing strings. Recorder components
 * append to one static list as the engine calls them, and a test reads it whole or filtered by
 * object name. The list has no lock and outlives a test, so it must be cleared before the next one
 * starts.
 */
using Platform.Scene;

namespace Platform.Tests.Runtime;

/// <summary>What the recording behaviours saw, in order. Tests in the engine collection run one at a time.</summary>
internal static class Journal
{
    public static readonly List<string> Calls = new();

    /// <summary>
    /// The dot after the id keeps "a" from matching "app.Update", and ToList gives a snapshot that
    /// later callbacks don't change.
    /// </summary>
    public static List<string> Of(string id) => Calls.Where(c => c.StartsWith(id + ".", StringComparison.Ordinal)).ToList();
}

/// <summary>Records every lifecycle callback as "name.Callback".</summary>
internal class Recorder : Behaviour
{
    private string Id => sceneObject.name;
    protected internal override void Awake() => Journal.Calls.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Journal.Calls.Add($"{Id}.OnEnable");
    protected internal override void Start() => Journal.Calls.Add($"{Id}.Start");
    protected internal override void Update() => Journal.Calls.Add($"{Id}.Update");
    protected internal override void LateUpdate() => Journal.Calls.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Journal.Calls.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Journal.Calls.Add($"{Id}.OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Calls.Add($"{Id}.Focus({hasFocus})");
    protected internal override void OnApplicationPause(bool paused) => Journal.Calls.Add($"{Id}.Pause({paused})");
    protected internal override void OnApplicationQuit() => Journal.Calls.Add($"{Id}.Quit");
}

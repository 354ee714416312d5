using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// One stand-in's record of calls and callbacks: a JSON line per entry in "logs/&lt;name&gt;.jsonl" of the data
/// folder, <c>{"t": unscaled seconds, "frame": n, "op": name, ...fields}</c>, also kept in memory for tests.
/// </summary>
public sealed class StandInLog
{
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly string _name;
    private bool _fileFailed;

    public StandInLog(string name) => _name = name;

    public List<JsonObject> Records { get; } = new();

    public string FilePath => Path.Combine(Application.persistentDataPath, "logs", _name + ".jsonl");

    public void Write(string op, params (string key, object? value)[] fields)
    {
        var line = new JsonObject
        {
            ["t"] = System.Math.Round(Time.unscaledTimeAsDouble, 3),
            ["frame"] = Time.frameCount,
            ["op"] = op,
        };
        // Fields are set by key, so one named "t", "frame" or "op" replaces the standard value
        // instead of adding a second.
        foreach (var (key, value) in fields) line[key] = JsonSerializer.SerializeToNode(value);
        Records.Add(line);
        Append(line.ToJsonString(LineOptions));
    }

    public IEnumerable<JsonObject> Ops(string op) => Records.Where(r => (string?)r["op"] == op);

    private void Append(string text)
    {
        if (_fileFailed || string.IsNullOrEmpty(Application.persistentDataPath)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first failure ends file writing for this instance, so the warning is logged
            // once; Records still grows.
            _fileFailed = true;
            Log.Warning($"The stand-in log '{_name}.jsonl' cannot be written: {e.Message}");
        }
    }
}

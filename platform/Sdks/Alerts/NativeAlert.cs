using System.Text.Json;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Sdks.Alerts;

/// <summary>The operating system's alert box.</summary>
public interface INativeAlert
{
    /// <summary>Shows the alert; <paramref name="onAnswer"/> gets the index of the pressed button on a later frame.</summary>
    void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? onAnswer);
}

/// <summary>The knobs of the alert stand-in (section "alerts" of "settings.json").</summary>
public sealed class NativeAlertSettings
{
    public const string SectionName = "alerts";

    /// <summary>The button pressed in a headless run when no scripted answer is left.</summary>
    public int Answer { get; set; }
    /// <summary>Answers of a headless run, used one per alert in order.</summary>
    public Queue<int> Answers { get; } = new();

    public static NativeAlertSettings From(SettingsSection s)
    {
        var o = new NativeAlertSettings();
        s.WarnUnknownKeys("answer", "answers");
        o.Answer = (int)s.Number("answer", o.Answer, 0, 16);
        if (s.Raw("answers") is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array) s.Warn("answers", "a list of button indices");
            else
                foreach (var item in list.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int i) && i >= 0) o.Answers.Enqueue(i);
                    else s.Warn("answers", "a list of button indices");
        }
        return o;
    }
}

/// <summary>
/// The native alert stand-in: an in-window modal in the stand-ins' look whose texts are shown plain (no
/// markup); a headless run answers with the scripted answers or "answer" on a later frame instead. Every
/// alert and answer goes to "logs/alerts.jsonl".
/// </summary>
public sealed class SimulatedNativeAlert : EngineSystem, INativeAlert
{
    private NativeAlertSettings? _settings;

    public static SimulatedNativeAlert Current => Engine.RequireCurrent().GetSystem<SimulatedNativeAlert>();

    public NativeAlertSettings Settings
    {
        get => _settings ??= NativeAlertSettings.From(SdkStandIns.Current.Settings.Section(NativeAlertSettings.SectionName));
        set => _settings = value;
    }

    public JsonLinesLog Log => SdkStandIns.Current.GetLog("alerts");

    /// <summary>The alert on screen, if any.</summary>
    public StandInDialog? Dialog { get; private set; }

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? onAnswer)
    {
        if (buttons.Count == 0) buttons = ["OK"];
        Log.Begin("Show").Str("title", title).Str("message", message)
            .Field("buttons", w => { w.WriteStartArray(); foreach (var b in buttons) w.WriteStringValue(b); w.WriteEndArray(); }).End();
        if (!Engine.GetSystem<Presentation>().HasWindow)
        {
            int answer = Settings.Answers.Count > 0 ? Settings.Answers.Dequeue() : Settings.Answer;
            answer = System.Math.Clamp(answer, 0, buttons.Count - 1);
            SdkStandIns.Current.Scheduler.Schedule(0, () => Answer(answer, onAnswer));
            return;
        }
        var colors = buttons.Select((_, i) => (buttons[i], i == 0 ? StandInDialog.PrimaryColor : StandInDialog.SecondaryColor)).ToList();
        Dialog = StandInDialog.Open("Alert", title, StandInDialog.WrapLines(message.Split('\n').Where(l => l.Length > 0)), colors, index =>
        {
            Dialog = null;
            SdkStandIns.Current.Scheduler.Schedule(0, () => Answer(index, onAnswer));
        });
    }

    private void Answer(int index, Action<int>? onAnswer)
    {
        Log.Begin("Answered").Num("button", index).End();
        onAnswer?.Invoke(index);
    }
}

using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Sdks.Ads;
using Platform.UI;

namespace Platform.Sdks.Review;

/// <summary>What the store hands back from a review request, to launch the flow with.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int number) => Number = number;
    internal int Number { get; }
}

/// <summary>A store operation that completes later on the main thread; wait on <see cref="IsDone"/>.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    /// <summary>"None" when the step succeeded, else the name of the store's error.</summary>
    public string Error { get; private set; } = "None";

    internal void Complete(T? result, string error)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The app store's in-app review: request a flow, then launch it. The app never learns what the player chose.</summary>
public interface IStoreReview
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The knobs of the review stand-in (section "review" of "settings.json").</summary>
public sealed class StoreReviewSettings
{
    public const string SectionName = "review";

    public double RequestDelaySeconds { get; set; } = 0.2;
    /// <summary>"None", or the name of the error the request answers with.</summary>
    public string RequestError { get; set; } = "None";
    /// <summary>"None", or the name of the error the launch completes with.</summary>
    public string LaunchError { get; set; } = "None";
    /// <summary>A headless run closes the dialog after this long.</summary>
    public double AutoCloseSeconds { get; set; } = 1;

    public static StoreReviewSettings From(SettingsSection s)
    {
        var o = new StoreReviewSettings();
        s.WarnUnknownKeys("requestDelaySeconds", "requestError", "launchError", "autoCloseSeconds");
        o.RequestDelaySeconds = s.Number("requestDelaySeconds", o.RequestDelaySeconds, 0, 3600);
        o.RequestError = s.Text("requestError", o.RequestError);
        o.LaunchError = s.Text("launchError", o.LaunchError);
        o.AutoCloseSeconds = s.Number("autoCloseSeconds", o.AutoCloseSeconds, 0, 3600);
        return o;
    }
}

/// <summary>
/// The store-review stand-in: a request answers after its delay; a launch opens a small modal "Enjoying
/// CarpetShop?" with five stars and Submit / Not now, and completes when it closes. Flows launched close
/// together open one after the other. Headless, a dialog closes by control or after "autoCloseSeconds".
/// Every call and completion goes to "logs/review.jsonl".
/// </summary>
public sealed class SimulatedStoreReview : EngineSystem, IStoreReview
{
    public const string DialogTitle = "Enjoying CarpetShop?";
    public static readonly Color StarOff = new(0.80f, 0.82f, 0.88f, 1f);

    private readonly Queue<(ReviewInfo info, ReviewOperation<bool> op)> _waiting = new();
    private StoreReviewSettings? _settings;
    private int _requests;

    public static SimulatedStoreReview Current => Engine.RequireCurrent().GetSystem<SimulatedStoreReview>();

    public StoreReviewSettings Settings
    {
        get => _settings ??= StoreReviewSettings.From(SdkStandIns.Current.Settings.Section(StoreReviewSettings.SectionName));
        set => _settings = value;
    }

    public JsonLinesLog Log => SdkStandIns.Current.GetLog("review");

    /// <summary>The review dialog on screen, if any.</summary>
    public StandInDialog? Dialog { get; private set; }

    /// <summary>How many stars the dialog shows as chosen (0 to 5).</summary>
    public int Stars { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        int number = ++_requests;
        string error = Settings.RequestError;
        Log.Begin("RequestFlow").Num("request", number).End();
        SdkStandIns.Current.Scheduler.Schedule(Settings.RequestDelaySeconds, () =>
        {
            Log.Begin("RequestFlowCompleted").Num("request", number).Str("error", error).End();
            op.Complete(error == "None" ? new ReviewInfo(number) : null, error);
        });
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        Log.Begin("LaunchFlow").Num("request", info.Number).End();
        _waiting.Enqueue((info, op));
        if (Dialog is null) SdkStandIns.Current.Scheduler.Schedule(0, OpenNext);
        return op;
    }

    /// <summary>Closes the open review dialog as the player would ("Submit" or "Not now").</summary>
    public void CloseDialog(bool submit = false)
    {
        if (Dialog is not { IsOpen: true } dialog) throw new InvalidOperationException("No review dialog is open.");
        dialog.Buttons[submit ? 0 : 1].Click();
    }

    private void OpenNext()
    {
        if (Dialog is not null || _waiting.Count == 0) return;
        var (info, op) = _waiting.Dequeue();
        Stars = 0;
        var dialog = StandInDialog.Open("Review", DialogTitle, ["Tap a star to rate it on the store."],
            [("Submit", StandInDialog.PrimaryColor), ("Not now", StandInDialog.SecondaryColor)],
            index => Finish(info, op, index == 0 ? "Submit" : "NotNow"), extraHeight: 130);
        Dialog = dialog;
        BuildStars(dialog);
        if (!Engine.GetSystem<Presentation>().HasWindow)
            SdkStandIns.Current.Scheduler.Schedule(Settings.AutoCloseSeconds, () =>
            {
                if (ReferenceEquals(Dialog, dialog) && dialog.IsOpen) dialog.Buttons[1].Click();
            });
    }

    private void Finish(ReviewInfo info, ReviewOperation<bool> op, string closedWith)
    {
        Dialog = null;
        string error = Settings.LaunchError;
        SdkStandIns.Current.Scheduler.Schedule(0, () =>
        {
            Log.Begin("LaunchFlowCompleted").Num("request", info.Number).Str("closedWith", closedWith).Str("error", error).End();
            op.Complete(error == "None", error);
            OpenNext();
        });
    }

    private void BuildStars(StandInDialog dialog)
    {
        var row = Ui.Rect("Stars", dialog.Card);
        row.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -StandInDialog.ExtraTop(1) - 10), new Vector2(600, 110));
        var stars = new List<Text>();
        for (int i = 0; i < 5; i++)
        {
            int count = i + 1;
            var button = Ui.Button("Star " + count, row, "★", new Color(0, 0, 0, 0), 90, StarOff);
            ((RectTransform)button.transform).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 120 + 5, 0), new Vector2(110, 110));
            var label = button.GetComponentInChildren<Text>()!;
            label.supportRichText = false;
            stars.Add(label);
            button.onClick.AddListener(() =>
            {
                Stars = count;
                for (int j = 0; j < stars.Count; j++) stars[j].color = j < count ? AdVisuals.BadgeColor : StarOff;
            });
        }
    }
}

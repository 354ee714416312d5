/*
 * Builds the scene objects the daily reward needs and drives them for the tests. The constructor
 * takes or creates a fixture, points DateHelper at Now, builds and links the components, and then
 * runs Init unless told not to. After that a test moves time in two separate ways: setting Now
 * changes the date the code reads, while Step and StepSeconds advance the engine. Saved data that
 * start-up should see has to be written before the constructor is called.
 */
using Platform.Scene;
using Platform.UI;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;

namespace Game.Tests.DailyReward;

/// <summary>
/// The daily reward's components without their looks: a meta root with the reward manager and the controller,
/// the button, a seven-field popup (the last a last-day field) and the timer, on a fixed local clock.
/// </summary>
public sealed class DailyRig : IDisposable
{
    public GameFixture Game { get; }
    public MetaManager Meta = null!;
    public QivRewardManager Rewards = null!;
    public QivDailyRewardController Controller = null!;
    public QivDailyRewardPopUp PopUp = null!;
    public QivDailyRewardButton Button = null!;
    public QivDailyRewardTimer Timer = null!;
    public DateTime Now;

    public DailyRig(DateTime now, GameFixture? game = null, bool init = true, int fields = 7)
    {
        Game = game ?? new GameFixture();
        Now = now;
        // The lambda captures the rig and not the value, so a later change to Now is seen at the
        // next reading.
        DateHelper.SetLocalClock(() => Now);
        // The links made in Build must be in place before Init, which starts the controllers
        // through them.
        Build(fields);
        if (init) Init();
    }

    public World World => Game.World;

    private SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(World, name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    private void Build(int fields)
    {
        var root = new SceneObject(World, "MetaManager");
        Meta = root.AddComponent<MetaManager>();
        Rewards = Child(root, "RewardManager").AddComponent<QivRewardManager>();
        Controller = Child(root, "DailyRewardController").AddComponent<QivDailyRewardController>();
        var canvas = Child(root, "Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = Child(canvas, "DailyRewardButton");
        Button = buttonObject.AddComponent<QivDailyRewardButton>();
        Button.Button = buttonObject.AddComponent<Button>();
        Button._timeTmp = Child(buttonObject, "Time").AddComponent<Text>();
        Button._indicator = Child(buttonObject, "Indicator");
        // The cast throws unless the transform is a RectTransform once the Image has been added.
        Button._shine = (RectTransform)Child(buttonObject, "Shine").AddComponent<Image>().transform;
        var popupObject = Child(canvas, "PopUp");
        PopUp = popupObject.AddComponent<QivDailyRewardPopUp>();
        PopUp._timeTmp = Child(popupObject, "Time").AddComponent<Text>();
        PopUp._claimYourReward = Child(popupObject, "ClaimYourReward");
        PopUp._clockImage = Child(popupObject, "Clock");
        PopUp.ClaimButton = MakeButton(popupObject, "Claim");
        PopUp.CloseButton = MakeButton(popupObject, "Close");
        PopUp._decorationAnimationImage = Child(popupObject, "DecorationImage").AddComponent<Image>();
        PopUp._dailyRewardSprites = new QivDailyRewardSprites();
        for (int i = 0; i < fields; i++)
        {
            var f = Child(popupObject, "Field" + i);
            // The final index alone gets the last-day type; with 7 fields that is Field(6).
            QivDailyRewardUiDayBase field = i == fields - 1 ? f.AddComponent<QivDailyRewardUiLastDayField>() : f.AddComponent<QivDailyRewardUiDayField>();
            field._visual._image = Child(f, "Image").AddComponent<Image>();
            field._visual._dayValue = Child(f, "Day").AddComponent<Text>();
            field._visual._amount = Child(f, "Amount").AddComponent<Text>();
            field._visual.LockedContainer.List.Add(Child(f, "Locked"));
            field._visual.CollectableContainer.List.Add(Child(f, "Collectable"));
            field._visual.CollectedContainer.List.Add(Child(f, "Collected"));
            if (field is QivDailyRewardUiLastDayField last)
            {
                last._mysteryBox = Child(f, "MysteryBox");
                last._tmpReach = Child(f, "Reach").AddComponent<Text>();
            }
            // The order of adding is the order of days, since the page's first day goes to index
            // 0.
            PopUp._uiFields.Add(field);
        }
        Timer = Child(root, "Timer").AddComponent<QivDailyRewardTimer>();
        Meta.RewardManager = Rewards;
        Meta.DailyRewardController = Controller;
        Controller.DailyRewardButton = Button;
        Controller.DailyRewardPopUp = PopUp;
        Controller.PopUpTimer = Timer;
    }

    private QivDailyRewardPopUp.ButtonStruct MakeButton(SceneObject parent, string name)
    {
        var container = Child(parent, name);
        // The button sits on the container itself, so hiding the container hides the button too.
        return new QivDailyRewardPopUp.ButtonStruct { Container = container, Button = container.AddComponent<Button>() };
    }

    /// <summary>Start-up as the game runs it: the meta root, then the levels-loaded event.</summary>
    public void Init()
    {
        // An exception from a controller leaves here before the levels-loaded event is raised.
        Meta.Init();
        MiniGameSystem.Managers.GameManager.AfterMiniGameLevelsLoaded?.Invoke();
    }

    public QivDailyRewardUiDayBase Field(int k) => PopUp._uiFields[k];

    /// <summary>
    /// Evaluated lazily: each enumeration asks the fields for their current status.
    /// </summary>
    public IEnumerable<QivDailyRewardUiState> States() => PopUp._uiFields.Select(f => f.GetStatus());

    /// <summary>Claims directly, as the claim button does.</summary>
    public void Claim() => PopUp.ClaimButtonClicked();

    /// <summary>
    /// Replaces the saved claims with one JSON list in the order given; no dates give an empty
    /// list. May 1 at noon is written as "2024-05-01T12:00:00", without fractions of a second. The
    /// invariant culture keeps the colons and the Gregorian year under any thread culture.
    /// </summary>
    public static void StoreClaims(params DateTime[] dates)
    {
        string list = string.Join(",", dates.Select(d => "\"" + d.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "\""));
        Platform.Storage.Preferences.SetString(QivDailyRewardDataHandler.DAILYREWARDDATA, "{\"DailyRewardData\":{\"RewardCollectDates\":[" + list + "]}}");
    }

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>
    /// Disposes the fixture even when the caller passed it in. A test that also holds it with using
    /// disposes it twice, the rig's call coming first, so GameFixture.Dispose has to accept a
    /// second call.
    /// </summary>
    public void Dispose() => Game.Dispose();
}

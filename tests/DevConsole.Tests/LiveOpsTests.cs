/*
 * Tests the shared behaviour of the live-operations strips through subclasses that only record
 * which hook was called and with what number. BuildStrip puts both helpers and their
 * InGame_Controller on one canvas; the static AreLevelJumpButtonsEnabled switch then shows or
 * hides the two strips together. A click goes from the button through the base helper's parsing to
 * an On... hook, which adds a line to Calls. The tests step the host before using the switch, so
 * the controller has started by then.
 */
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Scene;
using Platform.UI;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class LiveOpsTests
{
    /// <summary>
    /// Overrides only the hooks, so parsing the text and attaching the button handlers remain the
    /// work of LevelOpenHelper, which is what gets tested.
    /// </summary>
    private sealed class RecordingLevels : LevelOpenHelper
    {
        public readonly List<string> Calls = new();
        protected override void OnOpenLevel(int level) => Calls.Add("level " + level);
        protected override void OnOpenNextLevel() => Calls.Add("next");
        protected override void OnOpenLastLevel() => Calls.Add("last");
    }

    /// <summary>
    /// Records amounts after ResourceHelp has parsed them; input that does not parse leaves no
    /// entry.
    /// </summary>
    private sealed class RecordingResources : ResourceHelp
    {
        public readonly List<string> Calls = new();
        protected override void OnGetCoin(int coinAmount) => Calls.Add("coins " + coinAmount);
        protected override void OnGetStar(int starAmount) => Calls.Add("stars " + starAmount);
    }

    private sealed record Strip(RecordingLevels Levels, RecordingResources Resources);

    private static Strip BuildStrip(World world)
    {
        var canvas = Ui.Canvas("LiveOps", new System.Numerics.Vector2(1080, 1920));
        var levels = canvas.sceneObject.AddComponent<RecordingLevels>();
        var resources = canvas.sceneObject.AddComponent<RecordingResources>();
        levels.ButtonContainer = Ui.Rect("LevelJump", canvas.rectTransform).sceneObject;
        levels.BtnLastLevel = Ui.Button("Back", levels.ButtonContainer.transform, "Back");
        levels.BtnNextLevel = Ui.Button("Next", levels.ButtonContainer.transform, "Next");
        levels.BtnSetLevel = Ui.Button("Go", levels.ButtonContainer.transform, "Go");
        levels.InputLevel = Ui.Add<InputField>("Level", levels.ButtonContainer.transform);
        resources.ButtonContainer = Ui.Rect("Resources", canvas.rectTransform).sceneObject;
        resources.BtnGetCoin = Ui.Button("Coins", resources.ButtonContainer.transform, "Coins");
        resources.BtnGetStar = Ui.Button("Stars", resources.ButtonContainer.transform, "Stars");
        resources.InputCoinAmount = Ui.Add<InputField>("CoinAmount", resources.ButtonContainer.transform);
        resources.InputStarAmount = Ui.Add<InputField>("StarAmount", resources.ButtonContainer.transform);
        var controller = canvas.sceneObject.AddComponent<InGame_Controller>();
        // Both helpers are assigned before the host is stepped, because the controller hides their
        // containers as it starts.
        controller._levelOpenHelper = levels;
        controller._resourceHelper = resources;
        return new Strip(levels, resources);
    }

    [Fact]
    public void BeforeTheController_GetterIsFalseAndSetterChangesNothing()
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        Assert.False(InGame_Controller.AreLevelJumpButtonsEnabled);
        InGame_Controller.AreLevelJumpButtonsEnabled = true;
        Assert.False(InGame_Controller.AreLevelJumpButtonsEnabled);
        // Two reads and one write without a controller add up to exactly one warning, and the
        // write is not remembered for later.
        Assert.Single(h.Host.Warnings);
    }

    [Fact]
    public void Start_HidesBoth_SwitchingOnTwiceKeepsOneHandler_AndContentListenersStay()
    {
        Strip? strip = null;
        using var h = new ConsoleHost(new FixedIdSource(""), buildScene: w => strip = BuildStrip(w));
        // Builds the strip here if the host has not run the buildScene callback by the time its
        // constructor returns.
        strip ??= BuildStrip(h.World);
        int contentClicks = 0;
        // Represents a listener that belongs to the scene's content and not to the helper, added
        // before the controller starts.
        strip.Levels.BtnNextLevel!.onClick.AddListener(() => contentClicks++);
        h.Step(2);
        Assert.False(InGame_Controller.AreLevelJumpButtonsEnabled);
        Assert.False(strip.Levels.ButtonContainer!.activeSelf);
        Assert.False(strip.Resources.ButtonContainer!.activeSelf);

        InGame_Controller.AreLevelJumpButtonsEnabled = true;
        // Setting true a second time must not attach the handler again; otherwise the single click
        // below would record "next" twice.
        InGame_Controller.AreLevelJumpButtonsEnabled = true;
        Assert.True(strip.Levels.ButtonContainer.activeSelf && strip.Resources.ButtonContainer.activeSelf);
        strip.Levels.BtnNextLevel.Click();
        Assert.Equal(["next"], strip.Levels.Calls);
        Assert.Equal(1, contentClicks);

        InGame_Controller.AreLevelJumpButtonsEnabled = false;
        Assert.False(strip.Levels.ButtonContainer.activeSelf);
        InGame_Controller.AreLevelJumpButtonsEnabled = true;
        strip.Levels.BtnNextLevel.Click();
        // The count reaches 2 only if switching off removed the helper's own handler and left the
        // content listener attached.
        Assert.Equal(2, contentClicks);
    }

    [Fact]
    public void TypedLevelsAndAmounts_AreParsedAsIntegers()
    {
        Strip? strip = null;
        using var h = new ConsoleHost(new FixedIdSource(""), buildScene: w => strip = BuildStrip(w));
        strip ??= BuildStrip(h.World);
        h.Step(2);
        InGame_Controller.AreLevelJumpButtonsEnabled = true;
        var levels = strip.Levels;
        // Five inputs give three calls: "abc" and the empty text fail to parse and reach no hook,
        // while -1 is passed on, as the base helper sets no lower limit. The typed text stays in
        // the field each time.
        foreach (var typed in new[] { "10", " 3 ", "-1", "abc", "" })
        {
            levels.InputLevel!.text = typed;
            levels.BtnSetLevel!.Click();
            Assert.Equal(typed, levels.InputLevel.text);
        }
        levels.BtnLastLevel!.Click();
        Assert.Equal(["level 10", "level 3", "level -1", "last"], levels.Calls);

        var resources = strip.Resources;
        // Unlike the level field, the amount field is emptied by every click, even when "abc"
        // produces no call. Negative amounts pass through, and 2147483647 is the largest value an
        // int can hold.
        foreach (var typed in new[] { "100", "-50", "abc", "2147483647" })
        {
            resources.InputCoinAmount!.text = typed;
            resources.BtnGetCoin!.Click();
            Assert.Equal("", resources.InputCoinAmount.text);
        }
        resources.InputStarAmount!.text = "3";
        resources.BtnGetStar!.Click();
        Assert.Equal(["coins 100", "coins -50", "coins 2147483647", "stars 3"], resources.Calls);
    }
}

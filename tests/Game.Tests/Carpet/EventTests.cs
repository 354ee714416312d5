/*
 * Checks the analytics events of the carpet game, the timer that measures durations, and the
 * values the manager saves. The tests call the event handler with a manager made by hand and read
 * back what the fixture recorded, including the order of the keys. Each test opens its own fixture
 * first, since the events, preferences and scene objects all belong to it.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Scene;
using Platform.Storage;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class EventTests
{
    private static CarpetCleaningMinigameManager Manager(string customer)
    {
        var m = new SceneObject("Carpet Mini Game").AddComponent<CarpetCleaningMinigameManager>();
        // Set by hand so that code reading the shared instance finds this manager. A later call
        // replaces it.
        CarpetCleaningMinigameManager.Instance = m;
        m.CurrentCustomerName = customer;
        return m;
    }

    [Fact]
    public void EachEventHasItsNameAndTheIndexAndTagFirst()
    {
        using var f = new CarpetFixture();
        var m = Manager("Customer01(Clone)");
        m.LevelIndex = 4;
        CustomEventHandler.UIButtonPlay(m);
        CustomEventHandler.UIButtonDone(m);
        CustomEventHandler.UIButtonNext(m);
        CustomEventHandler.UIButtonScreenshot(m);
        CustomEventHandler.UIButtonGallery(m);
        CustomEventHandler.UIButtonClaim(m);
        CustomEventHandler.StageDuration(m, 2, 12.5f);
        CustomEventHandler.LevelCompleted(m, 80f);
        // Names are compared in the order of the calls above, so index 6 below is the stage event
        // and index 7 the level event.
        Assert.Equal(["Custom_UI_Button_Play", "Custom_UI_Button_Done", "Custom_UI_Button_Next", "Custom_UI_Button_Social",
            "Custom_UI_Button_Gallery", "Custom_UI_Button_Claim", "Custom_GD_Stage_Complete", "Custom_GD_Level_Complete"],
            f.Analytics.Select(a => a.Name));
        Assert.All(f.Analytics, a =>
        {
            Assert.Equal(["LevelIndex", "LevelTag"], a.Map!.Keys.Take(2));
            Assert.Equal(4, a.Map["LevelIndex"]);
            // The seven characters of "(Clone)" are cut from the end of the customer's name to
            // form the tag.
            Assert.Equal("Customer01", a.Map["LevelTag"]);
        });
        Assert.Equal(["LevelIndex", "LevelTag", "StageIndex", "StageDuration"], f.Analytics[6].Map!.Keys);
        Assert.Equal(12.5f, f.Analytics[6].Map!["StageDuration"]);
        // The level event carries its time under the same StageDuration key as the stage event,
        // but has no StageIndex.
        Assert.Equal(["LevelIndex", "LevelTag", "StageDuration"], f.Analytics[7].Map!.Keys);
    }

    [Fact]
    public void TheFirstTouchIsSentOncePerCarpetWithItsTrailingBlank()
    {
        using var f = new CarpetFixture();
        var m = Manager("Customer07(Clone)");
        CustomEventHandler.FirstTouch(m);
        CustomEventHandler.FirstTouch(m);
        // The blank at the end is part of the event name and must stay. The second call sends
        // nothing, because the static flag is already set.
        Assert.Equal(["Custom_GD_Level_FirstTouch "], f.Analytics.Select(a => a.Name));
        CustomEventHandler.IsFirstTouch = false; // the next install
        CustomEventHandler.FirstTouch(m);
        Assert.Equal(2, f.Analytics.Count);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("Short", "")]
    [InlineData("", "")]
    [InlineData("Ab(Clone)", "Ab")]
    public void TheTagNeverThrows(string? customer, string tag)
    {
        using var f = new CarpetFixture();
        // Without a manager the index is read from this saved preference, so the null case must
        // answer 3 as well.
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, 3);
        CarpetCleaningMinigameManager? m = customer is null ? null : Manager(customer);
        CustomEventHandler.UIButtonGallery(m);
        Assert.Equal(tag, f.Analytics[0].Map!["LevelTag"]);
        Assert.Equal(3, f.Analytics[0].Map!["LevelIndex"]);
    }

    [Fact]
    public void TheTimerCountsSecondsAndStopDestroysItsCarrier()
    {
        using var f = new CarpetFixture();
        int before = f.Host.World.ObjectCount;
        var timer = new EventTimerHandler(3);
        // The constructor adds one object to the world to carry the timer, and the count must
        // return to its old value at the end.
        Assert.Equal(before + 1, f.Host.World.ObjectCount);
        timer.Tick();
        f.StepSeconds(3f);
        Assert.Equal(3f, timer.Duration, 1);
        timer.Finish(true);
        // The carrier's removal is checked after one more frame, once the destruction has gone
        // through.
        f.Step();
        Assert.False(timer.HasCarrier);
        Assert.Equal(before, f.Host.World.ObjectCount);
        timer.Stop(); // a second stop does nothing
    }

    [Fact]
    public void IndexAndDayAreSavedAtOnceAndTheFlagsAnswerAsTheCarpetGameDoes()
    {
        using var f = new CarpetFixture();
        var m = Manager("Customer01(Clone)");
        Assert.Same(m, CarpetCleaningMinigameManager.Instance);
        // With no camera set up, reading the property throws; it does not return null.
        Assert.Throws<InvalidOperationException>(() => m.MiniGameCamera);
        Assert.Equal(0, m.LevelIndex);
        Assert.Equal(0, m.Day);
        m.LevelIndex = 5;
        m.Day = 2;
        // Saved at once: the file already holds both.
        string saved = File.ReadAllText(Path.Combine(f.Host.DataFolder, PreferenceStore.FileName));
        Assert.Contains("CustomerLevelIndex", saved);
        Assert.Contains("Day", saved);
        Assert.Contains("5", saved);
        Assert.False(m.HasFailScreen);
        Assert.True(m.HideRestartButton);
        Assert.False(m.HasOwnKeyCollectionImplementation);
        Assert.False(m.HasOwnRestartSystem);
    }
}

/*
 * Checks how the level-jump buttons turn typed text or the current index into a saved index, and
 * that saving happens before the carpet screen's Next handler runs. Build wires a small carpet
 * screen to a jump strip and lets Next note the index it reads, so one list proves both the press
 * and the order. The tests seed a saved index, click, then read that list or the stored value. One
 * test leaves the carpet screen out to show that the write does not depend on it.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Storage;
using Platform.UI;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class LevelJumpTests
{
    /// <summary>
    /// NextSawIndex gains one entry per press of the carpet screen's Next, so an empty list means
    /// it was not pressed.
    /// </summary>
    private sealed record Rig(Plushmend_LevelJump Jump, List<int> NextSawIndex);

    /// <summary>The carpet screen's Next button (its handler notes the saved index it sees) and the level-jump group.</summary>
    private static Rig Build()
    {
        var canvas = Ui.Canvas("Carpet UI", new System.Numerics.Vector2(1080, 1920));
        var ui = canvas.sceneObject.AddComponent<UIManager>();
        var next = Ui.Button("Next", canvas.rectTransform, "Next");
        var nextBase = next.sceneObject.AddComponent<ButtonBase>();
        nextBase._button = next;
        ui.NextButton = nextBase;
        ui.Initialize();
        var seen = new List<int>();
        // Reads the index inside the press itself: if the jump wrote after pressing, the seeded
        // value would be noted instead of the new one.
        nextBase.Subscribe(() => seen.Add(Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0)));

        var strip = Ui.Rect("LevelJump", canvas.rectTransform);
        var jump = strip.sceneObject.AddComponent<Plushmend_LevelJump>();
        jump.ButtonContainer = strip.sceneObject;
        jump.BtnLastLevel = Ui.Button("Back", strip, "Back");
        jump.BtnNextLevel = Ui.Button("Next", strip, "Next");
        jump.BtnSetLevel = Ui.Button("Go", strip, "Go");
        jump.InputLevel = Ui.Add<InputField>("Level", strip);
        jump.Init();
        return new Rig(jump, seen);
    }

    /// <summary>
    /// The expected index is the typed level minus 2, but not below 0: 10 gives 8, 1 gives -1 and
    /// so 0, and " 3 " parses despite its spaces and gives 1.
    /// </summary>
    [Theory]
    [InlineData("10", 8)]
    [InlineData("2", 0)]
    [InlineData("1", 0)]
    [InlineData("0", 0)]
    [InlineData("-1", 0)]
    [InlineData(" 3 ", 1)]
    public void TypedLevel_WritesTheIndexThenPressesNext(string typed, int written)
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        var rig = Build();
        // The seed 5 is none of the expected indexes, so a missing write cannot pass unnoticed.
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, 5);
        rig.Jump.InputLevel!.text = typed;
        rig.Jump.BtnSetLevel!.Click();
        Assert.Equal([written], rig.NextSawIndex);
        Assert.Equal(typed, rig.Jump.InputLevel.text);
    }

    /// <summary>
    /// The two inputs fail for different reasons: "abc" is no integer, while -2 parses but lies
    /// below -1, the lowest level accepted above.
    /// </summary>
    [Theory]
    [InlineData("-2")]
    [InlineData("abc")]
    public void UnparsableOrTooLow_NeitherWritesNorPresses(string typed)
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        var rig = Build();
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, 5);
        rig.Jump.InputLevel!.text = typed;
        rig.Jump.BtnSetLevel!.Click();
        Assert.Empty(rig.NextSawIndex);
        Assert.Equal(5, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Back_WritesTwoLess_AndNextOnlyPresses(int index, int written)
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        var rig = Build();
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, index);
        rig.Jump.BtnLastLevel!.Click();
        rig.Jump.BtnNextLevel!.Click();
        // Back saves the index minus 2, floored at 0, and presses Next; the strip's own Next then
        // presses without writing, so the same index is noted twice. From 5 that is 3 and 3.
        Assert.Equal([written, written], rig.NextSawIndex);
    }

    [Fact]
    public void WithoutTheCarpetScreen_TheIndexIsStillWritten()
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        // No UIManager is made here, so there is no carpet Next button to press, and Init must
        // also accept that the container, Back and Next are unset. The typed 7 still has to be
        // saved as 7 - 2 = 5.
        var strip = Ui.Rect("LevelJump", Ui.Canvas("c", new System.Numerics.Vector2(1080, 1920)).rectTransform);
        var jump = strip.sceneObject.AddComponent<Plushmend_LevelJump>();
        jump.BtnSetLevel = Ui.Button("Go", strip, "Go");
        jump.InputLevel = Ui.Add<InputField>("Level", strip);
        jump.Init();
        jump.InputLevel.text = "7";
        jump.BtnSetLevel.Click();
        Assert.Equal(5, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
    }
}

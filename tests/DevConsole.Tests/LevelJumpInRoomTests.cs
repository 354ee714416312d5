/*
 * Plays the same level jump two ways and compares what the room shows. The first run types a level
 * into the jump strip, presses Go and records bubble, day and served count; the second run starts
 * a new game on the same folder and must show the same three values. That folder is all that
 * passes between the runs, and the first host is disposed before the second opens it. Shown reads
 * both runs, so the tuples compare directly.
 */
using Game.Testing;
using General.Customer.Scripts;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Storage;

namespace DevConsole.Tests;

/// <summary>A live-operations level jump made in the room, compared with a restart on the same data folder.</summary>
[Collection("engine")]
public sealed class LevelJumpInRoomTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "devconsole-jump-room-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Swallows IOException alone, so a file still held open, or a folder that was never
        // created, does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the room shows once its customer waits: the speech bubble, the day and the top bar's served count.</summary>
    private static (string Story, string Day, string Served) Shown(ConsoleHost h, CustomerBot bot)
    {
        var ui = bot.Room.UIController!;
        // An active button is not enough: it must also have grown past 0.6, or the room would be
        // read while Play is still appearing.
        Assert.True(bot.WaitFor(() => ui._playButton!.sceneObject.activeInHierarchy && ui._playButton.transform.localScale.X > 0.6f, 12f), "Play never came up");
        h.Host.StepSeconds(2f);
        var served = GameManager.UIManager!.FindPanelUI<GamePanelUI>(PanelTypes.GamePanel)!._levelText!.text;
        return (ui.BubbleText, ui._levelText!.text, served);
    }

    [Fact]
    public void A_jump_in_the_room_shows_the_customer_a_restart_would_show()
    {
        (string, string, string) afterJump;
        using (var h = GameLiveOpsTests.StartGame(_folder))
        {
            var bot = new CustomerBot(h.Host);
            var levels = (Plushmend_LevelJump)h.World.FindObjectOfType<InGame_Controller>(includeInactive: true)!._levelOpenHelper!;
            h.TapCorner(); // closes the console
            MiniGameSystem.GameData.GameConfig.SetUseVIP(false);
            InGame_Controller.AreLevelJumpButtonsEnabled = true;
            var before = Shown(h, bot);
            bot.CloseDailyRewardPopUp();
            levels.InputLevel!.text = "8";
            bot.Click(levels.BtnSetLevel!);
            // Typing 8 has to leave 6 saved, two less than typed, checked before waiting for the
            // next customer.
            Assert.Equal(6, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0)); // past the VIP customer at 5
            afterJump = Shown(h, bot);
            // Guards the last comparison: a jump that did nothing would also match a restart.
            Assert.NotEqual(before.Story, afterJump.Item1);
            Assert.False(CustomerRoomManager.Instance!.CurrentCarpetCleaningSystem!.sceneObject.activeInHierarchy);
            // One active customer besides the preview means the jump did not leave the earlier
            // customer standing beside the new one.
            Assert.Single(h.World.FindObjectsOfType<Customer>(), c => c.sceneObject.activeInHierarchy && !ReferenceEquals(c, CustomerRoomManager.Instance.CustomerManager.previewCustomer));
        }
        using (var h = GameLiveOpsTests.StartGame(_folder))
        {
            var bot = new CustomerBot(h.Host);
            MiniGameSystem.GameData.GameConfig.SetUseVIP(false);
            Assert.Equal(afterJump, Shown(h, bot));
        }
    }
}

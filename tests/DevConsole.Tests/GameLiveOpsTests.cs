/*
 * Drives the live-operations strip and the console's user-data wipe in a running game scene by
 * pressing their buttons, then reads back balances, log lines, preferences and files. StartGame
 * opens the scene with the commands panel showing; from there one corner tap closes the console,
 * and two more bring that panel back. StartJob and the bot's ClaimReceipt alternate to carry play
 * from one carpet job to the next. Console and preferences are static, so both test classes sit in
 * the "engine" collection, whose classes xUnit does not run in parallel.
 */
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.ViewElements;
using Content.Carpet;
using General.Customer.Scripts;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace DevConsole.Tests;

/// <summary>The live-operations strip of the real game scene, driven through the console and taps on the strip.</summary>
[Collection("engine")]
public sealed class GameLiveOpsTests
{
    /// <summary>
    /// Waits first for the gate to admit the tester id and then for the command rows, since callers
    /// look rows up by caption straight away. Setting the Logs panel makes the single corner tap
    /// land on the commands panel. Passing one dataFolder to two calls lets the second game start
    /// from what the first left on disk.
    /// </summary>
    internal static ConsoleHost StartGame(string? dataFolder = null)
    {
        var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList, ConsoleHost.Mode.Game, dataFolder: dataFolder);
        h.StepUntil(() => InGameConsole.IsAllowed);
        h.StepUntil(() => InGameConsoleCommandsPanel.RowsComplete);
        InGameConsoleViewManager.View!.SetActivePanel(InGameConsoleViewManager.ActivePanelTypes.Logs);
        h.TapCorner(); // shows the commands panel
        return h;
    }

    private static InGame_Controller Strip(ConsoleHost h) =>
        h.World.FindObjectOfType<InGame_Controller>(includeInactive: true) ?? throw new InvalidOperationException("The scene has no live-operations strip.");

    private static int Index => Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0);

    /// <summary>
    /// Compares the whole message. The lock is held through the count, because enumerating the list
    /// while a line is being added would fail.
    /// </summary>
    private static int LogLines(ConsoleHost h, string message)
    {
        lock (h.Host.Logs) return h.Host.Logs.Count(l => l.Message == message);
    }

    /// <summary>From the room's Play button into the carpet job (a customer's play).</summary>
    private static void StartJob(ConsoleHost h, CustomerBot bot)
    {
        // The button counts as ready only when active and scaled past 0.6. Up to four waits run,
        // and each one that times out dismisses the no-ads offer if it is showing; the extra wait
        // in the assertion covers a dismissal made in the last round.
        var play = bot.Room.UIController!._playButton!;
        // the no-ads offer opens by itself at some customers; a player says "No thanks"
        for (int i = 0; i < 4 && !bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 4f); i++)
            if (NoThanks(h) is { } noThanks) noThanks.Click();
        Assert.True(bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 1f), "the Play button never came up");
        bot.CloseDailyRewardPopUp();
        // System and rig are taken before the click, because the wait after it polls both: the
        // carpet object must be active and its gameplay initialized.
        var system = bot.Room.CurrentCarpetCleaningSystem!;
        var rig = CarpetRig.Attach(system);
        bot.Click(play);
        Assert.True(bot.WaitFor(() => system.sceneObject.activeInHierarchy && rig.Gameplay.AddressableInitialized, 3f), "the job never started");
        h.Step(10);
    }

    private static Button? NoThanks(ConsoleHost h) =>
        h.World.FindObjectsOfType<com.orvane.noads.NoThanksButton>().Select(b => b._button).FirstOrDefault(b => b is not null && b.sceneObject.activeInHierarchy);

    private static bool InPlay(CustomerBot bot) => bot.Room.CurrentCarpetCleaningSystem is { } s && s.sceneObject.activeInHierarchy;

    [Fact]
    public void Strip_IsHiddenAtStart_TheConsoleShowsIt_AndOneTapIsOneGrant()
    {
        using var h = StartGame();
        var bot = new CustomerBot(h.Host);
        var controller = Strip(h);
        Assert.Equal("LiveOps", controller.sceneObject.name);
        var levels = Assert.IsType<Plushmend_LevelJump>(controller._levelOpenHelper);
        var resources = Assert.IsType<PlushmendResource>(controller._resourceHelper);
        Assert.All(new object?[] { levels.ButtonContainer, levels.BtnLastLevel, levels.BtnNextLevel, levels.BtnSetLevel, levels.InputLevel,
            resources.ButtonContainer, resources.BtnGetCoin, resources.BtnGetStar, resources.InputCoinAmount, resources.InputStarAmount }, Assert.NotNull);
        Assert.False(levels.ButtonContainer!.activeSelf);
        Assert.False(resources.ButtonContainer!.activeSelf);

        var container = CommandsPanelTests.Container(h, "Show Level Jump Buttons");
        CommandsPanelTests.ButtonIn(container, "Call Getter").Click();
        Assert.Contains("get result: False", CommandsPanelTests.Captions(container, "~text"));

        h.TapCorner(); // closes the console
        // hidden: a tap where the buttons would be reaches none of them
        int coins = MainMenu_UiCoinManager.CurrentCoinAmount;
        // The hidden field gets an amount so that a tap that reached the button would have
        // something to grant. A grant also logs the typed number, hence the log count beside the
        // balance.
        resources.InputCoinAmount!.text = "100";
        Finger.Tap(h.Host, resources.BtnGetCoin!);
        Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.Equal(0, LogLines(h, "100"));

        // switched on twice through the console's setter
        h.TapCorner();
        h.TapCorner();
        Assert.True(h.Find("~CommandsPanel")!.activeSelf);
        // Clicking the value captioned False flips the setter's argument to True. Calling the
        // setter twice with the same value must not connect the strip's buttons twice: the one tap
        // below would then give 200 coins and two log lines where 100 and one are expected.
        CommandsPanelTests.ButtonIn(container, "False").Click();
        CommandsPanelTests.ButtonIn(container, "Call Setter").Click();
        CommandsPanelTests.ButtonIn(container, "Call Setter").Click();
        h.TapCorner();
        Assert.True(InGame_Controller.AreLevelJumpButtonsEnabled);
        Assert.True(levels.ButtonContainer.activeInHierarchy && resources.ButtonContainer.activeInHierarchy);

        resources.InputCoinAmount.text = "100";
        bot.Click(resources.BtnGetCoin!);
        Assert.Equal(coins + 100, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.Equal(coins + 100, Preferences.GetInt(MainMenu_UiCoinManager.CoinKey, 0));
        Assert.Equal(1, LogLines(h, "100"));
        Assert.Equal("", resources.InputCoinAmount.text);
        h.Host.StepSeconds(1.6f);
        var label = h.World.FindObjectOfType<MainMenu_UiCoinManager>(includeInactive: true)!._coinAmountTmp!;
        Assert.Equal(MainMenu_UiCoinManager.Format(coins + 100), label.text);

        resources.InputCoinAmount.text = "-50";
        bot.Click(resources.BtnGetCoin!);
        Assert.Equal(coins + 50, MainMenu_UiCoinManager.CurrentCoinAmount);
        resources.InputCoinAmount.text = "abc"; // the integer field takes no letters
        bot.Click(resources.BtnGetCoin!);
        Assert.Equal(coins + 50, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.Equal("", resources.InputCoinAmount.text);

        int stars = MainMenu_UiStarManager.CurrentStarAmount;
        // Coins accept a negative amount (100 - 50 leaves 50 more than at the start), but stars
        // ignore it: an applied -1 would show as one star fewer after the loop.
        foreach (var typed in new[] { "0", "-1" })
        {
            resources.InputStarAmount!.text = typed;
            bot.Click(resources.BtnGetStar!);
        }
        Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
        resources.InputStarAmount!.text = "3";
        bot.Click(resources.BtnGetStar!);
        Assert.Equal(stars + 3, MainMenu_UiStarManager.CurrentStarAmount);
        Assert.Equal("", resources.InputStarAmount.text);

        // The balance is already above zero, so a plain int addition would wrap to a negative
        // number; the sum has to stop at the maximum.
        resources.InputCoinAmount.text = "2147483647";
        bot.Click(resources.BtnGetCoin!);
        Assert.Equal(int.MaxValue, MainMenu_UiCoinManager.CurrentCoinAmount);

        InGame_Controller.AreLevelJumpButtonsEnabled = false;
        Assert.False(levels.ButtonContainer.activeSelf || resources.ButtonContainer.activeSelf);
    }

    [Fact]
    public void LevelJumps_DuringACustomersPlay_LeadToTheDecidedCustomer()
    {
        using var h = StartGame();
        var bot = new CustomerBot(h.Host);
        var controller = Strip(h);
        var levels = (Plushmend_LevelJump)controller._levelOpenHelper!;
        h.TapCorner(); // closes the console
        MiniGameSystem.GameData.GameConfig.SetUseVIP(false); // a VIP customer's play starts with an ad instead of Play
        InGame_Controller.AreLevelJumpButtonsEnabled = true;

        // outside a customer's play the write happens and no customer starts
        levels.InputLevel!.text = "7";
        // Typing 7 stores 5, two below the typed number, because finishing the customer in play
        // adds the missing one; level 7 is index 6.
        bot.Click(levels.BtnSetLevel!);
        Assert.Equal(5, Index);
        h.Host.StepSeconds(1f);
        Assert.False(InPlay(bot));
        Assert.Equal("7", levels.InputLevel.text);

        // (what is typed, the index the next customer plays at)
        var jumps = new (string Typed, int Next)[] { ("10", 9), ("2", 1), ("1", 1), ("0", 1), ("-1", 1), ("3", 2) };
        // The rows follow max(typed - 2, 0) + 1: 10 gives 8 + 1 = 9 and 3 gives 1 + 1 = 2, while
        // 2, 1, 0 and -1 are all held at 0 and give 1.
        foreach (var (typed, next) in jumps)
        {
            StartJob(h, bot);
            // Declared inside the loop so that each row has its own counter; a handler left from
            // an earlier row raises that row's variable and cannot disturb this count.
            int nextClicks = 0;
            UIManager.Instance!.NextButton!.Subscribe(() => nextClicks++);
            levels.InputLevel.text = typed;
            bot.Click(levels.BtnSetLevel!);
            Assert.Equal(1, nextClicks);
            Assert.Equal(typed, levels.InputLevel.text);
            bot.ClaimReceipt();
            StartJob(h, bot);
            Assert.Equal(next, Index);
            Assert.Equal(next, CarpetCleaningMinigameManager.Instance!.LevelIndex);
            // Finishing this job as well leaves the room between customers, where the next
            // StartJob expects it. The index may move on here, since the next row's jump
            // overwrites it.
            UIManager.Instance!.NextButton!.Click(); // on to the next job (the button is still parked off screen)
            bot.ClaimReceipt();
        }

        // -1 still jumped above, but -2 is refused: index, Next button and running job stay as
        // they were. The loop below relies on that job still being in play.
        StartJob(h, bot);
        int before = Index, clicks = 0;
        UIManager.Instance!.NextButton!.Subscribe(() => clicks++);
        levels.InputLevel.text = "-2";
        bot.Click(levels.BtnSetLevel!);
        Assert.Equal((before, 0), (Index, clicks));
        Assert.True(InPlay(bot));

        // back from index 5 leads to index 4, back from 0 to 1, next moves on by one
        foreach (var (from, press, next) in new[] { (5, "Back", 4), (0, "Back", 1), (6, "Next", 7) })
        {
            // Writing the index by hand gives each row a known start. Back follows the same
            // arithmetic as a typed jump: 5 gives 3 + 1 = 4, and 0 is held at 0 and gives 1.
            Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, from);
            bot.Click(press == "Back" ? levels.BtnLastLevel! : levels.BtnNextLevel!);
            Assert.Equal(next, Index);
            bot.ClaimReceipt();
            StartJob(h, bot);
            Assert.Equal(next, Index);
        }
    }
}

/// <summary>"Delete User Data" pressed in the console of the real game, after a served customer.</summary>
[Collection("engine")]
public sealed class GameDeleteUserDataTests
{
    /// <summary>
    /// Two games run in turn on one folder: the first is played and wiped, the second must find no
    /// progress. The first host is disposed before the second starts, as they share static state
    /// and files.
    /// </summary>
    [Fact]
    public void DeleteUserData_AfterPlaying_LeavesNothingOfThePlayer_AndANewStartIsFresh()
    {
        string folder = Path.Combine(Path.GetTempPath(), "devconsole-game-wipe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string[] developerFiles = ["settings.json", "remote-config.json", "sdk-settings.json", "attribution-sim.json"];
        string[] otherPlayerFiles = ["store-owned.json", "store-owned.json.bak", "remote-config-active.json", "remote-config-active.json.bak", "prefs.json.bak"];
        try
        {
            using (var h = GameLiveOpsTests.StartGame(folder))
            {
                h.TapCorner(); // closes the console
                var bot = new CustomerBot(h.Host);
                bot.ServeOneCustomer();
                h.Host.StepSeconds(1f);
                Assert.True(MainMenu_UiCoinManager.CurrentCoinAmount > 0);
                Assert.Equal(1, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
                // The files are read directly below, so everything has to be on disk first. Player
                // data may still be on its way after the sync call, so the test polls for up to
                // five seconds until no writer is pending.
                Preferences.Save();
                com.orvane.sdk.UserData.ForceSyncSaveData();
                Assert.True(SpinWait.SpinUntil(() => !com.orvane.sdk.UserData.HasPendingWriters, 5000));
                string prefs = File.ReadAllText(Path.Combine(folder, "prefs.json"));
                Assert.Contains(MainMenu_UiCoinManager.CoinKey, prefs);
                Assert.Contains(CarpetCleaningMinigameManager.LevelIndexKey, prefs);
                Assert.True(File.Exists(Path.Combine(folder, "playerData.bin")));
                Assert.True(File.Exists(Path.Combine(folder, "0screenshot.txt")), "the served customer's photo");
                // One served customer need not produce each of these files. Missing ones are
                // planted, because the check after the wipe would prove nothing about a file that
                // had never existed.
                foreach (var f in developerFiles.Concat(otherPlayerFiles))
                    if (!File.Exists(Path.Combine(folder, f))) File.WriteAllText(Path.Combine(folder, f), "{}");

                h.TapCorner();
                h.TapCorner();
                var container = CommandsPanelTests.Container(h, "Delete User Data");
                CommandsPanelTests.ButtonIn(container, "Call").Click();
                h.Step(3);
                Assert.False(h.Host.IsRunning);
                var left = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
                // IsPlayerFile decides which names count as the player's. prefs.json is exempt
                // because it may remain without the player's keys; its text is checked below,
                // where a missing file counts as empty.
                Assert.DoesNotContain(left, f => f is not null && com.orvane.sdk.Internal.Debugging.IsPlayerFile(f) && f != "prefs.json");
                Assert.All(developerFiles, f => Assert.Contains(f, left));
                Assert.True(File.Exists(Path.Combine(folder, "InGameConsole", "Config.json")));
                // Memory is checked as well as the file, since a key surviving in memory could be
                // written out again by a later save.
                Assert.False(Preferences.HasKey(MainMenu_UiCoinManager.CoinKey) || Preferences.HasKey(CarpetCleaningMinigameManager.LevelIndexKey));
                string emptied = File.Exists(Path.Combine(folder, "prefs.json")) ? File.ReadAllText(Path.Combine(folder, "prefs.json")) : "";
                Assert.DoesNotContain(MainMenu_UiCoinManager.CoinKey, emptied);
                Assert.DoesNotContain(CarpetCleaningMinigameManager.LevelIndexKey, emptied);
            }
            using (var again = GameLiveOpsTests.StartGame(folder))
            {
                Assert.Equal(0, MainMenu_UiCoinManager.CurrentCoinAmount);
                Assert.Equal(0, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
                Assert.Equal("DAY 1", CustomerRoomManager.Instance!.UIController!._levelText!.text);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

using Game.Carpet;
using System.Globalization;
using System.Text.Json;
using com.orvane.sdk;
using Content;
using Game.Shop;
using Game.Testing;
using General.Customer.Scripts;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Testing;
using Sdk.Testing;

// Plays the shop in DATA_FOLDER headless, as the end-to-end tests do: finishes a receipt left pending, else serves
// the first customer, then prints "done". Whenever a pending receipt is on record it prints
// "receipt NUMBER TOTAL STARS" (the coins and stars it is worth), so that the crash test knows what a kill left
// unpaid. The crash test kills it with SIGKILL at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ShopCrashServer DATA_FOLDER");
    return 2;
}
using var host = new HeadlessHost(new HeadlessOptions
{
    BuildScene = FrameworkScene.Build,
    Assemblies = [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, .. Game.Testing.GameAssemblies.All, typeof(FrameworkScene).Assembly],
    LogToFile = false,
    DataFolder = args[0],
    LogLevel = LogLevel.Info,
});
var services = new ScriptedServices { InterstitialReady = false }.BindPlaceholders();
services.BindRemoteValues();
services.CompleteMediation();
OrvaneSDK.SendSDKEvent(OrvaneEvent.AppTracking.RESULTED);

string? seen = null;
int reported = 0;
host.Engine.AddStageCallback(FrameStage.AfterUpdate, 0, () =>
{
    // The receipt's worth comes from the award table, there once the configuration has loaded.
    if (ShopState.PendingReceipt is not { } text || text == seen || GameConfig.MainMenuDataController?.LevelAwards is not { Count: > 0 }) return;
    seen = text;
    if (JsonSerializer.Deserialize<PendingReceipt>(text) is not { } pending || pending.CustomerNumber == reported) return;
    reported = pending.CustomerNumber;
    var data = pending.ToReceiptData();
    int stars = ReceiptManager.GetStarCount(pending.Percentage);
    int expenses = (int)data.Expense(ConsumeType.Electricity) + (int)data.Expense(ConsumeType.Water) + (int)data.Expense(ConsumeType.Detergent);
    int total = (int)(ReceiptManager.Revenue(pending.CustomerNumber - 1, stars) - expenses);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"receipt {pending.CustomerNumber} {total} {stars}"));
});

host.Step(20);
services.CompleteRemoteConfig(false);
host.Step(30);
for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 15f; t += HeadlessHost.DefaultDelta) host.Step();
Console.WriteLine("started");
var bot = new CustomerBot(host);
var room = CustomerRoomManager.Instance ?? throw new InvalidOperationException("No customer room.");
if (bot.WaitFor(() => room.Manager!.IsShowing, 1f)) bot.ClaimReceipt();
else if (CarpetCleaningMinigameManager.SavedLevelIndex == 0) bot.ServeOneCustomer();
host.StepSeconds(2f);
Console.WriteLine("done");
return 0;

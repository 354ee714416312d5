using com.orvane.sdk;
using Platform.Storage;
using Platform.Testing;

// Writes the preference store and the player data over and over in DATA_FOLDER, each round with the next
// number, and prints "saved N" once both hold N. It starts from what the files hold, so every run after a
// kill also loads what the kill left. The crash test kills it with SIGKILL at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter DATA_FOLDER");
    return 2;
}
using var host = new HeadlessHost(new HeadlessOptions { DataFolder = args[0], RunStartup = false, LogToFile = false });
OrvaneSDK.Init();
UserData.Init();
long next = Math.Max(Preferences.GetInt("round"), UserData.Load("round", 0L)) + 1;
var padding = new string('p', 8000); // a file of some size, so that a kill can land inside a write
foreach (var warning in host.Warnings) Console.WriteLine($"warning: {warning.Message}");
Console.WriteLine($"loaded {next - 1}");
for (long round = next; ; round++)
{
    Preferences.SetInt("round", (int)round);
    Preferences.SetString("padding", padding);
    Preferences.Save();
    UserData.Save("round", round);
    UserData.Save("padding", padding);
    UserData.ForceSyncSaveData();
    Console.WriteLine($"saved {round}");
}

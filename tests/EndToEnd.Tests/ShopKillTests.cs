/*
 * Starts ShopCrashServer.dll as a child process on a round's folder, ends it at a random moment
 * and reads back what it left on disk. Run launches the child and turns its output lines into a
 * Server's fields, which the test polls through WaitFor; Check then compares prefs.json with what
 * the round remembers. A Round outlives its processes: run after run continues on the same folder
 * until the customer is fully served, so the receipt and index seen earlier stay the expected
 * values. After the last kill, one undisturbed run has to bring the remaining folder to its end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Kills the headless game (a child process serving the first customer) with SIGKILL at random moments, half of
/// them just after the served customer's receipt went on record, and checks after each kill what the data folder
/// holds: the customer served or not, the receipt paid once or not yet, its stars counted once, its card there
/// once the receipt is closed, the daily reward (claimed when its calendar opens) paid with its claim, the index
/// never back, every file whole. A run that finishes starts a new round on a
/// fresh folder. CARPETSHOP_SHOP_KILLS sets the number of kills (more for a long run by hand).
/// </summary>
public sealed class ShopKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "carpetshop-shopkill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// What one child process has printed so far. The output callback in Run fills it on another
    /// thread under Gate while the test polls it.
    /// </summary>
    private sealed class Server
    {
        public readonly object Gate = new();
        public bool Started, Done;
        public DateTime? ReceiptAt;
        public (int Coins, int Stars)? Receipt;
    }

    /// <summary>What one round's folder is worth: the receipt's coins and stars once a run has reported them.</summary>
    private sealed class Round
    {
        public string Folder = "";
        /// <summary>
        /// Kept across kills, because the process that reported the receipt may be dead by the time
        /// a later one pays it.
        /// </summary>
        public (int Coins, int Stars)? Receipt;
        /// <summary>
        /// The highest index seen in this folder; Check fails on a lower one.
        /// </summary>
        public int Index;
    }

    [Fact]
    public void Killing_the_game_while_it_serves_a_customer_never_loses_or_doubles_the_customers_reward()
    {
        // Process.Kill sends SIGKILL on Unix; on other systems the test returns here and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A missing, unreadable, zero or negative setting gives 6 kills.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CARPETSHOP_SHOP_KILLS"), out int n) && n > 0 ? n : 6;
        int seed = Environment.TickCount;
        // The seed is printed in the messages, so the same choices and delays can be drawn again,
        // although the child's own timing still varies.
        var random = new Random(seed);
        var round = NewRound(1);
        int rounds = 1, killsAfterReceipt = 0, finished = 0;
        var clock = Stopwatch.StartNew();
        for (int kill = 1; kill <= kills; kill++)
        {
            string context = $"kill {kill} of {kills} (seed {seed})";
            bool afterReceipt = random.Next(2) == 0;
            var server = Run(round.Folder, out var process);
            try
            {
                // The delay counts from the child's "started" line, which keeps the runtime's
                // start-up out of it. A child that has already exited ends the wait too, and its
                // folder is checked like the others.
                WaitFor(() => server.Started || process.HasExited, context, 60);
                if (afterReceipt) WaitFor(() => server.ReceiptAt is not null || server.Done || process.HasExited, context, 60);
                // The upper bounds are exclusive: 0 to 299 ms after the receipt, to hit the
                // payment steps, or 0 to 4499 ms after the start.
                Thread.Sleep(afterReceipt ? random.Next(0, 300) : random.Next(0, 4500));
                if (!process.HasExited) process.Kill();
                // Without a time limit this also waits until the redirected output is read to its
                // end, so a receipt line printed just before the kill is parsed before the fields
                // are read below.
                process.WaitForExit();
            }
            finally { process.Dispose(); }
            lock (server.Gate)
            {
                // A run that reported no receipt leaves the one from an earlier run on this folder
                // in place.
                if (server.Receipt is { } r) round.Receipt = r;
                if (afterReceipt && server.ReceiptAt is not null) killsAfterReceipt++;
            }
            bool complete = Check(round, context);
            if (complete)
            {
                finished++;
                // A served customer leaves nothing more to interrupt. The new Round also drops the
                // old receipt and sets the index back to 0, so the old values are not expected of
                // the new folder.
                round = NewRound(++rounds);
            }
        }
        // The last round finishes without a kill.
        var last = Run(round.Folder, out var final);
        try
        {
            Assert.True(final.WaitForExit(120_000), "the final run did not finish");
            Assert.Equal(0, final.ExitCode);
        }
        finally { final.Dispose(); }
        lock (last.Gate) if (last.Receipt is { } r) round.Receipt = r;
        // False would mean that the kills left a folder from which the game cannot finish the
        // customer.
        Assert.True(Check(round, "the final run"), "the final run left the customer unfinished");
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s (seed {seed}): {killsAfterReceipt} after the receipt went on record, {finished} runs finished before their kill, {rounds} rounds.");
    }

    private Round NewRound(int number)
    {
        string folder = Path.Combine(_root, "round-" + number.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return new Round { Folder = folder };
    }

    /// <summary>Checks what a run left in the round's folder; true when the customer is served and its receipt closed.</summary>
    private static bool Check(Round round, string context)
    {
        foreach (string file in Directory.GetFiles(round.Folder))
        {
            string name = Path.GetFileName(file);
            // This comes before the .tmp exception, so a name with both marks still fails.
            Assert.False(name.Contains(".corrupt", StringComparison.Ordinal), $"{context}: '{name}' was moved aside");
            // A kill in the middle of a write can leave a partial temporary file, so its content
            // is not judged.
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            // An empty or cut-off file fails here as well, since neither is valid JSON. Subfolders
            // are not visited.
            try { using var _ = JsonDocument.Parse(File.ReadAllBytes(file)); }
            catch (JsonException e) { throw new Xunit.Sdk.XunitException($"{context}: '{name}' does not parse: {e.Message}"); }
        }
        // With no prefs.json yet, the dictionary is empty and the numbers below are 0, which is
        // the valid state of a customer not yet served.
        var values = Values(Path.Combine(round.Folder, "prefs.json"));
        // Coins are summed over both keys, so a reward counts wherever it lies, and one present in
        // both shows up as doubled.
        int index = Int(values, "CustomerLevelIndex"), coins = Int(values, "MainMenu_CurrentCoinAmount") + Int(values, "Total");
        int stars = Int(values, "MainMenu_CurrentStarAmount"), day = Int(values, "Day");
        // The calendar opens at a start once a day is due; the bot claims it before Play.
        int claims = values.TryGetValue("DAILYREWARD_DATA", out var daily)
            ? JsonDocument.Parse(daily.GetString()!).RootElement.GetProperty("DailyRewardData").TryGetProperty("RewardCollectDates", out var dates) ? dates.GetArrayLength() : 0
            : 0;
        Assert.InRange(claims, 0, 1);
        // Takes the daily reward out, so that only the receipt's coins remain. A claim recorded
        // without its payment makes the sum too low, and a payment without its claim too high;
        // both fail below.
        coins -= claims * DayOneCoins;
        int cards = values.TryGetValue("GallerySave", out var gallery) ? JsonDocument.Parse(gallery.GetString()!).RootElement.GetProperty("cards").GetArrayLength() : 0;
        JsonElement? pending = values.TryGetValue("PendingReceipt", out var p) ? JsonDocument.Parse(p.GetString()!).RootElement : null;
        string state = $"{context}: index {index}, day {day}, {claims} daily claims, {coins} coins besides them, {stars} stars, {cards} cards, pending {(pending is { } pr ? pr.GetRawText() : "none")}";

        Assert.True(index >= round.Index, $"{state}: the index went back from {round.Index}");
        round.Index = index;
        Assert.InRange(index, 0, 1);
        // Day and index must agree at whatever moment the kill came, so saving one without the
        // other fails.
        Assert.True(day == index, state);
        if (index == 0)
        {
            Assert.True(coins == 0 && stars == 0 && cards == 0 && pending is null, state);
            return false;
        }
        // Served, but the receipt is still open: stars may be credited in part, coins only all or
        // nothing. With StarsCredited at 2 of 3, exactly 2 stars must be there.
        if (pending is { } record)
        {
            Assert.True(record.GetProperty("CustomerNumber").GetInt32() == 1, state);
            Assert.True(cards == 0, state);
            Assert.True(stars == record.GetProperty("StarsCredited").GetInt32(), $"{state}: the stars on record differ from the stars credited");
            if (record.GetProperty("CoinsCredited").GetBoolean())
            {
                // Without a reported worth the paid amount could not be compared, so this fails
                // instead of passing unchecked.
                var receipt = round.Receipt ?? throw new Xunit.Sdk.XunitException($"{state}: a paid receipt that no run reported");
                Assert.True(coins == receipt.Coins && stars == receipt.Stars, $"{state}: the receipt is worth {receipt}");
            }
            else Assert.True(coins == 0, $"{state}: coins paid for a receipt not marked paid");
            return false;
        }
        var worth = round.Receipt ?? throw new Xunit.Sdk.XunitException($"{state}: a served customer whose receipt no run reported");
        Assert.True(coins == worth.Coins && stars == worth.Stars, $"{state}: the receipt is worth {worth}");
        Assert.True(cards == 1, $"{state}: the card is missing or doubled");
        return true;
    }

    /// <summary>
    /// Read from the game's own default reward table, so the expected amount follows a change
    /// there.
    /// </summary>
    private static readonly int DayOneCoins = JsonDocument.Parse(Tamblo.Zar.MetaContent.DailyReward.QivDailyRewardItemsInitializer.DefaultItemsData)
        .RootElement.GetProperty("DailyRewardItems")[0].GetProperty("Amount").GetInt32();

    /// <summary>
    /// Returns the entries under "values" by key. Each element is cloned because the document that
    /// owns it is disposed on return.
    /// </summary>
    private static Dictionary<string, JsonElement> Values(string prefs)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!File.Exists(prefs)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        foreach (var entry in doc.RootElement.GetProperty("values").EnumerateObject())
            values[entry.Name] = entry.Value.GetProperty("value").Clone();
        return values;
    }

    private static int Int(Dictionary<string, JsonElement> values, string key) => values.TryGetValue(key, out var v) ? v.GetInt32() : 0;

    private static Server Run(string folder, out Process process)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "ShopCrashServer.dll");
        // Prefers the dotnet host named by the environment; when that is unset or empty, "dotnet"
        // is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
        var server = new Server();
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line) return;
            lock (server.Gate)
            {
                if (line == "started") server.Started = true;
                else if (line == "done") server.Done = true;
                else if (line.StartsWith("receipt ", StringComparison.Ordinal))
                {
                    // For "receipt 1 25 3" the parts at 2 and 3 give 25 coins and 3 stars; the
                    // part at 1 is not read.
                    string[] parts = line.Split(' ');
                    server.Receipt = (int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
                    server.ReceiptAt = DateTime.UtcNow;
                }
            }
        };
        // The error stream is read and dropped, since a full pipe that nobody reads would block
        // the child.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>
    /// Polls about every millisecond. The condition is tested before the deadline, so one that
    /// already holds passes at once.
    /// </summary>
    private static void WaitFor(Func<bool> done, string context, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"{context}: the game did not get there within {seconds} s");
            Thread.Sleep(1);
        }
    }
}

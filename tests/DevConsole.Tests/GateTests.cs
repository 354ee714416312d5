/*
 * Checks the gate that decides from an advertising id whether the in-game console opens. The usual
 * path is to give ConsoleHost an id source and a list of SHA-256 digests, step until
 * InGameConsole.IsDecided, and then look for the built view or, through AssertDenied, for its
 * absence. Unreadable or empty lists, a throwing source and a silent one must all end in denial.
 * Console state is static, so the class belongs to the "engine" collection, which xUnit does not
 * run in parallel with itself; EnginesInARow covers starts that follow one another without a
 * reset.
 */
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.Extensions;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.AdvertisingId;
using Platform.Testing;
using Platform.UI;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class GateTests
{
    [Fact]
    public void Sha256_WritesLowercaseHexOfUtf8()
    {
        // This is the well-known SHA-256 test digest of "abc". The lower case matters as much as
        // the value, because the gate does not accept an upper-case digest from the list.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "abc".Sha256());
    }

    [Fact]
    public void AllowedId_BuildsTheViewOnceAndDrainsTheQueue()
    {
        using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList);
        h.StepUntil(() => InGameConsole.IsDecided);
        Assert.True(InGameConsole.IsAllowed);
        // The root object exists after a denial too, so finding it proves nothing; the Canvas on
        // it is what tells an admitted console from a denied one.
        var host = h.Find("~InGameConsole")!;
        Assert.NotNull(host.GetComponent<Canvas>());
        Assert.Single(h.FindAll("~_switchingButton"));
        Assert.Single(h.FindAll("~LogsPanel"));
        Assert.Single(h.FindAll("~CommandsPanel"));
        bool ran = false;
        InGameConsole.RunOnMainThread(() => ran = true);
        h.Step(2);
        Assert.True(ran);
    }

    public static TheoryData<string, string> DeniedIds => new()
    {
        { "upper-case digest only", "upper" },
        { "empty id, even with the empty text's digest listed", "empty" },
    };

    [Theory]
    [InlineData("upper")]
    [InlineData("empty")]
    [InlineData("unlisted")]
    public void DeniedIds_ShowNoConsole(string which)
    {
        // Each case isolates one cause. "upper" keeps the tester's id and changes only the letter
        // case of its digest, so a case-insensitive comparison would wrongly admit it; "unlisted"
        // keeps the working list and changes the id.
        string id = which switch { "empty" => "", "unlisted" => "someone-else", _ => ConsoleHost.TesterId };
        string[] list = which switch
        {
            "upper" => [ConsoleHost.TesterId.Sha256().ToUpperInvariant()],
            "empty" => ["".Sha256(), ConsoleHost.TesterId.Sha256()],
            _ => ConsoleHost.TesterList,
        };
        using var h = new ConsoleHost(new FixedIdSource(id), list);
        h.StepUntil(() => InGameConsole.IsDecided);
        AssertDenied(h);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"_hashedIDFAs\": []}")]
    [InlineData("not json")]
    [InlineData("{\"_hashedIDFAs\": 5}")]
    [InlineData("{\"_hashedIDFAs\": [1, 2]}")]
    [InlineData("big")]
    public void UnreadableOrEmptyLists_Deny(string? content)
    {
        using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId));
        if (content is not null)
        {
            Directory.CreateDirectory(Path.Combine(h.DataFolder, "InGameConsole"));
            // The "big" text is valid JSON and does list the tester, so only its size can cause
            // the refusal: the padding alone is 100 * 1024 = 102,400 characters. The file is
            // written before the first step so that it is there when the gate reads the list.
            string text = content == "big"
                ? "{\"_hashedIDFAs\": [\"" + ConsoleHost.TesterId.Sha256() + "\"], \"pad\": \"" + new string('x', 100 * 1024) + "\"}"
                : content;
            File.WriteAllText(Path.Combine(h.DataFolder, "InGameConsole", "Config.json"), text);
        }
        h.StepUntil(() => InGameConsole.IsDecided);
        AssertDenied(h);
        // a file that was there but refused says so once; an empty list or no file is no refusal
        bool refused = content is not (null or "{\"_hashedIDFAs\": []}");
        Assert.Equal(refused ? 1 : 0, h.Host.Warnings.Count(w => w.Message.StartsWith("Console: 'InGameConsole/Config.json'", StringComparison.Ordinal)));
    }

    [Fact]
    public void DataFolderList_ReplacesTheEmptyBuiltInList()
    {
        // the full start-up registers the shipped, empty list; the data folder's file is read instead
        using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList, ConsoleHost.Mode.Full);
        Assert.Equal("{\"_hashedIDFAs\": []}", Platform.Assets.Resources.LoadText("InGameConsole/Config")?.Trim());
        h.StepUntil(() => InGameConsole.IsDecided);
        Assert.True(InGameConsole.IsAllowed);
    }

    [Fact]
    public void ShippedGame_AdmitsNobody()
    {
        // No list is passed here. The same id and mode with TesterList are admitted in the test
        // above, so the denial comes from the shipped list alone.
        using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), mode: ConsoleHost.Mode.Full);
        h.StepUntil(() => InGameConsole.IsDecided);
        AssertDenied(h);
    }

    [Fact]
    public void EnvironmentSource_AnswersTheVariableOrEmpty_AndRecordsOnlyWhetherItWasEmpty()
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        string? value = null;
        var log = SdkStandIns.Current.GetLog("advertising-id");
        var source = new EnvironmentAdvertisingIdSource(log, () => value);
        var answers = new List<string>();
        source.Request(answers.Add);
        value = " id 7 ";
        source.Request(answers.Add);
        Assert.Equal(["", " id 7 "], answers);
        var lines = log.Lines;
        // Each request writes two lines, so the answers stand at indexes 1 and 3. The value is
        // read anew for each request and handed on with its spaces, while the log keeps only the
        // empty flag.
        Assert.Equal(4, lines.Count);
        Assert.Contains("\"op\":\"Answered\",\"empty\":true", lines[1]);
        Assert.Contains("\"op\":\"Answered\",\"empty\":false", lines[3]);
        Assert.DoesNotContain(lines, l => l.Contains("id 7"));
    }

    /// <summary>
    /// Engines in a row in one process, as the game's test runs start them: the console is not reset in
    /// between, each engine's console starts over the one before.
    /// </summary>
    private static void EnginesInARow(params Action<HeadlessHost>[] runs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "devconsole-tests-" + Guid.NewGuid().ToString("N"));
        ConsoleHost.WriteAllowList(folder, ConsoleHost.TesterList);
        var options = new Platform.Testing.HeadlessOptions { DataFolder = folder, Assemblies = [], LogToFile = false };
        try
        {
            foreach (var run in runs)
            {
                // Declared inside the loop, so each host is disposed before the next one is
                // created, while the folder with its allow list stays for the whole row.
                using var host = new HeadlessHost(options);
                InGameConsole.StartForTests();
                run(host);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void EachEngine_AsksItsOwnStandInsSource()
    {
        static void Run(HeadlessHost host)
        {
            host.Step(3);
            Assert.True(InGameConsole.IsDecided);
            Assert.Contains(SdkStandIns.Current.GetLog("advertising-id").Lines, l => l.Contains("\"op\":\"Request\"", StringComparison.Ordinal));
        }
        EnginesInARow(Run, Run, Run);
    }

    [Fact]
    public void AnAnswerAfterItsEngineEnded_IsDroppedQuietly()
    {
        var manual = new ManualIdSource();
        Action<string>? late = null;
        EnginesInARow(
            first =>
            {
                // Replaced before the first step, because the request goes out while the engine
                // steps; the callback kept below is the proof that it did. The source is replaced
                // again before this engine ends, so that the second one does not wait on the
                // manual source.
                InGameConsole.IdSource = manual;
                first.Step(3);
                Assert.False(InGameConsole.IsDecided);
                late = manual.Callback;
                InGameConsole.IdSource = new FixedIdSource("");
            },
            second =>
            {
                // the first engine's source answers with a listed id only now
                late!(ConsoleHost.TesterId);
                // The late answer carries an id that the shared folder's list admits. Had it
                // reached the second engine, IsAllowed would be true instead of following that
                // engine's own source.
                second.Step(5);
                Assert.True(InGameConsole.IsDecided);
                Assert.False(InGameConsole.IsAllowed);
                Assert.Empty(second.Errors);
            });
        // and after every engine has ended
        late!(ConsoleHost.TesterId);
    }

    [Fact]
    public void ThrowingSource_Denies()
    {
        using var h = new ConsoleHost(new ThrowingIdSource(), ConsoleHost.TesterList);
        h.StepUntil(() => InGameConsole.IsDecided);
        AssertDenied(h);
    }

    [Fact]
    public void AnswerFromAWorkerThread_IsDecidedOnTheMainThread()
    {
        using var h = new ConsoleHost(new ThreadedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList);
        h.StepUntil(() => InGameConsole.IsDecided);
        Assert.True(InGameConsole.IsAllowed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SilentSource_IsDeniedAfterTenSecondsAndALateAnswerChangesNothing(float timeScale)
    {
        var source = new ManualIdSource();
        using var h = new ConsoleHost(source, ConsoleHost.TesterList);
        h.Step();
        Time.timeScale = timeScale;
        // The limit lies between the two checks: 9.8 seconds is still undecided, 9.8 + 0.4 = 10.2
        // is past ten. With a time scale of 0 scaled time stands still, so the row passes only if
        // the wait is measured in unscaled time.
        h.Host.StepSeconds(9.8f);
        Assert.False(InGameConsole.IsDecided);
        h.Host.StepSeconds(0.4f);
        Assert.True(InGameConsole.IsDecided);
        AssertDenied(h);
        source.Callback!(ConsoleHost.TesterId);
        h.Step(3);
        AssertDenied(h);
    }

    [Fact]
    public void TheDecisionLogsNeitherTheIdNorItsDigest()
    {
        // The first list admits the tester and the empty one denies, so both outcomes are searched
        // for the id and its digest.
        foreach (var list in new[] { ConsoleHost.TesterList, [] })
        {
            using var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), list, ConsoleHost.Mode.Full);
            h.Step(5);
            Assert.Empty(h.LogsContaining(ConsoleHost.TesterId));
            Assert.Empty(h.LogsContaining(ConsoleHost.TesterId.Sha256()));
            Assert.Empty(h.Host.Errors.Where(e => e.Level >= LogLevel.Assert).Select(e => e.Message));
        }
    }

    [Fact]
    public void DeniedPath_StopsCaptureUnderLoadAndNeverRunsQueuedWork()
    {
        using var h = new ConsoleHost(new FixedIdSource(""), ConsoleHost.TesterList);
        bool ran = false;
        // Queued before the decision, so the work is already waiting when the denial comes and has
        // to be dropped rather than run late.
        InGameConsole.RunOnMainThread(() => ran = true);
        h.StepUntil(() => InGameConsole.IsDecided);
        Thread.Sleep(20);
        // Eight threads write 500 lines each, 4,000 in all, after the denial. They are joined
        // before the count is read, so a capture that was still running would show up in it.
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) Log.Info("load " + i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        h.Step(3);
        Assert.False(ran);
        Assert.Equal(0, InGameConsole.LogCount);
        Assert.False(InGameConsole.TryGetLogItem(0, out _));
        Assert.Empty(h.Host.Errors);
    }

    [Fact]
    public void FactoryQueuedFromAWorkerThread_RunsOnceOnTheMainThread()
    {
        using var h = new ConsoleHost(new FixedIdSource(""));
        int runs = 0, threadId = 0;
        // The worker is joined before the first step, so the factory is already queued when the
        // engine runs. Steps run on the test's own thread, which makes its id the expected one; a
        // routine run in place by the worker would record a different id.
        var t = new Thread(() => InGameConsole.RunCoroutineOnMainThread(() => Routine()));
        t.Start();
        t.Join();
        h.Step(3);
        Assert.Equal(1, runs);
        Assert.Equal(Environment.CurrentManagedThreadId, threadId);

        System.Collections.IEnumerator Routine()
        {
            runs++;
            threadId = Environment.CurrentManagedThreadId;
            yield break;
        }
    }

    internal static void AssertDenied(ConsoleHost h)
    {
        Assert.False(InGameConsole.IsAllowed);
        var host = h.Find("~InGameConsole");
        Assert.NotNull(host);
        Assert.Null(host!.GetComponent<Canvas>());
        Assert.Empty(h.FindAll("~_switchingButton"));
        // Polled for up to two seconds, because the captured lines need not be gone at the very
        // moment the decision is made. Only then is reading item 0 expected to fail.
        Assert.True(SpinWait.SpinUntil(() => InGameConsole.LogCount == 0, 2000));
        Assert.False(InGameConsole.TryGetLogItem(0, out _));
    }
}

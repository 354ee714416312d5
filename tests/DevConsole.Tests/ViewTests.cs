/*
 * Tests the console's view as a user meets it: the corner button, the panels it cycles through,
 * and the log list with its details. Allowed brings up a host with an accepted tester id and a
 * built view, after which the tests log entries, settle the host and inspect rows. The list keeps
 * row objects only for the visible part, so several tests compare object identity, pool counts and
 * indexes across scrolls. Rows are 42 high, and a row's position follows from its index in the
 * buffer.
 */
using System.Numerics;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.ViewElements;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class ViewTests
{
    /// <summary>
    /// The screen size is set before waiting for permission, so the view is built for that size.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static ConsoleHost Allowed(int width = 540, int height = 960)
    {
        var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList);
        Screen.SetSize(width, height);
        h.StepUntil(() => InGameConsole.IsAllowed);
        h.Settle();
        return h;
    }

    /// <summary>
    /// Looked up afresh on each use, because every test has its own host; it throws if read before
    /// the view exists.
    /// </summary>
    private static InGameConsoleLogsPanel LogsPanel => InGameConsoleViewManager.View!.LogsPanel!;

    [Fact]
    public void Canvas_AndCornerButton_AsDecided()
    {
        using var h = Allowed(1280, 720);
        var view = InGameConsoleViewManager.View!;
        Assert.Equal(32766, view.Canvas!.sortingOrder);
        var scaler = view.sceneObject.GetComponent<CanvasScaler>()!;
        // The screen is 1280 by 720 here, so the reference resolution must be a fixed value and
        // not one taken from the screen.
        Assert.Equal(new Vector2(2436, 1125), scaler.referenceResolution);
        Assert.Equal(0.5f, scaler.matchWidthOrHeight);
        var rt = (RectTransform)view.SwitchingButton!.transform;
        Assert.Equal(new Vector2(0, 1), rt.pivot);
        Assert.Equal(new Vector2(0, 1), rt.anchorMin);
        Assert.Equal(new Vector2(90, 90), rt.sizeDelta);
        Assert.Equal(new Color(1, 1, 1, 0.05f), view.SwitchingButton.GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The cycle has three states, so the third tap has to return to both panels being closed.
    /// </summary>
    [Fact]
    public void CornerTaps_CycleLogsCommandsNone()
    {
        using var h = Allowed();
        var logs = h.Find("~LogsPanel")!;
        var commands = h.Find("~CommandsPanel")!;
        Assert.False(logs.activeSelf || commands.activeSelf);
        h.TapCorner();
        Assert.True(logs.activeSelf);
        Assert.False(commands.activeSelf);
        h.TapCorner();
        Assert.False(logs.activeSelf);
        Assert.True(commands.activeSelf);
        h.TapCorner();
        Assert.False(logs.activeSelf || commands.activeSelf);
    }

    [Fact]
    public void AnExceptionAfterTheViewIsBuilt_MarksTheButtonMagenta()
    {
        // Holds back the id until the test delivers it, which allows an exception to be logged
        // while there is still no view.
        var source = new ManualIdSource();
        using var h = new ConsoleHost(source, ConsoleHost.TesterList);
        h.Step();
        // With this left on, the first exception could end tracking and the second would never
        // reach the button.
        InGameConsoleConfig.StopAfterAnyException = false;
        Log.Exception(new InvalidOperationException("before the view"));
        source.Callback!(ConsoleHost.TesterId);
        h.StepUntil(() => InGameConsole.IsAllowed);
        h.Settle();
        var image = InGameConsoleViewManager.View!.SwitchingButton!.GetComponent<Image>()!;
        // The earlier exception is not applied to the button afterwards: it keeps its faint white
        // until a new one arrives.
        Assert.Equal(new Color(1, 1, 1, 0.05f), image.color);
        Log.Exception(new InvalidOperationException("after"));
        h.Step(2);
        Assert.Equal(new Color(1, 0, 1, 1), image.color);
    }

    [Fact]
    public void Rows_PlacedColouredAndBoldByType()
    {
        using var h = Allowed();
        Assert.DoesNotContain(h.World.FindAllNamed("~LogItem"), o => o.activeSelf);
        InGameConsoleConfig.StopAfterAnyException = false;
        Log.Info("a log");
        // An append may still be pending when the log call returns, so each is waited for before
        // the next type is logged; the checks below rely on the row order.
        Assert.True(InGameConsole.WaitForPendingAppends());
        Log.Warning("a warning");
        Assert.True(InGameConsole.WaitForPendingAppends());
        Log.Exception(new InvalidOperationException("an exception"));
        h.Settle();
        var rows = LogsPanel.VisibleLogs;
        Assert.Equal(3, rows.Count);
        // Row n sits at -42 * n, which gives 0, -42 and -84, and the background shade alternates
        // with n.
        Assert.Equal([0f, -42f, -84f], rows.Select(r => r.Behaviour.RectTransform!.anchoredPosition.Y));
        Assert.Equal([new Color(0.1f, 0.1f, 0.1f, 1), new Color(0, 0, 0, 1), new Color(0.1f, 0.1f, 0.1f, 1)],
            rows.Select(r => r.Behaviour.BackgroundImage!.color));
        Assert.Equal([Color.white, new Color(1, 0.5f, 0.3f, 1), new Color(1, 0, 1, 1)], rows.Select(r => r.Behaviour.LogText!.color));
        Assert.Equal([false, false, true], rows.Select(r => r.Behaviour.LogText!.bold));
    }

    [Fact]
    public void Virtualised_RowsFollowTheScroll()
    {
        using var h = Allowed();
        for (int i = 0; i < 200; i++) Log.Info("row " + i);
        h.Settle();
        var panel = LogsPanel;
        float height = panel.HeightOfLogsView;
        // Upper limit on row objects for 200 entries. With a view 500 high, (500 + 128) / 42 is
        // 14.95, rounded up to 15, plus 1 gives 16.
        int max = (int)MathF.Ceiling((height + 128) / 42) + 1;
        Assert.InRange(h.World.FindAllNamed("~LogItem").Count(), 1, max);
        Assert.Equal(200 * 42, panel.LogsContent.sizeDelta.Y);

        // Starts ten rows down, away from the top edge, so that a further step of 42 moves the
        // window by exactly one row.
        panel.LogsContent.anchoredPosition = new Vector2(0, 42 * 10);
        panel.UpdateScroll();
        int first = panel.VisibleLogs[0].CurrentLogIndex, last = panel.VisibleLogs[^1].CurrentLogIndex;
        // Counted before the step; equal counts afterwards show that no row was created and none
        // was left in the pool.
        int objects = h.World.FindAllNamed("~LogItem").Count(), pooled = InGameConsoleLogItemPool.PooledCount;
        panel.LogsContent.anchoredPosition = new Vector2(0, 42 * 11);
        panel.UpdateScroll();
        Assert.Equal((first + 1, last + 1), (panel.VisibleLogs[0].CurrentLogIndex, panel.VisibleLogs[^1].CurrentLogIndex));
        Assert.Equal(objects, h.World.FindAllNamed("~LogItem").Count()); // the row that left is the row that came
        Assert.Equal(pooled, InGameConsoleLogItemPool.PooledCount);
        // The indexes must also be gapless and ascending, which comparing only the first and last
        // row would not show.
        Assert.Equal(Enumerable.Range(first + 1, last - first + 1), panel.VisibleLogs.Select(r => r.CurrentLogIndex));
        // and back up again
        panel.LogsContent.anchoredPosition = new Vector2(0, 42 * 10);
        panel.UpdateScroll();
        Assert.Equal((first, last), (panel.VisibleLogs[0].CurrentLogIndex, panel.VisibleLogs[^1].CurrentLogIndex));
        // A reused row could still carry the text of its former index, so each text is checked
        // against the current one.
        Assert.All(panel.VisibleLogs, r => Assert.Equal("row " + r.CurrentLogIndex, r.Behaviour.LogText!.text));
    }

    [Fact]
    public void FullBuffer_NewEntryShiftsTheTextsInPlace()
    {
        using var h = Allowed();
        for (int i = 0; i < 200; i++) Log.Info("row " + i);
        h.Settle();
        // Copied to a list so that the rows from before the new entry can be compared with the
        // panel's later state.
        var rows = LogsPanel.VisibleLogs.ToList();
        var positions = rows.Select(r => r.Behaviour.RectTransform!.anchoredPosition).ToList();
        Log.Info("row 200");
        h.Settle();
        Assert.Equal(rows, LogsPanel.VisibleLogs);
        Assert.Equal(positions, rows.Select(r => r.Behaviour.RectTransform!.anchoredPosition));
        // The buffer holds 200 entries, so "row 200" pushes out "row 0" and index i now shows row
        // i + 1. Rows and positions stay; only the texts change.
        Assert.All(rows, r => Assert.Equal("row " + (r.CurrentLogIndex + 1), r.Behaviour.LogText!.text));
    }

    [Fact]
    public void LoweredCapacity_ReturnsRowsBeyondTheCount()
    {
        using var h = Allowed();
        for (int i = 0; i < 200; i++) Log.Info("row " + i);
        h.Settle();
        var panel = LogsPanel;
        // Scrolls to row 150, so that all rows on show lie beyond the coming limit of 50.
        panel.LogsContent.anchoredPosition = new Vector2(0, 42 * 150);
        panel.UpdateScroll();
        InGameConsoleConfig.SetMaxTrackedLogCount(50);
        // The lowered limit is checked after one more entry has gone through the buffer and the
        // panel has settled.
        Log.Info("after");
        h.Settle();
        Assert.All(panel.VisibleLogs, r => Assert.True(r.CurrentLogIndex < 50));
        // 50 rows need 50 * 42 = 2100, but the content is never shorter than the view.
        Assert.Equal(MathF.Max(panel.HeightOfLogsView, 50 * 42), panel.LogsContent.sizeDelta.Y);
        // Looks at active row objects in the whole world, so one dropped from VisibleLogs but left
        // on screen is caught too. The last valid row, 49, sits at -2058, just above the bound of
        // -2100.
        Assert.All(h.World.FindAllNamed("~LogItem").Where(o => o.activeSelf), o =>
            Assert.True(o.GetComponent<InGameConsoleLogItem.InGameConsoleLogItemBehaviour>()!.RectTransform!.anchoredPosition.Y > -50 * 42));
    }

    [Fact]
    public void TappingARow_ShowsItsDetailInItsColour()
    {
        using var h = Allowed();
        InGameConsoleConfig.StopAfterAnyException = false;
        Log.Warning("first warning");
        Assert.True(InGameConsole.WaitForPendingAppends());
        Log.Error("second error");
        h.Settle();
        // Opens the logs panel, since its rows can only be tapped while it is showing.
        h.TapCorner();
        var rows = LogsPanel.VisibleLogs;
        h.Tap(Center(rows[0].Behaviour.RectTransform!));
        var detail = LogsPanel.DetailsText;
        // A warning carries no stack text, so its size tag is empty; the error is checked only up
        // to that tag because what follows can vary.
        Assert.Equal("<b>first warning</b>\n<size=32></size>", detail.text);
        Assert.Equal(new Color(1, 0.5f, 0.3f, 1), detail.color);
        h.Tap(Center(rows[1].Behaviour.RectTransform!));
        Assert.StartsWith("<b>second error</b>\n<size=32>", detail.text);
        Assert.Equal(new Color(1, 0, 0, 1), detail.color);
    }

    /// <summary>
    /// Gives the middle of the element's world rectangle, used unchanged as the tap point, so a tap
    /// lands inside the row whatever its size.
    /// </summary>
    internal static Vector2 Center(RectTransform rt)
    {
        var r = rt.WorldRect();
        return new Vector2(r.center.X, r.center.Y);
    }
}

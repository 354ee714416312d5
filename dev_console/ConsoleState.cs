using com.Orvane.InGameConsole.ViewElements;

namespace com.Orvane.InGameConsole;

/// <summary>Resets every static of the console (tests and benchmarks; they run in the "engine" collection).</summary>
internal static class ConsoleState
{
    internal static void ResetAllForTests()
    {
        InGameConsole.ResetForTests();
        InGameConsoleConfig.ResetForTests();
        InGameConsoleViewManager.ResetForTests();
        InGameConsoleLogsPanel.ResetForTests();
        InGameConsoleLogItem.ResetForTests();
        InGameConsoleLogItemPool.ResetForTests();
        InGameConsoleCommandsPanel.ResetForTests();
        com.orvane.sdk.Internal.Debugging.ResetForTests();
        com.orvane.anrdetector.ANRDetector.ResetForTests();
    }
}

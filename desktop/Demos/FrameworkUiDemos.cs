using System.Numerics;
using Content.FrameworkUi;
using Content.FrameworkUi.Stage;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Input;

namespace Desktop.Demos;

/// <summary>
/// Demos of the framework screens, each on the framework stage (the framework root with a neutral stage mini
/// game). Keys act once start-up is done; each demo shows its keys at the bottom.
/// </summary>
public static class FrameworkUiDemos
{
    /// <summary>The game panel: 1 a gain of 25 with a praise text and flying banknotes, 2 a gain of 40 with an emoji and sparkles, 3 a loss of 10, 4 the gear.</summary>
    [DemoScene("ui-panel")]
    public static void Panel()
    {
        var stage = FrameworkStage.Build();
        stage.Keys
            .Add(KeyCode.Alpha1, () => StageKeys.Current()?.GainScore(25, [FeedbackType.TextFeedback, FeedbackType.ImageParticleFeedback]))
            .Add(KeyCode.Alpha2, () => StageKeys.Current()?.GainScore(40, [FeedbackType.EmojiFeedback, FeedbackType.ParticleFeedback]))
            .Add(KeyCode.Alpha3, () => StageKeys.Current()?.GainScore(-10, [FeedbackType.TextFeedback, FeedbackType.EmojiFeedback]))
            .Add(KeyCode.Alpha4, () => stage.Screens.PanelLayout.Settings.onClick.Invoke())
            .Caption("1 +25   2 +40   3 -10   4 settings");
    }
}

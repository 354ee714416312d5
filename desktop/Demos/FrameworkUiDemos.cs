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
    // Made once: a key press makes no array.
    private static readonly FeedbackType[] PraiseAndBanknotes = [FeedbackType.TextFeedback, FeedbackType.ImageParticleFeedback];
    private static readonly FeedbackType[] EmojiAndSparkles = [FeedbackType.EmojiFeedback, FeedbackType.ParticleFeedback];
    private static readonly FeedbackType[] BlameAndEmoji = [FeedbackType.TextFeedback, FeedbackType.EmojiFeedback];

    /// <summary>The game panel: 1 a gain of 25 with a praise text and flying banknotes, 2 a gain of 40 with an emoji and sparkles, 3 a loss of 10, 4 the gear.</summary>
    [DemoScene("ui-panel")]
    public static void Panel()
    {
        var stage = FrameworkStage.Build();
        stage.Keys
            .Add(KeyCode.Alpha1, static () => StageKeys.Current()?.GainScore(25, PraiseAndBanknotes))
            .Add(KeyCode.Alpha2, static () => StageKeys.Current()?.GainScore(40, EmojiAndSparkles))
            .Add(KeyCode.Alpha3, static () => StageKeys.Current()?.GainScore(-10, BlameAndEmoji))
            .Add(KeyCode.Alpha4, () => stage.Screens.PanelLayout.Settings.onClick.Invoke())
            .Caption("1 +25   2 +40   3 -10   4 settings");
    }
}

public static class FrameworkUiMoreDemos
{
    /// <summary>The level-end popup: F a won level (card and confetti), L a failed one, X switches to the x3 variant first.</summary>
    [DemoScene("ui-levelend")]
    public static void LevelEnd()
    {
        var stage = FrameworkStage.Build();
        stage.Keys
            .Add(KeyCode.X, () => stage.Screens.LevelEnd.Prefab = FrameworkScreens.X3Variant)
            .Caption("F won   L failed   X use the x3 card");
    }

    /// <summary>The training-day level end: F a won day with gains 25/60/10 %, L a failed day.</summary>
    [DemoScene("ui-trainingday")]
    public static void TrainingDay()
    {
        var stage = FrameworkStage.Build(new FrameworkStageOptions
        {
            LevelEndVariant = FrameworkScreens.TrainingDayVariant,
            Configure = () =>
            {
                Platform.Storage.Preferences.SetInt(AttributeLevels.BRAINLEVELKEY, 7);
                Platform.Storage.Preferences.SetInt(AttributeLevels.BRAINPERCENTAGEKEY, 40);
                Platform.Storage.Preferences.SetInt(AttributeLevels.MUSCLELEVELKEY, 2);
                Platform.Storage.Preferences.SetInt(AttributeLevels.MUSCLEPERCENTAGEKEY, 95);
                Platform.Storage.Preferences.SetInt(AttributeLevels.CHARISMALEVELKEY, 10);
                Platform.Storage.Preferences.SetInt(AttributeLevels.CHARISMAPERCENTAGEKEY, 0);
            },
        });
        stage.Keys
            .Add(KeyCode.F, () =>
            {
                StageKeys.Current()?.SetAttributeGains(new AttributeLevels(0, 0, 0, 25, 60, 10));
                StageKeys.Current()?.FinishMiniGame(true, 0f, null);
            })
            .Caption("F won day (+25/+60/+10 %)   L failed day   tap to continue");
    }

    /// <summary>The second chance: G the retry form, S the skip form.</summary>
    [DemoScene("ui-secondchance")]
    public static void SecondChance()
    {
        var stage = FrameworkStage.Build();
        stage.Keys
            .Add(KeyCode.S, () =>
            {
                GameConfig.SetUseSkipFailScreen(true);
                StageKeys.Current()?.OpenRewardedPopup(0);
            })
            .Caption("G retry form   S skip form");
    }

    /// <summary>The transitions: 1 confetti, 2 the ring, 3 the dark fade, 4 fades it out again.</summary>
    [DemoScene("ui-transitions")]
    public static void Transitions()
    {
        var stage = FrameworkStage.Build();
        stage.Keys
            .Add(KeyCode.Alpha1, () => GameManager.UIManager?.ShowTransition(TransitionParticleTypes.PrimarySetParticles))
            .Add(KeyCode.Alpha2, () => GameManager.UIManager?.ShowTransition(TransitionParticleTypes.SecondarySetParticles))
            .Add(KeyCode.Alpha3, () => GameManager.UIManager?.ShowTransition(TransitionParticleTypes.AlphaTransition))
            .Add(KeyCode.Alpha4, () => (GameManager.UIManager?.Transitions[TransitionParticleTypes.AlphaTransition] as AlphaTweenTransitionUI)?.CloseYourself())
            .Caption("1 confetti   2 ring   3 fade in   4 fade out");
    }

    /// <summary>The tutorial hand over the stage's carpet: 1 a click, 2 a drag in a loop, 3 a drag back and forth.</summary>
    [DemoScene("ui-hand")]
    public static void Hand()
    {
        var stage = FrameworkStage.Build(new FrameworkStageOptions { Configure = () => GameConfig.SetTutorialHandGames(["A"]) });
        static void Show(TutorialManager.HandActionTypes action, TutorialManager.LoopTypes loop)
        {
            if (StageKeys.Current() is not { } game) return;
            TutorialManager.ShowHand(new TutorialManager.HandMovementData(game.MiniGameCamera, action,
                new Vector3(-1.6f, 0, -0.8f), new Vector3(1.6f, 0, 0.8f), loop, 0.8f));
        }
        stage.Keys
            .Add(KeyCode.Alpha1, () => Show(TutorialManager.HandActionTypes.Click, TutorialManager.LoopTypes.None))
            .Add(KeyCode.Alpha2, () => Show(TutorialManager.HandActionTypes.Drag, TutorialManager.LoopTypes.Normal))
            .Add(KeyCode.Alpha3, () => Show(TutorialManager.HandActionTypes.Drag, TutorialManager.LoopTypes.PingPong))
            .Caption("1 click   2 drag loop   3 drag back and forth");
    }
}

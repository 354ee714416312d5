namespace MiniGameSystem.UI;

/// <summary>Kinds of score feedback shown on the game panel.</summary>
public enum FeedbackType
{
    None = 0,
    TextFeedback = 1,
    ImageParticleFeedback = 2,
    EmojiFeedback = 3,
    ParticleFeedback = 4,
}

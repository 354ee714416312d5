namespace MiniGameSystem.UI;

/// <summary>Which money a score counter shows.</summary>
public enum FeedbackHandlerType
{
    Primary = 0,
    Secondary = 1,
}

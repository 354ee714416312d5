/*
 * Holds the scene places and buttons that CustomerManager reads; customers spawn at WaitingPoint
 * or HeadOfTheLinePoint and walk to ExitPoint, and a button left null gets no listener.
 */
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace General.Customer.Scripts;

/// <summary>The scene places and buttons of the customer line.</summary>
[Platform.Scene.ClonedRecord]
public sealed class CustomerReferences
{
    public Transform? WaitingPoint;
    public Transform? HeadOfTheLinePoint;
    public Transform? ExitPoint;
    public SceneObject? TextBubble;
    public Button? PlayButton;
    public Button? PlayButtonRewarded;
    internal Button? _skipButton;
    public Text? CustomerTextBubbleText;
    public Animator? CameraAnimator;
}

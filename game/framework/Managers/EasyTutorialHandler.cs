/*
 * Shows and hides the tutorial hand for phases set up in the scene. Both show methods schedule a
 * delayed call to the TutorialManager's ShowHand and keep it in one field, so a new request
 * replaces the one still waiting. Finish cancels the waiting call and hides the hand.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using static MiniGameSystem.Managers.TutorialManager;

namespace MiniGameSystem.Managers;

/// <summary>Tutorial phases wired in the scene: each shows one hand movement between two scene objects.</summary>
public sealed class EasyTutorialHandler : Behaviour
{
    [Serializable]
    public sealed class HandMovementDataWithTransforms
    {
        public Camera? RenderingCamera;
        public HandActionTypes HandActionType;
        public Transform? FromObject;
        public Transform? ToObject;
        public LoopTypes LoopType;
        public float Time;

        /// <summary>
        /// Takes the positions as they are at this moment; both objects must be set, or this
        /// throws.
        /// </summary>
        public HandMovementData ToHandMovementData() =>
            new(RenderingCamera!, HandActionType, FromObject!.position, ToObject!.position, LoopType, Time);
    }

    internal List<HandMovementDataWithTransforms> _tutorialPhases = new();
    private Tween? _tweenWrapper;

    /// <summary>Shows phase <paramref name="index"/> after <paramref name="delay"/> seconds; its objects are read when the delay ends.</summary>
    public void ShowTutorial(int index, float delay)
    {
        _tweenWrapper?.Kill();
        _tweenWrapper = Tweens.DelayedCall(delay, () => ShowHand(_tutorialPhases[index].ToHandMovementData())).SetLink(sceneObject);
    }

    public void ShowWithCustomCamera(int index, Camera camera, float delay)
    {
        _tweenWrapper?.Kill();
        // Read now and not after the delay as in ShowTutorial, so later movement of the objects is
        // ignored.
        var data = _tutorialPhases[index].ToHandMovementData() with { RenderingCam = camera };
        _tweenWrapper = Tweens.DelayedCall(delay, () => ShowHand(data)).SetLink(sceneObject);
    }

    public void Finish()
    {
        // Without this, a call still waiting would show the hand again after it was hidden.
        _tweenWrapper?.Kill();
        _tweenWrapper = null;
        HideHand();
    }
}

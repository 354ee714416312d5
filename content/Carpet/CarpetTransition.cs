using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Assets;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// The full-screen black transition: its default clip fades to black in 0.4 s (the black-screen event), holds
/// 0.1 s and fades out by 0.9 s (the completed event); the trigger "Transition" plays the same fade without events.
/// Registered by address, built inactive; the room places it.
/// </summary>
public static class CarpetTransition
{
    public const string Address = "Carpet/Transition";

    public static readonly Template Template = new(Address, Build);

    public static void Register()
    {
        if (!Assets.IsValidAddress(Address)) Assets.Register(Template);
    }

    private static SceneObject Build()
    {
        var canvas = Ui.Canvas("Transition", new Vector2(1080, 1920), 0.5f, 100);
        canvas.ignoreSafeArea = true;
        var o = canvas.sceneObject;
        o.SetActive(false);
        var black = Ui.Image("Black", canvas.rectTransform, new Color(0f, 0f, 0f, 0f));
        Ui.Stretch(black.rectTransform);

        var fade = Clip("Fade");
        fade.AddEvent(0.4f, nameof(TransitionManager.OnScreenBlackAnimEvent));
        fade.AddEvent(0.9f, nameof(TransitionManager.OnTransitionCompleteAnimEvent));
        var controller = new AnimatorController("Transition");
        controller.AddParameter("Transition", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Fade", fade).AddTransition("Quiet").WhenTrigger("Transition");
        layer.AddState("Quiet", Clip("Quiet"));
        layer.defaultState = "Fade";

        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        var manager = o.AddComponent<TransitionManager>();
        manager._animator = animator;
        return o;
    }

    private static AnimationClip Clip(string name) => new AnimationClip(name).AddColor("Black",
        target => target.GetComponent<Image>() is { } image ? c => image.color = c : null,
        new TrackKey<Color>(0f, new Color(0f, 0f, 0f, 0f)),
        new TrackKey<Color>(0.4f, new Color(0f, 0f, 0f, 1f)),
        new TrackKey<Color>(0.5f, new Color(0f, 0f, 0f, 1f)),
        new TrackKey<Color>(0.9f, new Color(0f, 0f, 0f, 0f)));
}

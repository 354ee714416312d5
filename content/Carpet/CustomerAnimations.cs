using System.Numerics;
using General.Customer.Scripts;
using Platform.Animation;
using Platform.Tweening;

namespace Content.Carpet;

/// <summary>
/// The customers' animator: breathing while they wait ("CustomerIdle", the layer's first state), a leg-swing
/// walk on "Walk" that "Stop" settles, a small wave on "Intro", and three face idles for the preview (a head
/// tilt, a blink and a nod). Every trigger leads to its state from every state, so none is left waiting.
/// The clips animate the model's parts by name: the leg and arm pivots, "Body", "Head" and its eyes.
/// </summary>
public static class CustomerAnimations
{
    public const string IdleState = "CustomerIdle";
    public const string FaceIdle1 = Customer.FaceIdle + "1", FaceIdle2 = Customer.FaceIdle + "2";
    public const float BodyY = 1.05f, HeadY = 1.6f;

    private static AnimatorController? _controller;

    /// <summary>One controller for every model (the parts have the same names on each).</summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static TrackKey<Vector3> K(float t, Vector3 v) => new(t, v, Ease.InOutSine);
    private static TrackKey<Vector3> X(float t, float degrees) => K(t, new Vector3(degrees, 0f, 0f));
    private static TrackKey<Vector3> Z(float t, float degrees) => K(t, new Vector3(0f, 0f, degrees));
    private static TrackKey<Vector3> Y(float t, float x, float y) => K(t, new Vector3(x, y, 0f));

    private static AnimatorController Build()
    {
        var idle = new AnimationClip(IdleState, loop: true)
            .AddLocalScale("Body", K(0f, Vector3.One), K(1.5f, new Vector3(1.03f, 1.02f, 1.03f)), K(3f, Vector3.One))
            .AddLocalPosition("Head", Y(0f, 0f, HeadY), Y(1.5f, 0f, HeadY + 0.012f), Y(3f, 0f, HeadY));

        const float swing = 26f, arm = 14f, step = 0.6f;
        var walk = new AnimationClip(Customer.Walk, loop: true)
            .AddLocalEulerAngles("Leg L", X(0f, swing), X(step / 2f, -swing), X(step, swing))
            .AddLocalEulerAngles("Leg R", X(0f, -swing), X(step / 2f, swing), X(step, -swing))
            .AddLocalEulerAngles("Arm L", X(0f, -arm), X(step / 2f, arm), X(step, -arm))
            .AddLocalEulerAngles("Arm R", X(0f, arm), X(step / 2f, -arm), X(step, arm))
            .AddLocalPosition("Body", Y(0f, 0f, BodyY), Y(step / 4f, 0f, BodyY + 0.025f), Y(step / 2f, 0f, BodyY), Y(step * 0.75f, 0f, BodyY + 0.025f), Y(step, 0f, BodyY))
            .AddLocalPosition("Head", Y(0f, 0f, HeadY), Y(step / 4f, 0f, HeadY + 0.025f), Y(step / 2f, 0f, HeadY), Y(step * 0.75f, 0f, HeadY + 0.025f), Y(step, 0f, HeadY));

        const float settle = 0.25f;
        var stop = new AnimationClip(Customer.Stop)
            .AddLocalEulerAngles("Leg L", X(settle, 0f))
            .AddLocalEulerAngles("Leg R", X(settle, 0f))
            .AddLocalEulerAngles("Arm L", X(settle, 0f))
            .AddLocalEulerAngles("Arm R", X(settle, 0f))
            .AddLocalPosition("Body", Y(settle, 0f, BodyY))
            .AddLocalPosition("Head", Y(settle, 0f, HeadY));

        var wave = new AnimationClip(Customer.Intro)
            .AddLocalEulerAngles("Arm R", Z(0f, 0f), Z(0.35f, 150f), Z(0.6f, 122f), Z(0.85f, 150f), Z(1.1f, 122f), Z(1.35f, 150f), Z(1.7f, 0f))
            .AddLocalEulerAngles("Head", Z(0f, 0f), Z(0.4f, -8f), Z(1.35f, -8f), Z(1.7f, 0f));

        var tilt = new AnimationClip(Customer.FaceIdle)
            .AddLocalEulerAngles("Head", Z(0f, 0f), Z(0.5f, 14f), Z(1.1f, 14f), Z(1.6f, 0f));
        var eyesOpen = Vector3.One;
        var eyesShut = new Vector3(1f, 0.1f, 1f);
        var blink = new AnimationClip(FaceIdle1)
            .AddLocalScale("Head/Eye L", K(0f, eyesOpen), K(0.08f, eyesShut), K(0.16f, eyesOpen), K(0.32f, eyesOpen), K(0.4f, eyesShut), K(0.5f, eyesOpen))
            .AddLocalScale("Head/Eye R", K(0f, eyesOpen), K(0.08f, eyesShut), K(0.16f, eyesOpen), K(0.32f, eyesOpen), K(0.4f, eyesShut), K(0.5f, eyesOpen));
        var nod = new AnimationClip(FaceIdle2)
            .AddLocalEulerAngles("Head", X(0f, 0f), X(0.25f, 14f), X(0.5f, 0f), X(0.75f, 14f), X(1.1f, 0f));

        var controller = new AnimatorController("Customer");
        string[] triggers = [Customer.Stop, Customer.Walk, Customer.Intro, Customer.FaceIdle, FaceIdle1, FaceIdle2];
        foreach (var t in triggers) controller.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var states = new[]
        {
            layer.AddState(IdleState, idle),
            layer.AddState(Customer.Walk, walk),
            layer.AddState(Customer.Stop, stop),
            layer.AddState(Customer.Intro, wave),
            layer.AddState(Customer.FaceIdle, tilt),
            layer.AddState(FaceIdle1, blink),
            layer.AddState(FaceIdle2, nod),
        };
        foreach (var state in states)
        {
            // "Stop" before "Intro": an arrival sets both in one frame, and the walk settles before the wave.
            foreach (var t in triggers) state.AddTransition(t).WhenTrigger(t);
            if (state.name != IdleState && state.name != Customer.Walk) state.AddTransition(IdleState).AtExitTime();
        }
        return controller;
    }
}

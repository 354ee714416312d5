/*
 * Spawns customer models in a headless engine, fires animator triggers and checks the resulting
 * states and poses after a number of frames. Each test owns a ContentFixture, gets its customer
 * through Spawn and then steps the host, since states and transforms change only as frames pass.
 * Part finds a limb by its path, and Angle makes Euler angles comparable around zero.
 */
using System.Numerics;
using Content.Carpet;
using General.Customer.Scripts;
using Platform.Animation;
using Platform.Assets;
using Platform.Scene;

namespace Content.Tests;

/// <summary>The thirty customer models: their animator's states and triggers, and what the clips do to the figure.</summary>
[Collection("engine")]
public class CustomerModelTests
{
    /// <summary>
    /// Each name serves twice: the first test expects a trigger parameter and also a state on layer
    /// 0 with the same name.
    /// </summary>
    private static readonly string[] Triggers = ["Walk", "Stop", "Intro", "FaceIdle", "FaceIdle1", "FaceIdle2"];

    private static (Customer Customer, Animator Animator) Spawn(ContentFixture f, int id)
    {
        ShopCustomers.Register(new SceneObject("Templates").transform);
        f.Step(); // the randomizers leave the generic models at the end of the frame
        // Ids are padded to two digits, so id 3 looks up the prefix followed by "03".
        Assert.True(Assets.TryGet<SceneObject>(ShopCustomers.ModelPrefix + id.ToString("00"), out var model));
        var o = f.Host.World.Instantiate(model!, null, false);
        o.SetActive(true);
        var customer = o.GetComponent<Customer>()!;
        return (customer, customer._animator!);
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed part shows up by name and not as a null
    /// reference later in the test.
    /// </summary>
    private static Transform Part(Customer c, string path) => c.transform.Find(path) ?? throw new InvalidOperationException($"no part {path}");

    [Fact]
    public void Every_model_waits_breathing_with_every_trigger_defined()
    {
        using var f = new ContentFixture();
        for (int id = 0; id < ShopCustomers.Count; id++)
        {
            var (customer, animator) = Spawn(f, id);
            Assert.Same(customer.GetComponent<Animator>(), animator);
            var controller = animator.controller!;
            foreach (var t in Triggers)
            {
                Assert.Contains(controller.parameters, p => p.name == t && p.type == AnimatorControllerParameterType.Trigger);
                Assert.True(animator.HasState(0, t), $"Customer{id:00} has no state {t}");
            }
            Assert.Equal("CustomerIdle", animator.GetCurrentStateInfo(0).name);
        }
        // Checked after the loop, so a warning from any one of the models fails the test.
        Assert.Empty(f.Host.Warnings);
    }

    [Fact]
    public void A_walk_swings_the_legs_and_an_arrival_settles_waves_and_breathes_again()
    {
        using var f = new ContentFixture();
        var (customer, animator) = Spawn(f, 3);
        var legL = Part(customer, "Leg L");
        var legR = Part(customer, "Leg R");
        f.Step();
        animator.SetTrigger("Walk");
        float widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // Keeps the largest spread over 40 frames, because the legs pass each other during a
            // stride and a single frame could show them close together. Angle matters here: 10 and
            // 350 degrees are 20 apart, not 340.
            widest = MathF.Max(widest, MathF.Abs(Angle(legL.localEulerAngles.X) - Angle(legR.localEulerAngles.X)));
        }
        Assert.Equal("Walk", animator.GetCurrentStateInfo(0).name);
        Assert.True(widest > 30f, $"the legs swing {widest} degrees apart");

        // An arrival sets both in one frame: the walk settles first, then the wave, then the idle.
        animator.SetTrigger("Stop");
        animator.SetTrigger("Intro");
        f.Step();
        Assert.Equal("Stop", animator.GetCurrentStateInfo(0).name);
        // The waits add up from the arrival: the wave has begun after about 0.3 s, the arm is up
        // by about 0.7 s, and the idle is back by about 2.3 s. Changing a clip's length can move
        // these points.
        f.StepSeconds(0.3f);
        Assert.Equal("Intro", animator.GetCurrentStateInfo(0).name);
        Assert.Equal(0f, Angle(legL.localEulerAngles.X), 2);
        f.StepSeconds(0.4f);
        Assert.True(Angle(Part(customer, "Arm R").localEulerAngles.Z) > 90f, "the right arm is not raised to wave");
        f.StepSeconds(1.6f);
        Assert.Equal("CustomerIdle", animator.GetCurrentStateInfo(0).name);
        Assert.Equal(0f, Angle(Part(customer, "Arm R").localEulerAngles.Z), 2);
    }

    [Theory]
    [InlineData("FaceIdle", "Head")]
    [InlineData("FaceIdle1", "Head/Eye L")]
    [InlineData("FaceIdle2", "Head")]
    public void Each_face_idle_moves_the_face_and_returns_to_the_idle(string trigger, string part)
    {
        using var f = new ContentFixture();
        var (customer, animator) = Spawn(f, 3);
        var t = Part(customer, part);
        f.Step();
        var restRotation = t.localEulerAngles;
        var restScale = t.localScale;
        animator.SetTrigger(trigger);
        bool moved = false;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // Checked on every frame, as the part is back at rest once the clip ends. Either a
            // turn or a change of scale counts, so one test covers clips that move the face in
            // different ways.
            moved |= Vector3.Distance(t.localEulerAngles, restRotation) > 5f || Vector3.Distance(t.localScale, restScale) > 0.3f;
        }
        Assert.True(moved, $"{trigger} did not move {part}");
        f.StepSeconds(1.5f);
        Assert.Equal("CustomerIdle", animator.GetCurrentStateInfo(0).name);
    }

    [Fact]
    public void The_generic_models_draw_one_head_top_and_lower_look_and_lose_their_randomizer()
    {
        using var f = new ContentFixture();
        foreach (int id in ShopCustomers.GenericIds)
        {
            var (customer, _) = Spawn(f, id);
            f.Step();
            Assert.Null(customer.GetComponent<CustomerViewRandomizer>());
            // A part that does not exist compares as not shown, so a count of 1 means exactly one
            // of the names is both present and active.
            int Shown(params string[] names) => names.Count(n => customer.transform.Find(n)?.sceneObject.activeSelf == true);
            Assert.Equal(1, Shown("Head/Hair", "Head/Cap", "Head/Bun"));
            Assert.Equal(1, Shown("Body/Vest", "Body/Scarf"));
            Assert.Equal(1, Shown("Belt", "Skirt"));
        }
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to but not including 180, so that small turns
    /// either way lie near zero: 350 becomes 890, then 170, then -10. Exactly 180 becomes -180.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}

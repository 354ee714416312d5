/*
 * Checks how the three kinds of screen transition open and close: the particle one after its own
 * running time, the alpha one when told to, and the animated one when its clip finishes. The tests
 * fetch the transition registered in a StageRun, show it through the UI manager and step time up
 * to just before and just after the expected close.
 */
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class TransitionTests
{
    /// <summary>
    /// The cast throws when another kind of transition is registered under the type, so a wrong
    /// registration fails at once.
    /// </summary>
    private static T Transition<T>(StageRun run, TransitionParticleTypes type) where T : TransitionUI =>
        (T)GameManager.UIManager!.Transitions[type];

    [Fact]
    public void The_particle_transition_closes_after_duration_plus_longest_lifetime_also_at_time_scale_0()
    {
        using var run = new StageRun();
        var t = Transition<MinigameTransitionParticleUI>(run, TransitionParticleTypes.PrimarySetParticles);
        t._particleSystem!.duration = 1f;
        // The longest lifetime counts, not the shortest: 1 + 0.5 = 1.5 s.
        t._particleSystem.startLifetime = new Platform.Particles.MinMaxFloat(0.2f, 0.5f);
        Assert.Equal(1.5f, t.MaxParticleLifeTime, 4);
        int closed = 0;
        t.Closed += () => closed++;
        Time.timeScale = 0f;
        GameManager.UIManager!.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        Assert.True(t.MainGameObject!.activeInHierarchy);
        run.Game.Host.StepSeconds(0.7f, 0.05f);
        // Showing it again while it is open must not restart the wait: it is still open at 1.45 s
        // from the first call, closed at 1.55 s, and Closed is raised once.
        GameManager.UIManager.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        run.Game.Host.StepSeconds(0.75f, 0.05f);
        Assert.True(t.IsOpen);
        run.Game.Host.StepSeconds(0.1f, 0.05f);
        Assert.False(t.IsOpen);
        Assert.Equal(1, closed);
        Assert.False(t.ParentGameObject!.activeSelf);
        // The time scale is static, so it is set back to normal speed for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Opened_again_after_closing_by_itself_the_particle_transition_shows_for_its_full_time()
    {
        using var run = new StageRun();
        var t = Transition<MinigameTransitionParticleUI>(run, TransitionParticleTypes.PrimarySetParticles);
        float life = t.MaxParticleLifeTime;
        GameManager.UIManager!.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        run.Seconds(life + 0.1f);
        Assert.False(t.IsOpen);
        GameManager.UIManager.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        Assert.True(t.IsOpen);
        // A timer left over from the first showing would close it too early; it must still be open
        // 0.2 s before its full time.
        run.Seconds(life - 0.2f);
        Assert.True(t.IsOpen);
        run.Seconds(0.3f);
        Assert.False(t.IsOpen);
    }

    [Fact]
    public void The_alpha_transition_fades_in_stays_until_close_yourself_and_then_fades_out_and_closes()
    {
        using var run = new StageRun();
        var t = Transition<AlphaTweenTransitionUI>(run, TransitionParticleTypes.AlphaTransition);
        int shown = 0;
        t.ImageShown += () => shown++;
        GameManager.UIManager!.ShowTransition(TransitionParticleTypes.AlphaTransition);
        run.Game.Host.StepSeconds(0.15f, 0.05f);
        // Halfway through the fade the alpha is about half of 230/255, which is 0.45.
        Assert.InRange(t._image!.color.a, 0.4f, 0.5f);
        run.Game.Host.StepSeconds(0.2f, 0.05f);
        Assert.Equal(230f / 255f, t._image.color.a, 4);
        Assert.Equal(1, shown);
        // The long wait shows that it does not close on its own and that ImageShown is not raised
        // again.
        run.Seconds(3f);
        Assert.True(t.IsOpen);
        Assert.Equal(1, shown);
        t.CloseYourself();
        run.Game.Host.StepSeconds(0.35f, 0.05f);
        Assert.Equal(0f, t._image.color.a, 4);
        Assert.False(t.IsOpen);
    }

    [Fact]
    public void The_animation_transition_plays_and_closes_on_its_finish_event()
    {
        using var run = new StageRun();
        var t = Transition<TransitionAnimationUI>(run, TransitionParticleTypes.SecondarySetParticles);
        GameManager.UIManager!.ShowTransition(TransitionParticleTypes.SecondarySetParticles);
        run.Step(2);
        Assert.True(t._animator!.GetCurrentStateInfo(0).IsName("Play"));
        Assert.True(t.IsOpen);
        run.Seconds(1f);
        Assert.False(t.IsOpen);
        Assert.False(t.sceneObject.activeSelf);
    }
}

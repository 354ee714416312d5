/*
 * Pins down how a pipeline of conditions and callbacks is evaluated, by hand or once per engine
 * frame. Conditions and callbacks write their names to a shared list, so a test sees both the
 * outcome and which conditions were asked at all. Fail conditions come before success conditions,
 * and the first deciding one ends the search. Unless it is set to run repeatedly, a pipeline
 * counts as used up after one completed evaluation, and several tests probe exactly when that mark
 * takes effect.
 */
using static com.orvane.sdk.OrvaneSDK;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class PipelineTests : IDisposable
{
    private readonly SdkTestHost _sdk = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _sdk.Dispose();

    private Func<bool> Cond(string name, bool result) => () => { _calls.Add(name); return result; };

    [Fact]
    public void Success_conditions_stop_at_the_first_false_and_the_fail_callbacks_run()
    {
        Pipeline.Create()
            .AddSuccessCondition(Cond("A", true)).AddSuccessCondition(Cond("B", false)).AddSuccessCondition(Cond("C", true))
            .AddSuccessCallback(() => _calls.Add("success")).AddFailCallback(() => _calls.Add("fail"))
            .Evaluate();
        Assert.Equal("A,B,fail", string.Join(",", _calls));
    }

    [Fact]
    public void A_holding_fail_condition_skips_every_success_condition()
    {
        // F1 does not hold and F2 does, so F3 is not asked. S is not asked either, although it was
        // added first.
        Pipeline.Create()
            .AddSuccessCondition(Cond("S", true)).AddFailCondition(Cond("F1", false)).AddFailCondition(Cond("F2", true))
            .AddFailCondition(Cond("F3", true)).AddFailCallback(() => _calls.Add("fail"))
            .Evaluate();
        Assert.Equal("F1,F2,fail", string.Join(",", _calls));
    }

    [Fact]
    public void A_pipeline_without_conditions_succeeds_and_skips_null_callbacks()
    {
        Pipeline.Create().AddSuccessCallback(null).AddSuccessCallback(() => _calls.Add("ok")).Evaluate();
        Assert.Equal(["ok"], _calls);
    }

    [Fact]
    public void A_run_once_pipeline_that_failed_first_never_succeeds_later()
    {
        bool ready = false;
        var p = Pipeline.Create().AddSuccessCondition(() => ready)
            .AddSuccessCallback(() => _calls.Add("success")).AddFailCallback(() => _calls.Add("fail"));
        p.Evaluate();
        ready = true;
        // The failed first run already used the pipeline up, so the condition turning true has no
        // effect.
        p.Evaluate();
        Assert.Equal(["fail"], _calls);
    }

    [Fact]
    public void Re_evaluation_inside_a_success_callback_is_inert_but_inside_a_fail_callback_evaluates_anew()
    {
        Pipeline? p = null;
        // The lambda captures the variable, not its value, so p is assigned by the time the
        // callback runs. The nested call must find the pipeline already used up, or it would
        // recurse without end.
        p = Pipeline.Create().AddSuccessCallback(() => { _calls.Add("success"); p!.Evaluate(); });
        p.Evaluate();
        Assert.Equal(["success"], _calls);

        _calls.Clear();
        int attempts = 0;
        Pipeline? q = null;
        // The first evaluation makes attempts 1 and fails; the nested one makes it 2 and succeeds.
        // This works only if the pipeline does not yet count as used up while its fail callbacks
        // run.
        q = Pipeline.Create().AddSuccessCondition(() => ++attempts > 1)
            .AddSuccessCallback(() => _calls.Add("success"))
            .AddFailCallback(() => { _calls.Add("fail"); q!.Evaluate(); });
        q.Evaluate();
        Assert.Equal("fail,success", string.Join(",", _calls));
    }

    [Fact]
    public void A_bound_repeating_pipeline_fails_once_per_frame_until_unbound()
    {
        int fails = 0;
        var p = Pipeline.Create().AddSuccessCondition(() => false).AddFailCallback(() => fails++)
            .SetRunRepeatedly().BindEvaluationToEngineUpdate();
        _sdk.Step(5);
        Assert.Equal(5, fails);

        p.UnbindEvaluationFromEngineUpdate();
        _sdk.Step(3);
        Assert.Equal(5, fails);
    }

    [Fact]
    public void A_failing_condition_passes_out_and_leaves_the_pipeline_unevaluated()
    {
        bool throwNow = true;
        var p = Pipeline.Create().AddSuccessCondition(() => throwNow ? throw new InvalidOperationException() : true)
            .AddSuccessCallback(() => _calls.Add("success"));
        Assert.Throws<InvalidOperationException>(p.Evaluate);
        // The exception left before the evaluation was completed, so this second call still counts
        // as the first.
        throwNow = false;
        p.Evaluate();
        Assert.Equal(["success"], _calls);
    }

    [Fact]
    public void Changing_a_list_while_it_runs_is_a_failure()
    {
        Pipeline? p = null;
        // The first callback grows the list that is being walked, and the walk is expected to end
        // in an exception rather than go on over a changed list.
        p = Pipeline.Create().AddSuccessCallback(() => p!.AddSuccessCallback(() => { })).AddSuccessCallback(() => { });
        Assert.Throws<InvalidOperationException>(p.Evaluate);
    }
}

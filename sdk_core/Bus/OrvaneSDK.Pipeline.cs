/*
 * Collects conditions and callbacks through chained calls, then decides in Evaluate which callback
 * list runs. Evaluation is started by a direct call or by the engine update event once the
 * pipeline is bound. Bound pipelines are also kept in a set held through EngineLocal, which
 * BoundCount reads. Configure conditions and callbacks before the first evaluation, because in the
 * default run-once mode that evaluation is the only one that counts.
 */
using Platform.Core;

namespace com.orvane.sdk;

public static partial class OrvaneSDK
{
    /// <summary>
    /// A precondition gate: all success conditions must hold and no fail condition may; evaluated on demand
    /// or once per frame while bound to "Engine_OnUpdate". Runs once unless set to run repeatedly.
    /// </summary>
    public sealed class Pipeline
    {
        private sealed class State
        {
            public readonly HashSet<Pipeline> EventCache = new();
        }

        private static HashSet<Pipeline> _eventCache => EngineLocal<State>.Value.EventCache;

        private readonly List<Func<bool>> _successPreconditions = new();
        private readonly List<Func<string, bool>> _successStringInputPreconditions = new();
        private readonly List<Func<bool>> _failPreconditions = new();
        private readonly List<Action?> _successCallbacks = new();
        private readonly List<Action?> _failCallbacks = new();
        private bool _runOnce = true;
        private bool _evaluated;
        /// <summary>
        /// Held in a field so that binding and unbinding hand the event the same delegate.
        /// </summary>
        private readonly Action _evaluate;

        private Pipeline() => _evaluate = Evaluate;

        public static Pipeline Create() => new();

        /// <summary>
        /// Counts pipelines, not bind calls, since the set holds an instance once.
        /// </summary>
        internal static int BoundCount => _eventCache.Count;

        public Pipeline AddSuccessCondition(Func<bool> condition) { _successPreconditions.Add(condition); return this; }
        public Pipeline AddSuccessCondition(Func<string, bool> condition) { _successStringInputPreconditions.Add(condition); return this; }
        public Pipeline AddFailCondition(Func<bool> condition) { _failPreconditions.Add(condition); return this; }
        public Pipeline AddSuccessCallback(Action? callback) { _successCallbacks.Add(callback); return this; }
        public Pipeline AddFailCallback(Action? callback) { _failCallbacks.Add(callback); return this; }
        /// <summary>
        /// Does not clear _evaluated: a pipeline that has already run in repeated mode stops at its
        /// next Evaluate after this call.
        /// </summary>
        public Pipeline SetRunOnce() { _runOnce = true; return this; }
        public Pipeline SetRunRepeatedly() { _runOnce = false; return this; }

        public Pipeline BindEvaluationToEngineUpdate()
        {
            _eventCache.Add(this);
            AddListener(OrvaneEvent.Engine.ON_UPDATE, _evaluate);
            return this;
        }

        public Pipeline UnbindEvaluationFromEngineUpdate()
        {
            RemoveListener(OrvaneEvent.Engine.ON_UPDATE, _evaluate);
            _eventCache.Remove(this);
            return this;
        }

        public void Evaluate()
        {
            if (_runOnce && _evaluated) return;
            // Fail conditions come first, and one that is true means the success conditions are
            // not called at all. With no conditions of either kind the outcome is success.
            if (!CheckIfAnyFailPreconditionsTrue() && CheckIfAllSuccessPreconditionsTrue())
            {
                // Set ahead of the callbacks, so a success callback that calls Evaluate on a
                // run-once pipeline returns at once.
                _evaluated = true;
                CallSuccessCallbacks();
            }
            else
            {
                CallFailCallbacks();
                // A failed outcome uses up the single run too: conditions that turn true later are
                // not looked at unless the pipeline runs repeatedly.
                _evaluated = true;
            }
        }

        private bool CheckIfAnyFailPreconditionsTrue()
        {
            foreach (var c in _failPreconditions)
                if (c()) return true;
            return false;
        }

        private bool CheckIfAllSuccessPreconditionsTrue()
        {
            foreach (var c in _successPreconditions)
                if (!c()) return false;
            return true;
        }

        private void CallSuccessCallbacks()
        {
            // Null entries are skipped. A callback must not add to this list while it runs, as
            // changing a List during foreach throws.
            foreach (var c in _successCallbacks) c?.Invoke();
        }

        private void CallFailCallbacks()
        {
            foreach (var c in _failCallbacks) c?.Invoke();
        }
    }
}

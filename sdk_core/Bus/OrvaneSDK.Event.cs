/*
 * Delivers one bus entry to its listeners through three separate chains: callbacks without an
 * argument, with a text, and with an object. The Invoke overload picks the chain, and the other
 * two are not called. All chains share one gate, so on a trigger-once entry the first delivery of
 * whichever kind also closes the other two. Registration either appends or, when an order is
 * given, goes through Insert.
 */
namespace com.orvane.sdk;

public static partial class OrvaneSDK
{
    /// <summary>One listener entry of an (event name, filter) pair with its three chains.</summary>
    public sealed class Event
    {
        internal bool _triggerOnce;
        /// <summary>
        /// Set by each Invoke that passes the gate, even if its chain is empty or _triggerOnce is
        /// off; nothing in this class clears it.
        /// </summary>
        internal bool _triggered;
        // Chains are immutable multicast delegates: a delivery in progress keeps the list it started with,
        // and Delegate.Remove takes out the last equal occurrence (same receiver and method).
        private Action? _callbacks;
        private Action<string>? _strCallbacks;
        private Action<object>? _objCallbacks;

        internal Event() { }

        public void AddListener(Action callback, bool triggerOnce, int order)
        {
            _triggerOnce = triggerOnce;
            _callbacks = Insert(_callbacks, callback, order);
        }

        public void AddListener(Action<object> callback, bool triggerOnce, int order)
        {
            _triggerOnce = triggerOnce;
            _objCallbacks = Insert(_objCallbacks, callback, order);
        }

        public void AddListener(Action callback, bool triggerOnce)
        {
            _triggerOnce = triggerOnce;
            _callbacks += callback;
        }

        public void AddListener(Action<object> callback, bool triggerOnce)
        {
            _triggerOnce = triggerOnce;
            _objCallbacks += callback;
        }

        public void AddListener(Action<string> callback, bool triggerOnce)
        {
            _triggerOnce = triggerOnce;
            _strCallbacks += callback;
        }

        /// <summary>
        /// Leaves _triggerOnce as it stands, unlike the overloads that take the flag and overwrite
        /// it for the whole entry.
        /// </summary>
        public void AddListener(Action callback) => _callbacks += callback;
        public void AddListener(Action<string> callback) => _strCallbacks += callback;

        public void RemoveListener(Action callback) => _callbacks -= callback;
        public void RemoveListener(Action<object> callback) => _objCallbacks -= callback;
        public void RemoveListener(Action<string> callback) => _strCallbacks -= callback;

        public void Invoke()
        {
            if (_triggerOnce && _triggered) return;
            // Set before the callbacks run, so a callback that raises the same trigger-once entry
            // again stops at the gate instead of recursing.
            _triggered = true;
            _callbacks?.Invoke();
        }

        public void Invoke(string text)
        {
            if (_triggerOnce && _triggered) return;
            _triggered = true;
            _strCallbacks?.Invoke(text);
        }

        public void Invoke(object payload)
        {
            if (_triggerOnce && _triggered) return;
            _triggered = true;
            _objCallbacks?.Invoke(payload);
        }

        private static T? Insert<T>(T? chain, T callback, int order) where T : Delegate
        {
            if (chain is null) return callback;
            var list = chain.GetInvocationList();
            // An order outside the present list means "append". With [A, B, C], order 1 gives [A,
            // X, B, C], while -1 or 3 gives [A, B, C, X].
            if (order < 0 || order >= list.Length) return (T)Delegate.Combine(chain, callback);
            var rebuilt = new Delegate[list.Length + 1];
            Array.Copy(list, 0, rebuilt, 0, order);
            rebuilt[order] = callback;
            Array.Copy(list, order, rebuilt, order + 1, list.Length - order);
            return (T)Delegate.Combine(rebuilt)!;
        }
    }
}

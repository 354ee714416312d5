/*
 * Lets code call functions registered elsewhere through a text key instead of a direct reference.
 * One side stores a delegate with Bind; another calls it by key through Run, Get or SafeRun. The
 * delegate type or the argument count picks one of eight dictionaries at compile time, so a key
 * has to be called with the same shape it was bound with. The dictionaries sit in a State object
 * reached through EngineLocal, and results of Get pass through Cast on the way back.
 */
using Platform.Core;

namespace com.orvane.sdk;

public static partial class OrvaneSDK
{
    /// <summary>
    /// Functions of other modules by text key, one table per shape. Results are read back by exact type:
    /// a boxed int is not a long or a float.
    /// </summary>
    public static class FunctionBinder
    {
        /// <summary>
        /// The delegates are nullable because Bind accepts null, so a key can be present with
        /// nothing to call. Ordinal comparison makes keys case-sensitive and independent of
        /// culture.
        /// </summary>
        private sealed class State
        {
            public readonly Dictionary<string, Action?> A0 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Action<object?>?> A1 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Action<object?, object?>?> A2 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Action<object?, object?, object?>?> A3 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Func<object?>?> F0 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Func<object?, object?>?> F1 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Func<object?, object?, object?>?> F2 = new(StringComparer.Ordinal);
            public readonly Dictionary<string, Func<object?, object?, object?, object?>?> F3 = new(StringComparer.Ordinal);
        }

        /// <summary>
        /// Fetched again on each access, not cached in a field, so the tables below belong to
        /// whichever State is current at the time of the call.
        /// </summary>
        private static State S => EngineLocal<State>.Value;
        private static Dictionary<string, Action?> _action_binder00 => S.A0;
        private static Dictionary<string, Action<object?>?> _action_binder01 => S.A1;
        private static Dictionary<string, Action<object?, object?>?> _action_binder02 => S.A2;
        private static Dictionary<string, Action<object?, object?, object?>?> _action_binder03 => S.A3;
        private static Dictionary<string, Func<object?>?> _func_binder00 => S.F0;
        private static Dictionary<string, Func<object?, object?>?> _func_binder01 => S.F1;
        private static Dictionary<string, Func<object?, object?, object?>?> _func_binder02 => S.F2;
        private static Dictionary<string, Func<object?, object?, object?, object?>?> _func_binder03 => S.F3;

        private static readonly object True = true, False = false;

        /// <summary>A bool as the object a function returns, without boxing a new one on every call.</summary>
        public static object Box(bool value) => value ? True : False;

        /// <summary>
        /// The indexer overwrites: binding a key twice with the same shape keeps the later delegate
        /// and raises no error. Binding null keeps the key in its table, it does not remove it.
        /// </summary>
        public static void Bind(string key, Action? function) => _action_binder00[key] = function;
        public static void Bind(string key, Action<object?>? function) => _action_binder01[key] = function;
        public static void Bind(string key, Action<object?, object?>? function) => _action_binder02[key] = function;
        public static void Bind(string key, Action<object?, object?, object?>? function) => _action_binder03[key] = function;
        /// <summary>
        /// Functions and actions are stored apart, so one key can hold an Action and a Func at the
        /// same time without either replacing the other.
        /// </summary>
        public static void Bind(string key, Func<object?>? function) => _func_binder00[key] = function;
        public static void Bind(string key, Func<object?, object?>? function) => _func_binder01[key] = function;
        public static void Bind(string key, Func<object?, object?, object?>? function) => _func_binder02[key] = function;
        public static void Bind(string key, Func<object?, object?, object?, object?>? function) => _func_binder03[key] = function;

        // A stored null is a null-reference failure, as calling it would be.
        public static void Run(string key) => _action_binder00[key]!();
        /// <summary>
        /// A key absent from this table makes the indexer throw KeyNotFoundException, even if the
        /// key is bound with another argument count.
        /// </summary>
        public static void Run(string key, object? a) => _action_binder01[key]!(a);
        public static void Run(string key, object? a, object? b) => _action_binder02[key]!(a, b);
        public static void Run(string key, object? a, object? b, object? c) => _action_binder03[key]!(a, b, c);

        /// <summary>
        /// T has to match what the function really returned: a boxed 5 can be read with
        /// Get&lt;int&gt;, while Get&lt;long&gt; throws InvalidCastException.
        /// </summary>
        public static T Get<T>(string key) => Cast<T>(_func_binder00[key]!());
        public static T Get<T>(string key, object? a) => Cast<T>(_func_binder01[key]!(a));
        public static T Get<T>(string key, object? a, object? b) => Cast<T>(_func_binder02[key]!(a, b));
        public static T Get<T>(string key, object? a, object? b, object? c) => Cast<T>(_func_binder03[key]!(a, b, c));

        public static bool SafeRun(string key)
        {
            // The result says whether the key was present, not whether anything ran: a key bound
            // to null skips the call and still gives true. Exceptions thrown by the delegate reach
            // the caller.
            if (!_action_binder00.TryGetValue(key, out var f)) return false;
            f?.Invoke();
            return true;
        }

        public static bool SafeRun(string key, object? a)
        {
            if (!_action_binder01.TryGetValue(key, out var f)) return false;
            f?.Invoke(a);
            return true;
        }

        public static bool SafeRun(string key, object? a, object? b)
        {
            if (!_action_binder02.TryGetValue(key, out var f)) return false;
            f?.Invoke(a, b);
            return true;
        }

        public static bool SafeRun(string key, object? a, object? b, object? c)
        {
            if (!_action_binder03.TryGetValue(key, out var f)) return false;
            f?.Invoke(a, b, c);
            return true;
        }

        /// <summary>Looks at four of the eight tables only: A0, F0, F1 and F2.</summary>
        public static bool ContainsKey(string key) =>
            _action_binder00.ContainsKey(key) || _func_binder00.ContainsKey(key) ||
            _func_binder01.ContainsKey(key) || _func_binder02.ContainsKey(key);

        /// <summary>Plain cast: exact unboxing for value types (null is a null-reference failure).</summary>
        internal static T Cast<T>(object? result)
        {
            // A null result is fine for reference types and nullable value types: Get<string> and
            // Get<int?> return null. Get<int> stops here, with a message that names the requested
            // type.
            if (result is null && typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null)
                throw new NullReferenceException($"The result is null and cannot be read as {typeof(T).Name}.");
            return (T)result!;
        }
    }
}

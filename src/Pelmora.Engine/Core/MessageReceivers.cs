/*
 * Finds a component type's methods by name and wraps each one in a Receiver. Of reads the
 * process-wide cache and runs Find on a miss; Receiver.Parameter then shows which call helper
 * fits. The first call with a given argument kind builds a delegate through Build or
 * BuildObjectCall, and later calls reuse it. Lookups for the same type and name share the same
 * Receivers, so the target is passed on each call and never stored.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Pelmora.Engine;

/// <summary>
/// The methods a component has under a name, for messages sent by name (animation events, the host shell's
/// native messages): found once per type and name, most derived first, private ones of base classes included,
/// and called through delegates built once rather than by reflection per call.
/// </summary>
internal static class MessageReceivers
{
    /// <summary>
    /// DeclaredOnly makes each step of Find return just that level's methods: private base methods
    /// are reached, and inherited public ones are not listed twice.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// A name without a match is cached too, as an empty array. The arrays handed out are the
    /// cached ones, so a caller must not modify them.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>Every method named <paramref name="name"/> taking nothing or one string, int, float or class argument.</summary>
    public static Receiver[] Of(Type type, string name) => Cache.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2));

    private static Receiver[] Find(Type type, string name)
    {
        var found = new List<Receiver>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // A by-ref type reports IsValueType as false, so without the IsByRef test a ref
                // int parameter would pass as a class argument. Value types other than int and
                // float, such as bool, are left out.
                if (ps.Length == 0) found.Add(new Receiver(m, null));
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                                                                          || ps[0].ParameterType == typeof(float) || !ps[0].ParameterType.IsValueType))
                    found.Add(new Receiver(m, ps[0].ParameterType));
            }
        }

        return found.ToArray();
    }

    /// <summary>One receiving method; the call helpers take the argument in its own type (no boxing of numbers).</summary>
    internal sealed class Receiver
    {
        private readonly MethodInfo _method;
        private Action<Component>? _none;
        private Action<Component, string>? _string;
        private Action<Component, int>? _int;
        private Action<Component, float>? _float;
        private Action<Component, object>? _object;

        public Receiver(MethodInfo method, Type? parameter)
        {
            _method = method;
            Parameter = parameter;
        }

        public Type? Parameter { get; }

        public Type DeclaringType => _method.DeclaringType!;

        public void Call(Component target) => (_none ??= Build<Action<Component>>(nameof(NoArgument)))(target);

        public void Call(Component target, string argument) => (_string ??= Build<Action<Component, string>>(nameof(WithArgument), typeof(string)))(target, argument);

        public void Call(Component target, int argument) => (_int ??= Build<Action<Component, int>>(nameof(WithArgument), typeof(int)))(target, argument);

        public void Call(Component target, float argument) => (_float ??= Build<Action<Component, float>>(nameof(WithArgument), typeof(float)))(target, argument);

        public void CallWithObject(Component target, object argument) => (_object ??= BuildObjectCall())(target, argument);

        private T Build<T>(string factory, Type? argument = null) where T : Delegate
        {
            var declaring = _method.DeclaringType!;
            // An Action cannot bind a method that returns a value, and a struct or open generic
            // type cannot serve as the factories' TTarget, so these shapes go through Invoke.
            if (_method.ReturnType != typeof(void) || declaring.IsValueType || declaring.ContainsGenericParameters) return (T)Reflective(argument);
            var generic = typeof(Receiver).GetMethod(factory, BindingFlags.NonPublic | BindingFlags.Static)!;
            // For a method on a class Foo called with an int, this closes WithArgument with
            // TTarget = Foo and TArg = int. Reflection is paid here once, not on later calls.
            var made = argument is null ? generic.MakeGenericMethod(declaring) : generic.MakeGenericMethod(declaring, argument);
            return (T)made.Invoke(null, new object[] { _method })!;
        }

        private Action<Component, object> BuildObjectCall()
        {
            var declaring = _method.DeclaringType!;
            // A value-type parameter cannot meet WithObject's class constraint; the reflective
            // call unboxes it instead, so a boxed 5 reaches an int parameter.
            if (_method.ReturnType != typeof(void) || declaring.IsValueType || declaring.ContainsGenericParameters || Parameter is null || Parameter.IsValueType)
                return (c, a) => Invoke(c, new[] { a });
            var generic = typeof(Receiver).GetMethod(nameof(WithObject), BindingFlags.NonPublic | BindingFlags.Static)!;
            return (Action<Component, object>)generic.MakeGenericMethod(declaring, Parameter).Invoke(null, new object[] { _method })!;
        }

        /// <summary>Rare shapes (a receiver that returns something) keep the reflective call.</summary>
        private Delegate Reflective(Type? argument)
        {
            if (argument is null) return (Action<Component>)(c => Invoke(c, null));
            if (argument == typeof(string)) return (Action<Component, string>)((c, a) => Invoke(c, new object?[] { a }));
            if (argument == typeof(int)) return (Action<Component, int>)((c, a) => Invoke(c, new object?[] { a }));
            return (Action<Component, float>)((c, a) => Invoke(c, new object?[] { a }));
        }

        private void Invoke(Component target, object?[]? args)
        {
            // Reflection wraps whatever the method throws; rethrowing the inner exception with its
            // stack trace lets callers see the same exception as on the delegate path.
            try { _method.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
        }

        private static Action<Component> NoArgument<TTarget>(MethodInfo m) where TTarget : class
        {
            // Created without a target, the delegate takes the instance as its first argument, so
            // one delegate serves many components. The cast goes through object because C# has no
            // direct conversion from Component to TTarget.
            var call = m.CreateDelegate<Action<TTarget>>();
            return c => call((TTarget)(object)c);
        }

        private static Action<Component, TArg> WithArgument<TTarget, TArg>(MethodInfo m) where TTarget : class
        {
            var call = m.CreateDelegate<Action<TTarget, TArg>>();
            return (c, a) => call((TTarget)(object)c, a);
        }

        private static Action<Component, object> WithObject<TTarget, TArg>(MethodInfo m) where TTarget : class where TArg : class
        {
            var call = m.CreateDelegate<Action<TTarget, TArg>>();
            // An argument that is not a TArg fails here with InvalidCastException; null passes the
            // cast.
            return (c, a) => call((TTarget)(object)c, (TArg)a);
        }
    }
}

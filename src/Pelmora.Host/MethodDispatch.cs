/*
 * Resolves a call by reflection: Invoke walks the type's public methods, static ones when target
 * is null and instance ones otherwise, and calls the first whose name, argument count and
 * TryConvert results all fit. When several overloads fit, reflection order decides, not the
 * closest match.
 */
using System.Globalization;
using System.Reflection;

namespace Pelmora.Host;

/// <summary>Finds the C# method of a native method name and calls it with the bridge's boxed arguments.</summary>
internal static class MethodDispatch
{
    public static object? Invoke(Type type, object? target, string name, object?[] args)
    {
        var flags = BindingFlags.Public | (target is null ? BindingFlags.Static : BindingFlags.Instance);
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var converted = new object?[args.Length];
            var fits = true;
            // Stops at the first argument that does not fit; the array is new for each candidate,
            // so a failed attempt leaves nothing behind.
            for (var i = 0; i < ps.Length && fits; i++) fits = TryConvert(args[i], ps[i].ParameterType, out converted[i]);
            if (!fits) continue;
            try
            {
                return m.Invoke(target, converted);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Rethrows the called method's own exception with its stack trace kept, so callers
                // can catch its real type.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }

        throw new MissingMethodException($"{type.Name} has no method {name} taking {args.Length} argument(s) of these types");
    }

    private static bool TryConvert(object? value, Type to, out object? result)
    {
        result = value;
        // Null fits reference types and nullable values, but not a plain int.
        if (value is null) return !to.IsValueType || Nullable.GetUnderlyingType(to) is not null;
        if (to.IsInstanceOfType(value)) return true;
        // Java widens ints to longs and floats to doubles silently; so do we.
        if (to == typeof(long) && value is int i)
        {
            result = (long)i;
            return true;
        }

        if (to == typeof(double) && value is float or int or long)
        {
            result = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            return true;
        }

        if (to == typeof(float) && value is int n)
        {
            result = (float)n;
            return true;
        }

        return false;
    }
}

namespace Zentrel.Engine.Interop;

/// <summary>Conversions of values crossing the interop.</summary>
internal static class JavaValue
{
    /// <summary>Arguments toward the Java side: a <see cref="JavaObject"/> handle goes across as the Java object itself.</summary>
    public static object?[] ToJava(object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return Array.Empty<object?>();
        }
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            copy[i] = args[i] is JavaObject o ? o.Peer : args[i];
        }
        return copy;
    }

    /// <summary>A Java result as the type the caller asked for.</summary>
    public static T To<T>(object? raw, string context)
    {
        if (raw is null)
        {
            if (default(T) is null)
            {
                return default!;
            }
            throw new JavaException("java.lang.NullPointerException", context + " returned null for " + typeof(T).Name);
        }
        if (raw is T same)
        {
            return same;
        }
        if (typeof(T) == typeof(JavaObject))
        {
            return (T)(object)JavaObject.Wrap(raw);
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsPrimitive && raw.GetType().IsPrimitive && raw is IConvertible)
        {
            try
            {
                return (T)System.Convert.ChangeType(raw, target, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException)
            {
                // Falls through to the cast error below.
            }
        }
        throw new JavaException("java.lang.ClassCastException", context + " returned " + raw.GetType().Name + ", not " + typeof(T).Name);
    }
}

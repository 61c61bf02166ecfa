/*
 * Resolves a Java-style call to a .NET method by reflection. Invoke takes the candidates for the
 * target's type and the Java name from a shared cache, which Collect fills on first use, lets each
 * one score the arguments, and calls the best after Prepare has adapted them. JavaObject and
 * JavaProxy both come through here and differ in how errors leave: wrapped as Java errors or
 * rethrown unchanged.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Zentrel.Engine.Interop;

/// <summary>Finds and calls a method by Java name and the run-time types of the arguments, like a JNI signature would.</summary>
internal static class JavaBinder
{
    /// <summary>
    /// Keyed by run-time type and Java name, holding only method data and no targets. A name
    /// without matches is stored too, as an empty array.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Candidate[]> Cache = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> on <paramref name="target"/>. An error the method raises is rethrown as
    /// it is when <paramref name="wrapErrors"/> is false (proxies), as a <see cref="JavaException"/> otherwise.
    /// </summary>
    public static object? Invoke(object target, string methodName, object?[] args, string ownerName, bool wrapErrors)
    {
        var candidates = Cache.GetOrAdd((target.GetType(), methodName), static key => Collect(key.Type, key.Name));
        Candidate? best = null;
        int bestScore = -1;
        foreach (var c in candidates)
        {
            int score = c.Score(args);
            // Strictly greater, so on a tie the candidate collected first wins. Starting from -1
            // lets a score of 0 through, as for a method without parameters.
            if (score > bestScore)
            {
                best = c;
                bestScore = score;
            }
        }
        if (best is null)
        {
            throw new JavaException("java.lang.NoSuchMethodError", ownerName + "." + methodName + "(" + Describe(args) + ")");
        }
        var prepared = best.Prepare(args);
        try
        {
            return best.Method.Invoke(target, prepared);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            if (wrapErrors)
            {
                throw JavaException.From(e.InnerException);
            }
            // Rethrows the inner exception with its original stack trace, which a plain throw of
            // it would reset.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static Candidate[] Collect(Type type, string name)
    {
        var list = new List<Candidate>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // The base definition also catches overrides: a proxy that overrides Invoke, or a
            // class that overrides ToString, does not expose that method to Java callers.
            var declaring = m.GetBaseDefinition().DeclaringType;
            if (m.IsSpecialName || m.IsGenericMethodDefinition || declaring == typeof(object) || declaring == typeof(JavaProxy))
            {
                continue;
            }
            var attr = m.GetCustomAttribute<JavaMethodAttribute>(inherit: true);
            // A method with the attribute answers only to the Java name, no longer to its own.
            string javaName = attr?.Name ?? m.Name;
            if (string.Equals(javaName, name, StringComparison.Ordinal))
            {
                list.Add(new Candidate(m));
            }
        }
        return list.ToArray();
    }

    private static string Describe(object?[] args) =>
        string.Join(", ", args.Select(a => a is null ? "null" : a.GetType().Name));

    private sealed class Candidate
    {
        private readonly Type[] parameters;

        public Candidate(MethodInfo method)
        {
            Method = method;
            parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
        }

        public MethodInfo Method { get; }

        // -1: the arguments do not fit; otherwise the number of arguments whose type matches exactly.
        public int Score(object?[] args)
        {
            if (args.Length != parameters.Length)
            {
                return -1;
            }
            int exact = 0;
            for (int i = 0; i < args.Length; i++)
            {
                var p = parameters[i];
                var a = args[i];
                if (a is null)
                {
                    // Null fits reference and nullable parameters but adds nothing to the score:
                    // (5, null) against (int, string) gives 1.
                    if (p.IsValueType && Nullable.GetUnderlyingType(p) is null)
                    {
                        return -1;
                    }
                    continue;
                }
                var t = a.GetType();
                if (t == p)
                {
                    exact++;
                }
                else if (!p.IsInstanceOfType(a) && p != typeof(JavaObject))
                {
                    return -1;
                }
            }
            return exact;
        }

        // A Java object reaching .NET code that asks for a JavaObject gets a handle around it.
        public object?[] Prepare(object?[] args)
        {
            object?[]? copy = null;
            for (int i = 0; i < args.Length; i++)
            {
                if (parameters[i] == typeof(JavaObject) && args[i] is { } a && a is not JavaObject)
                {
                    // Cloned once, at the first argument to wrap, so the caller's array stays
                    // unchanged.
                    copy ??= (object?[])args.Clone();
                    copy[i] = JavaObject.Wrap(a);
                }
            }
            return copy ?? args;
        }
    }
}

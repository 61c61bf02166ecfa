namespace Zentrel.Engine.Interop;

/// <summary>
/// The classes the "Java side" knows, by full Java class name. A class has an optional constructor (a factory of
/// the Java-side object, given the constructor's arguments) and static fields read through getters. Java-side
/// objects are plain .NET objects; their methods are called by Java name (see <see cref="JavaMethodAttribute"/>).
/// Safe to use from any thread.
/// </summary>
public static class JavaRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Classes = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers (or replaces, with its static fields) a class. Without <paramref name="constructor"/> the class can
    /// only be used for its static fields.
    /// </summary>
    public static void RegisterClass(string className, Func<object?[], object>? constructor = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        lock (Gate)
        {
            Classes[className] = new Entry(className, constructor);
        }
    }

    /// <summary>Adds (or replaces) a static field of a registered class, read through <paramref name="read"/> each time.</summary>
    public static void RegisterStaticField(string className, string fieldName, Func<object?> read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fieldName);
        ArgumentNullException.ThrowIfNull(read);
        lock (Gate)
        {
            if (!Classes.TryGetValue(className, out var entry))
            {
                throw new InvalidOperationException("Register the class " + className + " before its fields.");
            }
            entry.Fields[fieldName] = read;
        }
    }

    /// <summary>Whether a class of that name is registered.</summary>
    public static bool IsRegistered(string className)
    {
        lock (Gate)
        {
            return Classes.ContainsKey(className);
        }
    }

    /// <summary>Forgets a class; unknown names are ignored.</summary>
    public static void Unregister(string className)
    {
        lock (Gate)
        {
            Classes.Remove(className);
        }
    }

    /// <summary>Forgets every class.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            Classes.Clear();
        }
    }

    internal static object Construct(string className, object?[] args)
    {
        Func<object?[], object>? constructor;
        lock (Gate)
        {
            constructor = Find(className).Constructor;
        }
        if (constructor is null)
        {
            throw new JavaException("java.lang.NoSuchMethodError", className + ".<init> is not available");
        }
        object? peer;
        try
        {
            peer = constructor(args);
        }
        catch (Exception e)
        {
            throw JavaException.From(e);
        }
        return peer ?? throw new JavaException("java.lang.NullPointerException", className + " constructor gave no object");
    }

    internal static object? ReadStatic(string className, string fieldName)
    {
        Func<object?>? read;
        lock (Gate)
        {
            if (!Find(className).Fields.TryGetValue(fieldName, out read))
            {
                throw new JavaException("java.lang.NoSuchFieldError", className + "." + fieldName);
            }
        }
        try
        {
            return read();
        }
        catch (Exception e)
        {
            throw JavaException.From(e);
        }
    }

    internal static void EnsureKnown(string className)
    {
        lock (Gate)
        {
            Find(className);
        }
    }

    // Called under the lock.
    private static Entry Find(string className)
    {
        if (className is null || !Classes.TryGetValue(className, out var entry))
        {
            throw new JavaException("java.lang.ClassNotFoundException", className);
        }
        return entry;
    }

    private sealed class Entry
    {
        public Entry(string name, Func<object?[], object>? constructor)
        {
            Name = name;
            Constructor = constructor;
        }

        public string Name { get; }

        public Func<object?[], object>? Constructor { get; }

        public Dictionary<string, Func<object?>> Fields { get; } = new(StringComparer.Ordinal);
    }
}

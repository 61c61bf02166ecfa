namespace Zentrel.Engine.Interop;

/// <summary>
/// A handle on a Java object: constructed by class name, its methods called by Java name with typed arguments and
/// a typed result. Errors raised on the Java side arrive as <see cref="JavaException"/>. Safe to use from any
/// thread as far as the Java object itself is.
/// </summary>
public sealed class JavaObject
{
    /// <summary>
    /// Constructs an object of the registered class <paramref name="className"/> with the given constructor
    /// arguments. Unknown classes raise "java.lang.ClassNotFoundException".
    /// </summary>
    public JavaObject(string className, params object?[]? args)
    {
        ClassName = className;
        Peer = JavaRegistry.Construct(className, JavaValue.ToJava(args));
    }

    private JavaObject(object peer)
    {
        Peer = peer;
        ClassName = peer.GetType().FullName ?? peer.GetType().Name;
    }

    /// <summary>The Java class name the object was made from (for objects received from Java, the object's type).</summary>
    public string ClassName { get; }

    /// <summary>The Java-side object.</summary>
    internal object Peer { get; }

    /// <summary>
    /// Calls a method without a result. Arguments: texts, booleans, numbers, other <see cref="JavaObject"/>s and
    /// <see cref="JavaProxy"/> objects; a null array counts as no arguments.
    /// </summary>
    public void Call(string methodName, params object?[]? args) =>
        JavaBinder.Invoke(Peer, methodName, JavaValue.ToJava(args), ClassName, wrapErrors: true);

    /// <summary>
    /// Calls a method and gives its result as <typeparamref name="T"/>: a Java null gives null (or raises for a value
    /// type), a Java object gives a <see cref="JavaObject"/>, a result of another type raises "java.lang.ClassCastException".
    /// </summary>
    public T Call<T>(string methodName, params object?[]? args)
    {
        var raw = JavaBinder.Invoke(Peer, methodName, JavaValue.ToJava(args), ClassName, wrapErrors: true);
        return JavaValue.To<T>(raw, ClassName + "." + methodName);
    }

    /// <inheritdoc />
    public override string ToString() => ClassName;

    internal static JavaObject Wrap(object peer) => peer as JavaObject ?? new JavaObject(peer);
}

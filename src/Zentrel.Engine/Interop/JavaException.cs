namespace Zentrel.Engine.Interop;

/// <summary>
/// An error raised on the Java side of the interop (or by the interop itself: unknown class, method or field),
/// surfaced in the caller. <see cref="Exception.Message"/> is the Java-side message.
/// </summary>
public sealed class JavaException : Exception
{
    /// <summary>Java's generic runtime error class, used when the Java side raised a plain error.</summary>
    public const string RuntimeException = "java.lang.RuntimeException";

    /// <summary>An error of the given Java class with the Java-side message.</summary>
    public JavaException(string javaClassName, string? javaMessage, Exception? inner = null)
        : base(javaMessage ?? "", inner)
    {
        JavaClassName = string.IsNullOrEmpty(javaClassName) ? RuntimeException : javaClassName;
    }

    /// <summary>An error of <see cref="RuntimeException"/> with the Java-side message.</summary>
    public JavaException(string? javaMessage)
        : this(RuntimeException, javaMessage)
    {
    }

    /// <summary>Full name of the Java error class ("java.lang.IllegalStateException").</summary>
    public string JavaClassName { get; }

    /// <summary>The message as the Java side gave it.</summary>
    public string JavaMessage => Message;

    /// <inheritdoc />
    public override string ToString() => JavaClassName + ": " + Message;

    // Errors thrown by Java-side code that is written in .NET keep their meaning under the Java names.
    internal static JavaException From(Exception e)
    {
        if (e is JavaException j)
        {
            return j;
        }
        string cls = e switch
        {
            ArgumentException => "java.lang.IllegalArgumentException",
            InvalidOperationException => "java.lang.IllegalStateException",
            NotSupportedException => "java.lang.UnsupportedOperationException",
            NullReferenceException => "java.lang.NullPointerException",
            _ => RuntimeException,
        };
        return new JavaException(cls, e.Message, e);
    }
}

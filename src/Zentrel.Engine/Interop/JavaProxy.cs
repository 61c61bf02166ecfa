namespace Zentrel.Engine.Interop;

/// <summary>
/// A .NET object that implements a Java interface, given by its full name, so Java code can call back into the
/// game. The Java side calls <see cref="Invoke"/> with a method name and arguments, on any thread it likes; by
/// default that calls the derived class's public method of that Java name (see <see cref="JavaMethodAttribute"/>).
/// An error the method raises goes back to the Java caller unchanged.
/// </summary>
public abstract class JavaProxy
{
    /// <summary>A proxy for the Java interface <paramref name="interfaceName"/> ("com.example.Listener" or "Outer$Inner").</summary>
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>Full Java name of the implemented interface.</summary>
    public string InterfaceName { get; }

    /// <summary>Whether this proxy implements the named interface.</summary>
    public bool Implements(string interfaceName) => string.Equals(InterfaceName, interfaceName, StringComparison.Ordinal);

    /// <summary>
    /// Called by the Java side: runs the method <paramref name="methodName"/> with <paramref name="args"/> and gives its
    /// result (null for a method without one). No such method raises "java.lang.NoSuchMethodError".
    /// </summary>
    public virtual object? Invoke(string methodName, object?[]? args) =>
        JavaBinder.Invoke(this, methodName, args ?? Array.Empty<object?>(), InterfaceName, wrapErrors: false);

    /// <inheritdoc />
    public override string ToString() => InterfaceName;
}

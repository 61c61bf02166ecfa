namespace Zentrel.Engine.Interop;

/// <summary>
/// Gives a .NET method the Java name it answers to (Java-side classes and proxies). A public method without it
/// answers to its own name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class JavaMethodAttribute : Attribute
{
    /// <summary>Marks the method as the Java method <paramref name="name"/>.</summary>
    public JavaMethodAttribute(string name)
    {
        Name = name;
    }

    /// <summary>The Java method name.</summary>
    public string Name { get; }
}

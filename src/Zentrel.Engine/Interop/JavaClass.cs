namespace Zentrel.Engine.Interop;

/// <summary>A handle on a registered Java class, for its static fields.</summary>
public sealed class JavaClass
{
    /// <summary>Looks the class up; an unknown name raises "java.lang.ClassNotFoundException".</summary>
    public JavaClass(string className)
    {
        JavaRegistry.EnsureKnown(className);
        Name = className;
    }

    /// <summary>Full Java class name.</summary>
    public string Name { get; }

    /// <summary>
    /// Reads a static field as <typeparamref name="T"/> (a Java object as a <see cref="JavaObject"/>, null when the
    /// field holds none). An unknown field raises "java.lang.NoSuchFieldError".
    /// </summary>
    public T GetStatic<T>(string fieldName) =>
        JavaValue.To<T>(JavaRegistry.ReadStatic(Name, fieldName), Name + "." + fieldName);

    /// <inheritdoc />
    public override string ToString() => Name;
}

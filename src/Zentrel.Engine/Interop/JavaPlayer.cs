namespace Zentrel.Engine.Interop;

/// <summary>
/// The engine's own Java player class: the host application publishes the current Android activity in one of its
/// static fields, which SDKs need to attach to the app.
/// </summary>
public static class JavaPlayer
{
    /// <summary>Java class name of the engine's player.</summary>
    public const string ClassName = "com.zentrel.engine.player.ZentrelPlayer";

    /// <summary>Static field that holds the current activity (a Java object), or null when there is none.</summary>
    public const string CurrentActivityField = "currentActivity";
}

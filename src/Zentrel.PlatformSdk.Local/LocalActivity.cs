namespace Zentrel.PlatformSdk.Local;

/// <summary>The host application's activity as the Java side sees it.</summary>
internal sealed class LocalActivity
{
    public string PackageName { get; init; } = "com.zentrel.game";
}

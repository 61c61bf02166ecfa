using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// Puts the local platform SDK behind the Java interop: the SDK's bridge class and the engine player class with
/// its current activity. Call once at start-up, before the game initialises the SDK.
/// </summary>
public static class LocalPlatformSdk
{
    /// <summary>The SDK's Java bridge class.</summary>
    public const string BridgeClass = "com.tarnix.sdk.mirex.TarnixSdkMirexBridge";

    /// <summary>Where the game ships the SDK configuration in the assets folder.</summary>
    public const string ConfigAsset = "config/tarnixsdk_direct_config.json";

    /// <summary>Registers the classes (again, replacing an earlier registration).</summary>
    public static void Register(LocalSdkOptions? options = null)
    {
        var opts = options ?? new LocalSdkOptions();
        JavaRegistry.RegisterClass(BridgeClass, _ => new LocalMirexBridge(opts));
        var activity = opts.HasActivity ? new LocalActivity() : null;
        JavaRegistry.RegisterClass(JavaPlayer.ClassName);
        JavaRegistry.RegisterStaticField(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, () => activity);
    }

    /// <summary>Removes the classes; SDK objects already made keep working.</summary>
    public static void Unregister()
    {
        JavaRegistry.Unregister(BridgeClass);
        JavaRegistry.Unregister(JavaPlayer.ClassName);
    }

    internal static void ResetForTests()
    {
        Unregister();
        PaymentSheets.ResetForTests();
        SignInSheets.ResetForTests();
    }
}

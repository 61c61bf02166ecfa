using System.Reflection;
using Xunit.Sdk;

namespace Zentrel.App.Tests;

/// <summary>
/// Puts the process back to its start-up state after every test of this assembly (applied assembly-wide in
/// AssemblyInfo.cs). xunit builds the test class before any Before hook runs, so the reset runs after each test:
/// the next test's constructor always starts from a fresh process. The world the test left current is disposed
/// first, so whatever its objects do on the way out is reset as well.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ResetProcessStateAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => ResetAll();

    /// <summary>Every layer this assembly reaches, outermost first (an outer layer may unregister from an inner one).</summary>
    public static void ResetAll()
    {
        Zentrel.Engine.World.Current?.Dispose();
        Zentrel.App.AppProcessState.Reset();
        Zentrel.PlatformSdk.Local.LocalSdkProcessState.Reset();
        Zentrel.Game.GameProcessState.Reset();
        Zentrel.Engine.EngineProcessState.Reset();
    }
}

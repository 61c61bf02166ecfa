using System.Reflection;
using Xunit.Sdk;

namespace Zentrel.Tests.CommonSupport;

/// <summary>
/// Puts the process back to its start-up state after every test of the assembly it is applied to
/// (<c>[assembly: ResetProcessState]</c> in AssemblyInfo.cs). xunit builds the test class before any Before hook runs,
/// so the reset runs after each test: the next test's constructor always starts from a fresh process. The world the
/// test left current is disposed first, so whatever its objects do on the way out is reset as well. The layers reset
/// are the ones the test project reaches, which it names by the RESETS_APP, RESETS_LOCAL_SDK and RESETS_GAME
/// constants of its project file (the engine is always reset).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class ResetProcessStateAttribute : BeforeAfterTestAttribute
{
    // Each layer with the constant that makes this assembly reset it.
    private static readonly (string Assembly, string Constant, bool Reset)[] Layers =
    [
#if RESETS_APP
        ("Zentrel.App", "RESETS_APP", true),
#else
        ("Zentrel.App", "RESETS_APP", false),
#endif
#if RESETS_LOCAL_SDK
        ("Zentrel.PlatformSdk.Local", "RESETS_LOCAL_SDK", true),
#else
        ("Zentrel.PlatformSdk.Local", "RESETS_LOCAL_SDK", false),
#endif
#if RESETS_GAME
        ("Zentrel.Game", "RESETS_GAME", true),
#else
        ("Zentrel.Game", "RESETS_GAME", false),
#endif
    ];

    public override void After(MethodInfo methodUnderTest)
    {
        ResetAll();
        RequireEveryLoadedLayerReset();
    }

    /// <summary>Every layer the assembly reaches, outermost first (an outer layer may unregister from an inner one).</summary>
    public static void ResetAll()
    {
        Zentrel.Engine.World.Current?.Dispose();
#if RESETS_APP
        Zentrel.App.AppProcessState.Reset();
#endif
#if RESETS_LOCAL_SDK
        Zentrel.PlatformSdk.Local.LocalSdkProcessState.Reset();
#endif
#if RESETS_GAME
        Zentrel.Game.GameProcessState.Reset();
#endif
        Zentrel.Engine.EngineProcessState.Reset();
    }

    /// <summary>A layer the tests have loaded but this assembly does not reset would carry its statics from test to test.</summary>
    private static void RequireEveryLoadedLayerReset()
    {
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            string? name = loaded.GetName().Name;
            foreach (var (assembly, constant, reset) in Layers)
            {
                if (!reset && name == assembly)
                {
                    throw new InvalidOperationException(
                        $"The tests loaded {assembly}, whose statics this assembly does not reset: define {constant} in its project file.");
                }
            }
        }
    }
}

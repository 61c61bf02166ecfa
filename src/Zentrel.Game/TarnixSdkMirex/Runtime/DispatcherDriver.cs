using Zentrel.Engine;

namespace TarnixSDK;

/// <summary>Drains the main-thread dispatcher's queue once per frame.</summary>
public sealed class DispatcherDriver : Behaviour
{
    protected override void Update() => MirexMainThreadDispatcher.Drain();
}

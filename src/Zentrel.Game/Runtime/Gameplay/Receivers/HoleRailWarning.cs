using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.Gameplay.Receivers;

/// <summary>
/// Warns before the holding holes run out: while exactly one hole is free in play, that hole's rim pulses (it
/// swells a little and glows toward the warning colour), so the player sees that the next pin sent to a hole
/// fills the last one. The rim gets its own material for the pulse and its own back when the warning ends.
/// </summary>
public sealed class HoleRailWarning : Behaviour
{
    public PinFallbackReceiver? receiver;
    public Color warningColor = Color.FromHex("#FF5A4E");
    public float pulsesPerSecond = 2f;
    public float swell = 0.12f;

    /// <summary>The hole whose rim is pulsing, or null.</summary>
    public Transform? warnedHole;

    private MeshRenderer? rim;
    private Material? rimMaterial;
    private Vector3 rimScale;
    private Material? pulse;
    private float phase;

    protected override void Update()
    {
        var next = WarnedHole();
        if (next != warnedHole)
        {
            Stop();
            Begin(next);
        }
        if (rim.Alive() && pulse is not null && rimMaterial is not null)
        {
            phase += Time.DeltaTime * pulsesPerSecond;
            phase -= MathF.Floor(phase);
            float k = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
            pulse.Color = Color.Lerp(rimMaterial.Color, warningColor, k);
            rim.Transform.LocalScale = rimScale * (1f + swell * k);
        }
    }

    protected override void OnDisable() => Stop();

    private Transform? WarnedHole()
    {
        if (!receiver.Alive() || GameStateManager.Instance?.IsState(GameState.Playing) != true || receiver.FreeHoleCount() != 1)
        {
            return null;
        }
        return receiver.GetFreeHole();
    }

    private void Begin(Transform? hole)
    {
        warnedHole = hole;
        phase = 0f;
        if (!hole.Alive())
        {
            return;
        }
        for (int i = 0; i < hole.ChildCount; i++)
        {
            var r = hole.GetChild(i).SceneObject.GetComponent<MeshRenderer>();
            if (r is not null && hole.GetChild(i).SceneObject.Name == "Rim")
            {
                rim = r;
                break;
            }
        }
        if (!rim.Alive() || rim.Material is not { } original)
        {
            rim = null;
            return;
        }
        rimMaterial = original;
        rimScale = rim.Transform.LocalScale;
        pulse ??= original.Clone("HoleRimWarning");
        pulse.Color = original.Color;
        rim.Material = pulse;
    }

    private void Stop()
    {
        if (rim.Alive() && rimMaterial is not null)
        {
            rim.Material = rimMaterial;
            rim.Transform.LocalScale = rimScale;
        }
        rim = null;
        rimMaterial = null;
        warnedHole = null;
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Teaches the first level without words: the hand cursor glides to a pin that can come out and taps at it,
/// until the player pulls the first pin. It steers the hand's follower by its offset, so the follower's own
/// smoothing carries the hand from pin to pin as the model turns.
/// </summary>
public sealed class FirstLevelHint : Behaviour
{
    public MouseHandFollowerUI? hand;
    public RectTransform? handPicture;
    public int levelIndex;
    public float tapPeriod = 0.9f;
    public float tapDepth = 26f;

    public bool pinPulled;

    private readonly List<PinInteract> pins = new(64);
    private PinInteract? target;

    protected override void LateUpdate()
    {
        bool show = ShouldShow();
        if (hand.Alive() && hand.SceneObject.ActiveSelf != show)
        {
            hand.SceneObject.SetActive(show);
        }
        if (!show || !hand.Alive() || !hand.canvasRect.Alive())
        {
            return;
        }
        var cam = Camera.Main;
        if (!target.Alive() || !IsFree(target))
        {
            target = PickPin();
        }
        if (cam is null || target is null)
        {
            return;
        }
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        var canvasRect = hand.canvasRect;
        var pinLocal = canvasRect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y));
        var pointerLocal = canvasRect.ScreenPointToLocalPoint(Input.MousePosition);
        hand.offset = pinLocal - pointerLocal;
        if (handPicture.Alive())
        {
            float phase = Time.TimeSinceStart / tapPeriod % 1f;
            float press = phase < 0.3f ? MathF.Sin(phase / 0.3f * MathF.PI) : 0f;
            handPicture.AnchoredPosition = new Vector2(0f, -tapDepth * press);
            handPicture.LocalScale = new Vector3(1f - 0.08f * press);
        }
    }

    private bool ShouldShow()
    {
        if (pinPulled)
        {
            return false;
        }
        var states = GameStateManager.Instance;
        var progress = LevelProgressManager.Instance;
        if (states is null || progress is null || !states.IsState(GameState.Playing) || progress.CurrentLevelIndex != levelIndex)
        {
            return false;
        }
        SceneObject.World!.FindAll(pins);
        bool any = false;
        foreach (var p in pins)
        {
            if (p.isProcessing)
            {
                // The first pull ends the lesson for this level for good.
                pinPulled = true;
                pins.Clear();
                return false;
            }
            any |= p.IsActiveAndEnabled;
        }
        pins.Clear();
        return any;
    }

    private PinInteract? PickPin()
    {
        SceneObject.World!.FindAll(pins);
        PinInteract? best = null;
        var boxes = PinReceiverManager.Instance;
        foreach (var p in pins)
        {
            if (!IsFree(p))
            {
                continue;
            }
            // A pin that has a box waiting for it shows the best first move.
            if (boxes is not null && boxes.HasFreeSlot(p.pinColor))
            {
                best = p;
                break;
            }
            best ??= p;
        }
        pins.Clear();
        return best;
    }

    private static bool IsFree(PinInteract p) => p.IsActiveAndEnabled && !p.isProcessing && !p.HasActiveBlocker();
}

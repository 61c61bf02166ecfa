using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Boxes;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// Desktop hover: the pin under the mouse that a click would pull out lifts its brightness and the pointer
/// becomes a hand; a blocked pin, a part, the UI or a finger on the screen show nothing. Acts only while playing.
/// </summary>
public sealed class PinHoverHighlight : Behaviour
{
    /// <summary>Name of the hover pass.</summary>
    public const string MaterialName = "PinHover";

    /// <summary>The additive pass laid over the hovered pin (made on creation when not set).</summary>
    public Material? hoverMaterial;

    public PinInteract? hovered;

    private readonly List<MeshRenderer> renderers = new(8);
    private bool showsHand;

    protected override void Awake()
    {
        hoverMaterial ??= new Material(MaterialName, new Color(0.2f, 0.2f, 0.2f, 1f)) { OverlayHighlight = true, Lit = false };
    }

    protected override void Update()
    {
        var next = PinUnderMouse();
        if (next != hovered)
        {
            SetLit(hovered, false);
            SetLit(next, true);
            hovered = next;
        }
        bool hand = next is not null;
        if (hand != showsHand)
        {
            showsHand = hand;
            Screen.Cursor = hand ? CursorShape.Hand : CursorShape.Arrow;
        }
    }

    protected override void OnDisable()
    {
        SetLit(hovered, false);
        hovered = null;
        if (showsHand)
        {
            showsHand = false;
            Screen.Cursor = CursorShape.Arrow;
        }
    }

    /// <summary>True when a click on the pin would pull it: on the board, not moving, nothing in its way.</summary>
    public static bool IsPullable(PinInteract? pin) =>
        pin.Alive() && pin.Enabled && pin.SceneObject.ActiveInHierarchy && !pin.isProcessing && !pin.HasActiveBlocker()
        && GameFailController.Instance is not { gameFinished: true };

    private static PinInteract? PinUnderMouse()
    {
        if (GameStateManager.Instance?.IsState(GameState.Playing) != true || Input.TouchCount > 0)
        {
            return null;
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            return null;
        }
        var pin = PinPicker.PinAt(cam, Input.MousePosition);
        // The UI test walks the canvases, so it is asked only when there is a pin to light.
        return IsPullable(pin) && !Input.IsPointerOverUi() ? pin : null;
    }

    private void SetLit(PinInteract? pin, bool lit)
    {
        if (!pin.Alive() || !hoverMaterial.Alive())
        {
            return;
        }
        renderers.Clear();
        pin.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        // The pass goes in the renderer's overlay slot, which swaps nothing and leaves the material list (what
        // the blocked-tap flash saves and restores) as it is.
        foreach (var r in renderers)
        {
            if (lit)
            {
                r.Overlay = hoverMaterial;
            }
            else if (r.Overlay == hoverMaterial)
            {
                r.Overlay = null;
            }
        }
        renderers.Clear();
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using EngineAudio = Zentrel.Engine.Audio.Audio;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// A tappable pin: decides on a tap whether it is blocked, can go to a box slot or a holding hole, or
/// ends the level; then pulls itself out, flies to its destination and screws itself in.
/// </summary>
public sealed class PinInteract : Behaviour
{
    public SceneObject? targetPart;
    public SceneObject?[]? blockers;
    public PinColor pinColor;

    public float pullDuration = 0.3f;
    public float pullDistance = 0.8f;
    public float pullRotations = 2f;
    public float pauseAfterPull = 0.01f;
    public float flyDuration = 0.45f;
    public float flyArcHeight = 0.75f;
    public float settleDuration = 0.18f;
    public float settleDistance = 0.05f;
    public float settleRotations = 2f;
    public Vector3 fallbackWorldOffset = new(0f, 2f, 0f);

    public float partUpForce = 3f;
    public float partForwardForce = 1.75f;
    public float partTorqueForce = 2f;
    public float partDestroyDelay = 0.8f;

    public bool enableTouchInput = true;
    public bool blockTouchOverUI = true;

    public Material? blockedHighlightMaterial;
    public float blockedFeedbackDuration = 0.45f;
    public float blockedMoveDistance = 0.18f;

    public AudioSource? audioSource;
    public AudioClip? startClip;
    public float startVolume = 0.6f;
    public AudioClip? insertClip;
    public float insertVolume = 0.7f;

    public bool isProcessing;

    /// <summary>True once a pin on its way has been given a box slot or a hole (read by the live-board snapshot).</summary>
    internal bool destinationReserved;
    public Collider[] cachedColliders = [];
    public BlockedTapFeedback? blockedFeedback;

    // The removal's sequences, made with the pin (a pull makes nothing).
    private Removal? removal;

    // Scene queries reuse one list; everything runs on the main thread.
    [ThreadStatic]
    private static List<PinInteract>? scratchPins;

    private static List<PinInteract> ScratchPins => scratchPins ??= new List<PinInteract>(512);

    protected override void Awake()
    {
        removal = new Removal(this);
        cachedColliders = GetComponentsInChildren<Collider>(includeInactive: true);
        blockedFeedback = GetComponent<BlockedTapFeedback>() ?? SceneObject.AddComponent<BlockedTapFeedback>();
        CopyOwnFeedbackSettings(blockedFeedback);
    }

    /// <summary>How far, in pixels, the pointer may travel between press and release for the press to pull.</summary>
    public float clickMoveTolerance = 8f;

    // The press that began on this pin and may still become a pull: a finger id, MousePointer, or NoPress.
    private const int NoPress = int.MinValue;
    private const int MousePointer = -1;
    private int pressPointer = NoPress;
    private Vector2 pressStart;

    /// <summary>True while a press that began on this pin is held and has not moved far enough to be a drag.</summary>
    public bool IsPressed => pressPointer != NoPress;

    // A pin is pulled by a click, press and release in one place: the press must begin on the pin and the
    // pointer travel less than clickMoveTolerance before it lifts. A press that turns into a drag turns the
    // model and never pulls.
    protected override void Update()
    {
        if (pressPointer == MousePointer)
        {
            TrackMousePress();
            return;
        }
        if (!enableTouchInput || Input.TouchCount == 0)
        {
            pressPointer = NoPress;
            return;
        }
        var touch = Input.GetTouch(0);
        if (pressPointer != NoPress)
        {
            TrackTouchPress(touch);
            return;
        }
        if (touch.Phase != TouchPhase.Began)
        {
            return;
        }
        if (blockTouchOverUI && Input.IsPointerOverUi(touch.FingerId))
        {
            return;
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }
        // Each pin tests the ray against its own capsule; only the few it touches ask which of them the press is for.
        if (HitsOwnCollider(cam.ScreenPointToRay(touch.Position)) && PinPicker.PinAt(cam, touch.Position) == this)
        {
            pressPointer = touch.FingerId;
            pressStart = touch.Position;
        }
    }

    // The engine calls this on the pin whose capsule is nearest along the ray; the press belongs to the pin whose
    // head is under the pointer, which may be a neighbour behind it.
    protected override void OnMouseDown()
    {
        var cam = Camera.Main;
        var target = cam is null ? this : PinPicker.PinAt(cam, Input.MousePosition) ?? this;
        target.pressPointer = MousePointer;
        target.pressStart = Input.MousePosition;
    }

    private bool HitsOwnCollider(Ray ray)
    {
        for (int i = 0; i < cachedColliders.Length; i++)
        {
            var c = cachedColliders[i];
            if (c.Alive() && c.Enabled && c.Raycast(ray, out _))
            {
                return true;
            }
        }
        return false;
    }

    private void TrackMousePress()
    {
        if (Vector2.Distance(Input.MousePosition, pressStart) > clickMoveTolerance)
        {
            pressPointer = NoPress;
            return;
        }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
        {
            pressPointer = NoPress;
            TryInteract();
        }
    }

    private void TrackTouchPress(Touch touch)
    {
        if (touch.FingerId != pressPointer || touch.Phase == TouchPhase.Canceled
            || Vector2.Distance(touch.Position, pressStart) > clickMoveTolerance)
        {
            pressPointer = NoPress;
            return;
        }
        if (touch.Phase == TouchPhase.Ended)
        {
            pressPointer = NoPress;
            TryInteract();
        }
    }

    /// <summary>The routing decision of a tap.</summary>
    public void TryInteract()
    {
        if (isProcessing)
        {
            return;
        }
        var controller = GameFailController.Instance;
        if (controller is not null && controller.gameFinished)
        {
            return;
        }
        if (!Enabled)
        {
            return;
        }
        // The facts are read only as far as the pull test needs them.
        bool blocked = HasActiveBlocker();
        bool boxHasRoom = !blocked && PinReceiverManager.Instance is { } manager && manager.HasFreeSlot(pinColor);
        bool holeFree = !blocked && !boxHasRoom && PinFallbackReceiver.Find() is { } holes && holes.HasFreeHole();
        switch (PullRule.Judge(blocked, boxHasRoom, holeFree))
        {
            case PullVerdict.Blocked:
                PlayBlockedFeedback();
                return;
            case PullVerdict.Loses:
                controller?.TriggerFail();
                return;
        }
        Undo.PlayHistory.Instance?.NotePull();
        (removal ??= new Removal(this)).PlayPull();
    }

    /// <summary>True while some blocker is present, active and not released by its fall.</summary>
    public bool HasActiveBlocker()
    {
        if (blockers is null)
        {
            return false;
        }
        for (int i = 0; i < blockers.Length; i++)
        {
            if (IsActiveBlocker(blockers[i]))
            {
                return true;
            }
        }
        return false;
    }

    internal static bool IsActiveBlocker(SceneObject? blocker)
    {
        if (!blocker.Alive() || !blocker.ActiveInHierarchy)
        {
            return false;
        }
        var fall = blocker.GetComponent<PartFallBehaviour>();
        return fall is null || !fall.releasesBlocker;
    }

    /// <summary>Flashes and bumps this pin, and flashes every blocker still in place.</summary>
    public void PlayBlockedFeedback()
    {
        if (blockedFeedback.Alive())
        {
            CopyOwnFeedbackSettings(blockedFeedback);
            blockedFeedback.PlayFullFeedback();
        }
        if (blockers is null)
        {
            return;
        }
        for (int i = 0; i < blockers.Length; i++)
        {
            var blocker = blockers[i];
            if (!IsActiveBlocker(blocker))
            {
                continue;
            }
            var feedback = blocker!.GetComponent<BlockedTapFeedback>() ?? blocker.AddComponent<BlockedTapFeedback>();
            feedback.highlightMaterial = blockedHighlightMaterial;
            feedback.animateMove = false;
            feedback.highlightDuration = blockedFeedbackDuration;
            feedback.PlayHighlightOnly();
        }
    }

    private void CopyOwnFeedbackSettings(BlockedTapFeedback feedback)
    {
        feedback.highlightMaterial = blockedHighlightMaterial;
        feedback.highlightDuration = blockedFeedbackDuration;
        feedback.animateMove = true;
        feedback.moveDistance = blockedMoveDistance;
    }

    public void PlayStartSound() => PlaySound(startClip, startVolume);

    public void PlayInsertSound() => PlaySound(insertClip, insertVolume);

    private void PlaySound(AudioClip? clip, float volume)
    {
        if (!clip.Alive())
        {
            return;
        }
        if (audioSource.Alive())
        {
            audioSource.PlayOneShot(clip, volume);
        }
        else
        {
            EngineAudio.PlayClipAtPoint(clip, Transform.Position, volume);
        }
    }

    /// <summary>Gives the box controller above a slot its punch.</summary>
    public void NotifyBoxReceivedPin(Transform? slot)
    {
        if (!slot.Alive())
        {
            return;
        }
        var box = slot.GetComponentInParent<UIBoxController>(includeInactive: true);
        if (box.Alive())
        {
            box.OnPinInserted();
        }
    }

    /// <summary>Interactive pins other than this one: enabled, on an active object. Flying pins count.</summary>
    public int GetRemainingInteractivePinCount()
    {
        var world = SceneObject.World;
        if (world is null)
        {
            return 0;
        }
        var pins = ScratchPins;
        pins.Clear();
        world.FindAll(pins, includeInactive: true);
        int count = 0;
        for (int i = 0; i < pins.Count; i++)
        {
            var p = pins[i];
            if (p != this && p.Alive() && p.Enabled && p.SceneObject.ActiveInHierarchy)
            {
                count++;
            }
        }
        pins.Clear();
        return count;
    }

    /// <summary>True when no other pin is left on the target part or below it.</summary>
    public bool IsLastPinForPart()
    {
        if (!targetPart.Alive())
        {
            return false;
        }
        var pins = ScratchPins;
        pins.Clear();
        targetPart.GetComponentsInChildren(pins, includeInactive: true);
        bool other = false;
        for (int i = 0; i < pins.Count; i++)
        {
            if (pins[i] != this && pins[i].Alive())
            {
                other = true;
                break;
            }
        }
        pins.Clear();
        return !other;
    }

    public void DisableColliders()
    {
        for (int i = 0; i < cachedColliders.Length; i++)
        {
            var c = cachedColliders[i];
            if (c.Alive())
            {
                c.Enabled = false;
            }
        }
    }

    public static Vector3 EvaluateQuadraticBezier(Vector3 a, Vector3 b, Vector3 c, float t) => Ease.EvaluateQuadraticBezier(a, b, c, t);

    /// <summary>
    /// The pin's removal: the pull out of its part (launch of the part, reservation, flight, settle, seat, outcome),
    /// or the move of a pin waiting in a hole into a box's slot (a short wait, the flight, the settle). Both are
    /// sequences made with the pin and played again from their beginning, so a removal makes nothing as it goes.
    /// </summary>
    private sealed class Removal
    {
        private readonly PinInteract pin;
        private readonly Sequence pull;
        private readonly Sequence fromHole;
        private bool lastOfPart;
        private Transform? targetSlot;
        private bool foundBoxSlot;
        private bool foundHole;
        private PinFallbackReceiver? holes;
        private bool secondLeg;
        // The pull's start and offset, or a flight's start, arc control point and end pose.
        private Vector3 fromPos;
        private Vector3 along;
        private Vector3 toPos;
        private Quaternion fromRot;
        private Quaternion toRot;
        private Vector3 fromScale;
        private Vector3 toScale;
        private float spinTotal;
        private float spinApplied;
        private float flySeconds;
        private float settleSeconds;
        private Settle settle;

        public Removal(PinInteract pin)
        {
            this.pin = pin;
            pull = new Sequence(pin)
                .Call(BeginPull)
                .Tween(() => pin.pullDuration, Ease.SmoothStep, ApplyPull)
                .Wait(() => pin.pauseAfterPull).When(() => pin.pauseAfterPull > 0f)
                .Call(Launch)
                .Tween(() => flySeconds, Ease.SmoothStep, ApplyFlight)
                .Call(AfterFirstLeg)
                .Tween(() => flySeconds, Ease.SmoothStep, ApplyFlight).When(() => secondLeg)
                .Call(AfterSecondLeg).When(() => secondLeg)
                .Tween(() => settleSeconds, Ease.SmoothStep, ApplySettle)
                .Call(SeatPulled);
            fromHole = new Sequence(pin)
                .Call(() =>
                {
                    pin.isProcessing = true;
                    pin.DisableColliders();
                })
                .Wait(HoleLeaveDelay)
                .Call(LeaveHole)
                .Tween(HoleFlyDuration, Ease.SmoothStep, ApplyFlight)
                .Call(ArriveFromHole)
                .Tween(() => settleSeconds, Ease.SmoothStep, ApplySettle)
                .Call(SeatFromHole);
        }

        public void PlayPull()
        {
            targetSlot = null;
            holes = null;
            pull.Play();
        }

        public void PlayFromHole(Transform slot)
        {
            targetSlot = slot;
            holes = null;
            fromHole.Play();
        }

        private void BeginPull()
        {
            lastOfPart = pin.BeginRemoval();
            // Out along its own axis, spinning.
            var t = pin.Transform;
            fromPos = t.Position;
            along = Vector3.Transform(new Vector3(0f, pin.pullDistance, 0f), t.Rotation);
            spinTotal = pin.pullRotations * 360f;
            spinApplied = 0f;
        }

        private void ApplyPull(float e)
        {
            var t = pin.Transform;
            t.Position = fromPos + along * e;
            float s = e * spinTotal;
            t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, (s - spinApplied) * MathUtil.Deg2Rad);
            spinApplied = s;
        }

        private void Launch()
        {
            if (lastOfPart)
            {
                pin.LaunchPart();
            }
            pin.ReserveDestination(out targetSlot, out foundBoxSlot, out foundHole, out holes);
            secondLeg = false;
            StartLeg();
        }

        private void AfterFirstLeg()
        {
            if (HasDestination())
            {
                SettleOnSlot();
                return;
            }
            // Its destination was taken while it was being pulled, but a box that came in or a pin moved on meanwhile
            // may have made room: look once more and fly there from where it is.
            pin.ReserveDestination(out targetSlot, out foundBoxSlot, out foundHole, out holes);
            if (HasDestination())
            {
                secondLeg = true;
                StartLeg();
                return;
            }
            GiveUp();
        }

        private void AfterSecondLeg()
        {
            if (HasDestination())
            {
                SettleOnSlot();
                return;
            }
            GiveUp();
        }

        /// <summary>Arrival: on the slot as it is now (its box may have moved during the flight).</summary>
        private void SettleOnSlot()
        {
            var slot = targetSlot!;
            StartSettle(slot.Position, slot.Rotation, slot.LossyScale, pin.settleDistance, pin.settleRotations * 360f, pin.settleDuration);
        }

        private void GiveUp()
        {
            pull.Stop();
            Clear();
            pin.GiveUp();
        }

        private void SeatPulled()
        {
            pin.Seat(targetSlot!, settle);
            var h = holes;
            bool inHole = foundHole;
            Clear();
            pin.ReportOutcome(inHole, h);
        }

        private void LeaveHole()
        {
            if (!targetSlot.Alive())
            {
                Vanish();
                return;
            }
            // Out of the hole first, so that the pin's scale is its world scale during the flight. The flight ends on
            // the slot's pose as it is now.
            var t = pin.Transform;
            t.SetParent(null, keepWorldPose: true);
            fromPos = t.Position;
            fromRot = t.Rotation;
            fromScale = t.LocalScale;
            toPos = targetSlot!.Position;
            toRot = targetSlot.Rotation;
            toScale = targetSlot.LossyScale;
            along = (fromPos + toPos) * 0.5f + new Vector3(0f, HoleArcHeight, 0f);
        }

        private void ArriveFromHole()
        {
            if (!targetSlot.Alive())
            {
                Vanish();
                return;
            }
            StartSettle(toPos, toRot, toScale, HoleSettleDistance, HoleSettleSpin, HoleSettleDuration);
        }

        private void SeatFromHole()
        {
            pin.Seat(targetSlot!, settle);
            Clear();
            if (GameFailController.Instance is { } controller && pin.GetRemainingInteractivePinCount() == 0)
            {
                controller.TriggerWin();
            }
        }

        private bool HasDestination() => (foundBoxSlot || foundHole) && targetSlot.Alive();

        /// <summary>The next flight: onto the reserved slot's pose as it is now, or up by the fallback offset without one.</summary>
        private void StartLeg()
        {
            var t = pin.Transform;
            fromPos = t.Position;
            fromRot = t.Rotation;
            fromScale = t.LocalScale;
            if (HasDestination())
            {
                toPos = targetSlot!.Position;
                toRot = targetSlot.Rotation;
                toScale = targetSlot.LossyScale;
            }
            else
            {
                toPos = t.Position + pin.fallbackWorldOffset;
                toRot = t.Rotation;
                toScale = t.LocalScale;
            }
            // The arc's control point, above the middle of the way.
            along = (fromPos + toPos) * 0.5f + new Vector3(0f, pin.flyArcHeight, 0f);
            flySeconds = pin.flyDuration;
        }

        private void ApplyFlight(float f)
        {
            var t = pin.Transform;
            t.Position = Ease.EvaluateQuadraticBezier(fromPos, along, toPos, f);
            t.Rotation = Quaternion.Slerp(fromRot, toRot, f);
            t.LocalScale = Vector3.Lerp(fromScale, toScale, f);
        }

        private void StartSettle(Vector3 arrivalPos, Quaternion arrivalRot, Vector3 arrivalScale, float distance, float spinDegrees,
            float duration)
        {
            var t = pin.Transform;
            t.Position = arrivalPos;
            t.Rotation = arrivalRot;
            t.LocalScale = arrivalScale;
            settle = new Settle(t, targetSlot!, distance, spinDegrees, arrivalScale);
            settleSeconds = duration;
        }

        private void ApplySettle(float g) => settle.Step(pin.Transform, g);

        /// <summary>The slot it was going to is gone (its box with it): the pin goes too.</summary>
        private void Vanish()
        {
            fromHole.Stop();
            Clear();
            SceneObject.Destroy(pin.SceneObject);
        }

        private void Clear()
        {
            targetSlot = null;
            holes = null;
        }
    }

    /// <summary>The pin stops being clickable, leaves its part and starts its sound; true when it was the part's last pin.</summary>
    private bool BeginRemoval()
    {
        isProcessing = true;
        destinationReserved = false;
        DisableColliders();
        StopFeedbackBump();
        PlayStartSound();
        bool lastOfPart = IsLastPinForPart();
        Transform.SetParent(null, keepWorldPose: true);
        return lastOfPart;
    }

    /// <summary>The part whose last pin this was falls off the model.</summary>
    private void LaunchPart()
    {
        if (targetPart.Alive())
        {
            var fall = targetPart.GetComponent<PartFallBehaviour>() ?? targetPart.AddComponent<PartFallBehaviour>();
            fall.Launch(partUpForce, partForwardForce, partTorqueForce, partDestroyDelay);
        }
    }

    /// <summary>
    /// Nothing can take this pin, the same outcome as a tap with nowhere to go: it goes, and the level fails (without
    /// the fail it could never end).
    /// </summary>
    private void GiveUp()
    {
        SceneObject.Destroy(SceneObject);
        GameFailController.Instance?.TriggerFail();
    }

    /// <summary>After seating: the holes full with pins left is a loss; no pins left is a win.</summary>
    private void ReportOutcome(bool inHole, PinFallbackReceiver? holes)
    {
        var controller = GameFailController.Instance;
        if (controller is null)
        {
            return;
        }
        int remaining = GetRemainingInteractivePinCount();
        if (inHole && holes.Alive() && holes.IsFull())
        {
            if (remaining > 0)
            {
                controller.TriggerFail();
            }
            else
            {
                controller.TriggerWin();
            }
        }
        else if (remaining == 0)
        {
            controller.TriggerWin();
        }
    }

    /// <summary>Reserves a box slot of the pin's colour, else assigns a holding hole; a slot is always preferred.</summary>
    private void ReserveDestination(out Transform? slot, out bool foundBoxSlot, out bool foundHole, out PinFallbackReceiver? holes)
    {
        slot = null;
        foundBoxSlot = false;
        foundHole = false;
        holes = null;
        if (PinReceiverManager.Instance is { } manager)
        {
            foundBoxSlot = manager.TryGetSlot(pinColor, out slot);
        }
        if (!foundBoxSlot)
        {
            holes = PinFallbackReceiver.Find();
            if (holes is not null)
            {
                foundHole = holes.TryGetFreeHole(this, out slot);
            }
        }
        destinationReserved = foundBoxSlot || foundHole;
    }

    /// <summary>Moves a pin waiting in a holding hole into a slot of a newly revealed box.</summary>
    public void MoveFromFallbackToBox(Transform? slot)
    {
        if (!slot.Alive())
        {
            return;
        }
        StopAllRoutines();
        destinationReserved = true;
        (removal ??= new Removal(this)).PlayFromHole(slot);
    }

    // The move out of a holding hole: a short wait, a lower arc than a pull's flight, a quick settle.
    private const float HoleLeaveDelay = 0.1f;
    private const float HoleArcHeight = 0.5f;
    private const float HoleFlyDuration = 0.35f;
    private const float HoleSettleDistance = 0.05f;
    private const float HoleSettleSpin = 720f;
    private const float HoleSettleDuration = 0.18f;

    /// <summary>Final pose, child of the slot, insert sound, reservation released, box notified, pin switched off.</summary>
    private void Seat(Transform slot, in Settle settle)
    {
        var t = Transform;
        t.Position = settle.endPos;
        t.Rotation = settle.endRot;
        t.LocalScale = settle.endScale;
        t.SetParent(slot, keepWorldPose: true);
        PlayInsertSound();
        var box = slot.GetComponentInParent<PinReceiverBox>(includeInactive: true);
        if (box.Alive())
        {
            box.ReleaseReservation(slot);
        }
        NotifyBoxReceivedPin(slot);
        DisableColliders();
        Enabled = false;
    }

    /// <summary>
    /// Puts the pin at rest in a box slot or a hole at once, as a finished removal leaves it (a position put back):
    /// no sound, no punch, no outcome.
    /// </summary>
    internal void SeatAtRest(Transform slot)
    {
        isProcessing = true;
        destinationReserved = true;
        DisableColliders();
        var t = Transform;
        t.SetParent(null, keepWorldPose: true);
        t.Position = slot.Position - slot.Up * settleDistance;
        t.Rotation = slot.Rotation;
        t.LocalScale = slot.LossyScale;
        t.SetParent(slot, keepWorldPose: true);
        Enabled = false;
    }

    private void StopFeedbackBump()
    {
        // A bump still running would write the pin's old local position over the pull.
        if (blockedFeedback.Alive() && blockedFeedback.isPlaying && blockedFeedback.Enabled)
        {
            blockedFeedback.Enabled = false;
            blockedFeedback.Enabled = true;
        }
    }

    /// <summary>The sink-and-screw into a slot: from the arrival pose down the slot's axis, turning back.</summary>
    private readonly struct Settle
    {
        public readonly Vector3 startPos;
        public readonly Quaternion startRot;
        public readonly Vector3 startScale;
        public readonly Vector3 endPos;
        public readonly Quaternion endRot;
        public readonly Vector3 endScale;
        private readonly float spinTotal;

        public Settle(Transform pin, Transform slot, float distance, float spinTotal, Vector3 endScale)
        {
            startPos = pin.Position;
            startRot = pin.Rotation;
            startScale = pin.LocalScale;
            endPos = slot.Position - slot.Up * distance;
            endRot = slot.Rotation;
            this.endScale = endScale;
            this.spinTotal = spinTotal;
        }

        public void Step(Transform pin, float e)
        {
            pin.Position = Vector3.Lerp(startPos, endPos, e);
            pin.LocalScale = Vector3.Lerp(startScale, endScale, e);
            float s = e * spinTotal;
            pin.Rotation = Quaternion.Slerp(startRot, endRot, e) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * MathUtil.Deg2Rad);
        }
    }
}

/*
 * Runs the animations of one receiver box through small state machines that are stepped as
 * routines. PlayAppear slides the body in; OnPinInserted plays a punch for each pin and, once
 * receiverBox is full, starts Closing, which drops the lid, holds, slides out, hides the parts and
 * raises onBoxSequenceFinished. The close punch runs beside Closing and waits for lidLanded.
 * PrepareAhead makes the reusable machines and their handles, and when one is busy a fresh object
 * is used instead. ResetVisualState must run before a closed box can close again through
 * OnPinInserted.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Gameplay.Boxes;

/// <summary>
/// Animates one receiver box in its slot: slide in, a punch per seated pin, and once full the lid drop,
/// hold, slide out and hand-back to the spawner.
/// </summary>
public sealed class UIBoxController : Behaviour
{
    public Transform? boxBody;
    public Transform? boxLid;
    public Transform? spawnPoint;
    public Transform? idlePoint;
    public Transform? lidIdlePoint;
    public PinReceiverBox? receiverBox;
    public BoxRevealHandler? revealHandler;

    /// <summary>
    /// The factors multiply the resting X and Y scale, while Z stays as it is. From a resting scale
    /// of 1 by 1 the body goes to 1.05 by 0.88, then to 0.98 by 1.04, then back, in about 0.24
    /// seconds.
    /// </summary>
    public float receivePunchDuration = 0.24f;
    public float squashX = 1.05f;
    public float squashY = 0.88f;
    public float reboundX = 0.98f;
    public float reboundY = 1.04f;

    /// <summary>
    /// With the default times a closing lasts about 0.22 + 0.12 + 0.2 = 0.54 seconds: lid drop,
    /// hold and slide out. The close punch runs alongside and does not lengthen it.
    /// </summary>
    public float lidDropDuration = 0.22f;
    public bool hideLidOnStart;
    public float closePunchDuration = 0.18f;
    public float closeSquashX = 1.03f;
    public float closeSquashY = 0.92f;
    public float closeReboundX = 0.99f;
    public float closeReboundY = 1.02f;
    public float holdClosedDuration = 0.12f;
    public float exitDuration = 0.2f;
    public bool hideBodyOnExit = true;
    public bool hideLidOnExit = true;
    public bool addToPinCounterOnFull = true;

    /// <summary>Raised with this controller when the closing sequence has ended.</summary>
    public event Action<UIBoxController>? onBoxSequenceFinished;

    /// <summary>
    /// The resting scale, read in Awake. Punches are computed from it and end on it, and the slide
    /// in ends on it too.
    /// </summary>
    public Vector3 bodyInitialScale = Vector3.One;
    public Vector3 lidInitialLocalScale = Vector3.One;
    /// <summary>
    /// These fields hold a routine only while there is something to stop: a start stores it unless
    /// it is already done, and its end or StopRoutineIfRunning sets the field back to null.
    /// </summary>
    public Routine? receivePunchRoutine;
    public Routine? lidDropRoutine;
    public Routine? fullSequenceRoutine;
    /// <summary>
    /// Set when a closing begins and cleared only by ResetVisualState, while
    /// isProcessingFullSequence also falls when the closing ends. A closed box therefore still
    /// punches for a pin but does not close again through OnPinInserted.
    /// </summary>
    public bool isClosed;
    public bool isProcessingFullSequence;
    /// <summary>
    /// Remembers that this fill has already been counted in PinLevelCounter, until ResetVisualState
    /// clears it for the next fill.
    /// </summary>
    public bool counterAdded;

    private const float AppearDuration = 0.22f;

    // The close punch of a sequence is made when the sequence starts and waits for the lid to land.
    private Routine? closePunchRoutine;
    /// <summary>
    /// Links two routines: Closing clears it before the lid drop and sets it once the lid is in its
    /// final place, and LandedPunch polls it.
    /// </summary>
    private bool lidLanded;

    // The receive punch and the slide in, made with the box (or ahead of it, see PrepareAhead).
    private Punch? receivePunch;
    private Routine? punchHandle;
    private Appear? appear;
    private Routine? appearHandle;
    // The closing sequence and the close punch that waits for the lid, with their handles.
    private Closing? closing;
    private Routine? closingHandle;
    private LandedPunch? landedPunch;
    private Routine? landedPunchHandle;

    protected override void Awake()
    {
        if (!boxBody.Alive())
        {
            boxBody = Transform;
        }
        if (!receiverBox.Alive())
        {
            receiverBox = GetComponent<PinReceiverBox>();
        }
        if (!revealHandler.Alive())
        {
            revealHandler = GetComponent<BoxRevealHandler>();
        }
        // The template's listeners are not this box's.
        onBoxSequenceFinished = null;
        PrepareAhead();
        // Read before a slide in puts the spawn point's scale on the body; read later, that scale
        // could be mistaken for the resting one.
        bodyInitialScale = boxBody.LocalScale;
        lidInitialLocalScale = boxLid.Alive() ? boxLid.LocalScale : Vector3.One;
    }

    /// <summary>
    /// Makes what the box's routines reuse: the punch, the slide in, the closing and their handles. Awake makes them
    /// when they are missing; a box cloned ahead of its spawn gets them at once, so the frame it is placed makes
    /// nothing. What a clone copied from its original belongs to the original and is made again.
    /// </summary>
    internal void PrepareAhead()
    {
        // They are only ever made together, so one of them tells whose they all are.
        if (punchHandle?.Owner != this)
        {
            // An empty handle gives a null owner and a cloned handle names the original box, so
            // both cases come here. A repeated call on the same box skips this and leaves its
            // running routines their handles.
            receivePunch = new Punch(this);
            punchHandle = CreateRoutineHandle();
            appear = new Appear(this);
            appearHandle = CreateRoutineHandle();
            closing = new Closing(this);
            closingHandle = CreateRoutineHandle();
            landedPunch = new LandedPunch(this);
            landedPunchHandle = CreateRoutineHandle();
        }
        (receiverBox.Alive() ? receiverBox : GetComponent<PinReceiverBox>())?.PrepareAhead();
    }

    protected override void Start()
    {
        // The lid waits at the spawn point, where each lid drop begins. If hideLidOnStart hides
        // it, the drop switches it on again.
        if (boxLid.Alive() && spawnPoint.Alive())
        {
            ApplyTransformFromPoint(boxLid, spawnPoint);
            boxLid.SceneObject.SetActive(!hideLidOnStart);
        }
    }

    // ------------------------------------------------------------ helpers

    public Transform? GetFinalLidIdlePoint() => lidIdlePoint.Alive() ? lidIdlePoint : idlePoint;

    /// <summary>
    /// Does nothing when either side is missing, so callers may pass null. The scale is copied as a
    /// local scale, so the target matches the point's size only if their parents are scaled alike.
    /// </summary>
    public static void ApplyTransformFromPoint(Transform? target, Transform? point)
    {
        if (!target.Alive() || !point.Alive())
        {
            return;
        }
        target.Position = point.Position;
        target.Rotation = point.Rotation;
        target.LocalScale = point.LocalScale;
    }

    public static float EaseOutCubic(float t) => Ease.EaseOutCubic(t);

    public static float EaseInCubic(float t) => Ease.EaseInCubic(t);

    public static float EaseOutBackSoft(float t) => Ease.EaseOutBackSoft(t);

    /// <summary>Scales from one local scale to another; an overshooting ease overshoots the scale.</summary>
    public IEnumerator ScaleTo(Transform? target, Vector3 from, Vector3 to, float duration, Func<float, float>? ease)
    {
        if (!target.Alive())
        {
            yield break;
        }
        // Without a positive duration there is nothing to spread over frames, so the end scale is
        // set in one step.
        if (duration <= 0f)
        {
            target.LocalScale = to;
            yield break;
        }
        var tween = new Tween(duration, ease);
        while (tween.Step(out float e))
        {
            // The factor is not clamped: going from 1 to 2 with an eased value of 1.1 gives 2.1
            // for that frame. The assignment after the loop then settles on the exact end scale.
            target.LocalScale = from + (to - from) * e;
            yield return null;
        }
        target.LocalScale = to;
    }

    // ------------------------------------------------------------ punch

    public void PlayReceivePunch()
    {
        if (!boxBody.Alive())
        {
            return;
        }
        StartPunch(receivePunchDuration, squashX, squashY, reboundX, reboundY);
    }

    private void StartPunch(float duration, float sx, float sy, float rx, float ry)
    {
        // Two punches would both write the body's scale in the same frames, so the running one is
        // stopped before its successor starts.
        StopRoutineIfRunning(ref receivePunchRoutine);
        // Each seated pin punches the box: the punch and its handle are the box's own and run again each time.
        Routine r;
        if (punchHandle is { IsDone: true } && receivePunch is not null)
        {
            r = StartRoutine(receivePunch.Restart(duration, sx, sy, rx, ry), punchHandle);
        }
        else
        {
            r = StartRoutine(PlayReceivePunchRoutine(duration, sx, sy, rx, ry));
        }
        // A punch that ends inside StartRoutine has already cleared this field; storing its handle
        // now would mark a finished routine as running.
        receivePunchRoutine = r.IsDone ? null : r;
    }

    /// <summary>The receive punch as a reusable state machine: squash, rebound, settle, one frame per MoveNext.</summary>
    private sealed class Punch : IEnumerator
    {
        private readonly UIBoxController box;
        private Transform? body;
        private Vector3 rest;
        private Vector3 squash;
        private Vector3 rebound;
        private float length0;
        private float length1;
        private float length2;
        private int phase;
        private bool inPhase;
        /// <summary>
        /// Starts as true, so stepping a punch that was never restarted ends at once.
        /// </summary>
        private bool over = true;
        private float elapsed;
        private Vector3 from;
        private Vector3 to;
        private float length;

        public Punch(UIBoxController box) => this.box = box;

        public object? Current => null;

        public Punch Restart(float duration, float sx, float sy, float rx, float ry)
        {
            body = box.boxBody;
            // The lower limit keeps every phase longer than zero, even when the duration is set to
            // zero or less.
            float d = MathF.Max(duration, 0.01f);
            // Built from the resting scale and not from the current one, so pins seated in quick
            // succession do not add up their squashes.
            rest = box.bodyInitialScale;
            squash = new Vector3(rest.X * sx, rest.Y * sy, rest.Z);
            rebound = new Vector3(rest.X * rx, rest.Y * ry, rest.Z);
            // The three shares add up to 1. A duration of 0.24 seconds gives 0.096 for the squash,
            // 0.06 for the rebound and 0.084 for settling.
            length0 = 0.4f * d;
            length1 = 0.25f * d;
            length2 = 0.35f * d;
            phase = 0;
            inPhase = false;
            over = false;
            return this;
        }

        public void Reset() => over = true;

        public bool MoveNext()
        {
            while (!over)
            {
                if (!inPhase)
                {
                    // Reached after the third phase, or earlier if the body is gone at a phase
                    // change. A living body gets its exact resting scale, and the box's field is
                    // cleared because there is no punch left to stop.
                    if (phase >= 3 || !body.Alive())
                    {
                        if (body.Alive())
                        {
                            body.LocalScale = rest;
                        }
                        box.receivePunchRoutine = null;
                        over = true;
                        body = null;
                        return false;
                    }
                    (from, to, length) = phase switch
                    {
                        0 => (rest, squash, length0),
                        1 => (squash, rebound, length1),
                        _ => (rebound, rest, length2),
                    };
                    elapsed = 0f;
                    inPhase = true;
                }
                // At 60 frames a second the 0.096 second squash takes six steps. The seventh call
                // finds the time used up, snaps to the end scale and loops on into the first step
                // of the rebound, so no frame is spent between phases.
                if (elapsed < length)
                {
                    elapsed += Time.DeltaTime;
                    float u = Ease.Progress(elapsed, length);
                    float e = phase == 1 ? Ease.EaseOutBackSoft(u) : Ease.EaseOutCubic(u);
                    body!.LocalScale = from + (to - from) * e;
                    return true;
                }
                body!.LocalScale = to;
                inPhase = false;
                phase++;
            }
            return false;
        }
    }

    /// <summary>A punch of its own (squash, rebound, settle), for when the box's reusable one is busy or must be made ahead.</summary>
    public IEnumerator PlayReceivePunchRoutine(float duration, float sx, float sy, float rx, float ry) =>
        new Punch(this).Restart(duration, sx, sy, rx, ry);

    /// <summary>Starts the close punch that waits for the lid to land, on its own handle when that is free.</summary>
    private void StartClosePunchWhenLanded()
    {
        var punch = landedPunchHandle is { IsDone: true } && landedPunch is not null
            ? StartRoutine(landedPunch.Restart(), landedPunchHandle)
            : StartRoutine(new LandedPunch(this).Restart());
        // As with the receive punch, a routine that is already done is not stored.
        closePunchRoutine = punch.IsDone ? null : punch;
    }

    /// <summary>The close punch as a reusable state machine: made as the box fills, it waits for the lid, then punches.</summary>
    private sealed class LandedPunch : IEnumerator
    {
        private readonly UIBoxController box;
        private readonly Punch punch;
        private bool landed;

        public LandedPunch(UIBoxController box)
        {
            this.box = box;
            // A punch apart from the box's receivePunch, which the pin that filled the box may
            // still be using while this one waits for the lid.
            punch = new Punch(box);
        }

        public object? Current => null;

        public LandedPunch Restart()
        {
            // The close settings and the resting scale are read when the closing starts, not when
            // the lid lands.
            punch.Restart(box.closePunchDuration, box.closeSquashX, box.closeSquashY, box.closeReboundX, box.closeReboundY);
            landed = false;
            return this;
        }

        public void Reset() => Restart();

        public bool MoveNext()
        {
            if (!landed)
            {
                // Returning true keeps the routine alive for another frame while the body's scale
                // is left to the receive punch.
                if (!box.lidLanded)
                {
                    return true;
                }
                landed = true;
                // From here it is the box's punch, as one started on landing would be.
                box.StopRoutineIfRunning(ref box.receivePunchRoutine);
                // Moving the handle over makes this the current punch: a later StartPunch stops
                // it, and Punch clears the right field when it ends. Left in closePunchRoutine, it
                // would be missed by both.
                box.receivePunchRoutine = box.closePunchRoutine;
                box.closePunchRoutine = null;
            }
            return punch.MoveNext();
        }
    }

    // ------------------------------------------------------------ appear

    public void PlayAppear()
    {
        // Appear uses the body and both points without checking them, so a missing one has to stop
        // the slide in here.
        if (!boxBody.Alive() || !spawnPoint.Alive() || !idlePoint.Alive())
        {
            return;
        }
        // The box's own slide in runs on its handle; a second one asked for while it runs gets a slide in of its own.
        if (appearHandle is { IsDone: true } && appear is not null)
        {
            StartRoutine(appear.Restart(), appearHandle);
        }
        else
        {
            StartRoutine(new Appear(this).Restart());
        }
    }

    /// <summary>The slide in from the spawn point to the idle point as a reusable state machine, one frame per MoveNext.</summary>
    private sealed class Appear : IEnumerator
    {
        private readonly UIBoxController box;
        private Transform? body;
        private bool begun;
        private Vector3 startPos;
        private Quaternion startRot;
        private Vector3 startScale;
        private Vector3 endPos;
        private Quaternion endRot;
        private Vector3 endScale;
        private Tween tween;

        public Appear(UIBoxController box) => this.box = box;

        public object? Current => null;

        public Appear Restart()
        {
            body = null;
            begun = false;
            return this;
        }

        public void Reset() => Restart();

        public bool MoveNext()
        {
            // The points are read on the first step and not in Restart, so the slide follows where
            // they are when it really begins. Moving them during the slide has no effect.
            if (!begun)
            {
                begun = true;
                body = box.boxBody!;
                body.SceneObject.SetActive(true);
                ApplyTransformFromPoint(body, box.spawnPoint);
                startPos = box.spawnPoint!.Position;
                startRot = box.spawnPoint.Rotation;
                startScale = box.spawnPoint.LocalScale;
                endPos = box.idlePoint!.Position;
                endRot = box.idlePoint.Rotation;
                // The end scale is the box's resting scale, not the idle point's, so the slide in
                // ends at the scale the punches start from.
                endScale = box.bodyInitialScale;
                tween = new Tween(AppearDuration, EaseOutCubic);
            }
            if (body is null)
            {
                return false;
            }
            if (tween.Step(out float a))
            {
                body.Position = Vector3.Lerp(startPos, endPos, a);
                body.Rotation = Quaternion.Slerp(startRot, endRot, a);
                body.LocalScale = Vector3.Lerp(startScale, endScale, a);
                return true;
            }
            body.Position = endPos;
            body.Rotation = endRot;
            body.LocalScale = endScale;
            // A null body with begun set marks the slide as finished; another MoveNext then
            // returns false without moving anything.
            body = null;
            return false;
        }
    }

    // ------------------------------------------------------------ filling and closing

    /// <summary>A pin has been seated in one of this box's slots.</summary>
    public void OnPinInserted()
    {
        // Played before the checks, so the pin that fills the box gets its punch too, as does one
        // seated while the box is closing.
        PlayReceivePunch();
        if (isClosed || isProcessingFullSequence || !receiverBox.Alive() || !receiverBox.IsFull())
        {
            return;
        }
        // Counted as soon as the box is full, without waiting for the animation; the flag is set
        // first, so the same fill cannot count twice.
        if (addToPinCounterOnFull && !counterAdded)
        {
            counterAdded = true;
            PinLevelCounter.Instance?.AddCompletedBox();
        }
        PlayFullSequence();
    }

    public void PlayFullSequence()
    {
        // Only a closing in progress is refused here. Whether the box is full is checked by
        // OnPinInserted, so a direct call closes a box that is not full as well.
        if (isProcessingFullSequence)
        {
            return;
        }
        StopRoutineIfRunning(ref fullSequenceRoutine);
        // The box's own closing runs on its handle, made with the box, so the frame it fills makes nothing.
        var r = closingHandle is { IsDone: true } && closing is not null
            ? StartRoutine(closing.Restart(), closingHandle)
            : StartRoutine(new Closing(this).Restart());
        fullSequenceRoutine = r.IsDone ? null : r;
    }

    /// <summary>
    /// The closing as a reusable state machine: the lid drop (with the close punch waiting for it to land), the hold,
    /// the slide out to the spawn point, hiding and the hand-back.
    /// </summary>
    private sealed class Closing : IEnumerator
    {
        private readonly UIBoxController box;
        /// <summary>
        /// One wait object serves every closing of this machine; Begin writes the current hold time
        /// into it.
        /// </summary>
        private readonly WaitForSeconds hold = new(0f);
        private Step step = Step.Done;
        private bool holds;
        private Tween tween;
        // The lid's drop.
        private Transform? lid;
        private Transform? lidFinal;
        // The slide out.
        private Transform? spawn;
        private Transform? body;
        private Vector3 bodyPos;
        private Quaternion bodyRot;
        private Vector3 bodyScale;
        private Vector3 lidPos;
        private Quaternion lidRot;
        private Vector3 lidScale;
        /// <summary>
        /// The lid drop and the slide out share these end values and the lid's start values. That
        /// works because the steps follow one another and each writes them before its tween starts.
        /// </summary>
        private Vector3 endPos;
        private Quaternion endRot;
        private Vector3 endScale;

        public Closing(UIBoxController box) => this.box = box;

        private enum Step
        {
            Begin,
            LidBegin,
            LidDrop,
            Hold,
            ExitBegin,
            Exit,
            End,
            Done,
        }

        public object? Current { get; private set; }

        public Closing Restart()
        {
            step = Step.Begin;
            Current = null;
            return this;
        }

        public void Reset() => Restart();

        public bool MoveNext()
        {
            while (true)
            {
                // Each case sets the next step before it leaves. A continue runs that step within
                // the same call, while Yield ends the call and lets the routine wait.
                switch (step)
                {
                    case Step.Begin:
                        box.isClosed = true;
                        box.isProcessingFullSequence = true;
                        holds = box.holdClosedDuration > 0f;
                        hold.Seconds = box.holdClosedDuration;
                        // Hold is the default next step, so a box without a lid, spawn point or
                        // final lid point skips the drop and the close punch but still holds and
                        // exits.
                        step = Step.Hold;
                        if (box.boxLid.Alive() && box.spawnPoint.Alive() && box.GetFinalLidIdlePoint().Alive())
                        {
                            // A lid drop started by PlayLidDrop would move the same lid, and a
                            // close punch left waiting would fire on this landing as well.
                            box.StopRoutineIfRunning(ref box.lidDropRoutine);
                            box.StopRoutineIfRunning(ref box.closePunchRoutine);
                            // Must be cleared before the close punch starts; a true value left
                            // from the last closing would let it punch before the lid has dropped.
                            box.lidLanded = false;
                            box.StartClosePunchWhenLanded();
                            step = Step.LidBegin;
                        }
                        continue;
                    case Step.LidBegin:
                        lidFinal = box.GetFinalLidIdlePoint();
                        lid = box.boxLid;
                        var from = box.spawnPoint;
                        step = Step.Hold;
                        // The references are checked again because the steps below use them
                        // directly; if one is gone, the closing goes on with the hold.
                        if (!lid.Alive() || !from.Alive() || !lidFinal.Alive())
                        {
                            continue;
                        }
                        lid.SceneObject.SetActive(true);
                        ApplyTransformFromPoint(lid, from);
                        lidPos = from.Position;
                        lidRot = from.Rotation;
                        lidScale = from.LocalScale;
                        endPos = lidFinal.Position;
                        endRot = lidFinal.Rotation;
                        endScale = lidFinal.LocalScale;
                        tween = new Tween(MathF.Max(box.lidDropDuration, 0.01f), EaseOutCubic);
                        step = Step.LidDrop;
                        continue;
                    case Step.LidDrop:
                        if (tween.Step(out float d))
                        {
                            lid!.Position = Vector3.Lerp(lidPos, endPos, d);
                            lid.Rotation = Quaternion.Slerp(lidRot, endRot, d);
                            lid.LocalScale = Vector3.Lerp(lidScale, endScale, d);
                            return Yield(null);
                        }
                        // Sets the exact final pose before lidLanded releases the close punch, so
                        // the body is not squashed under a lid still on its way.
                        ApplyTransformFromPoint(lid, lidFinal);
                        box.lidLanded = true;
                        box.lidDropRoutine = null;
                        lid = null;
                        lidFinal = null;
                        step = Step.Hold;
                        continue;
                    case Step.Hold:
                        // Moved on before yielding, so the call after the wait goes to the slide
                        // out. With a hold time of zero the slide out begins in this same call.
                        step = Step.ExitBegin;
                        if (holds)
                        {
                            return Yield(hold);
                        }
                        continue;
                    case Step.ExitBegin:
                        spawn = box.spawnPoint;
                        // End is the fallback: without a spawn point there is nowhere to slide to,
                        // but the parts are still hidden and the event is still raised.
                        step = Step.End;
                        if (!spawn.Alive())
                        {
                            continue;
                        }
                        // Body and lid are optional here. The substitute values for a missing one
                        // are never applied, because Exit checks each part before moving it.
                        body = box.boxBody.Alive() ? box.boxBody : null;
                        lid = box.boxLid.Alive() ? box.boxLid : null;
                        bodyPos = body?.Position ?? Vector3.Zero;
                        bodyRot = body?.Rotation ?? Quaternion.Identity;
                        bodyScale = body?.LocalScale ?? Vector3.One;
                        lidPos = lid?.Position ?? Vector3.Zero;
                        lidRot = lid?.Rotation ?? Quaternion.Identity;
                        lidScale = lid?.LocalScale ?? Vector3.One;
                        endPos = spawn.Position;
                        endRot = spawn.Rotation;
                        endScale = spawn.LocalScale;
                        tween = new Tween(MathF.Max(box.exitDuration, 0.01f), EaseInCubic);
                        step = Step.Exit;
                        continue;
                    case Step.Exit:
                        if (tween.Step(out float a))
                        {
                            if (body.Alive())
                            {
                                body.Position = Vector3.Lerp(bodyPos, endPos, a);
                                body.Rotation = Quaternion.Slerp(bodyRot, endRot, a);
                                body.LocalScale = Vector3.Lerp(bodyScale, endScale, a);
                            }
                            if (lid.Alive())
                            {
                                lid.Position = Vector3.Lerp(lidPos, endPos, a);
                                lid.Rotation = Quaternion.Slerp(lidRot, endRot, a);
                                lid.LocalScale = Vector3.Lerp(lidScale, endScale, a);
                            }
                            return Yield(null);
                        }
                        ApplyTransformFromPoint(body, spawn);
                        ApplyTransformFromPoint(lid, spawn);
                        step = Step.End;
                        continue;
                    case Step.End:
                        // Marked as done and emptied before hiding and raising the event, since
                        // both can run other code that may restart this machine or stop its
                        // routine.
                        step = Step.Done;
                        spawn = null;
                        body = null;
                        lid = null;
                        Current = null;
                        // Hiding the box's own object stops its routines after this step; the rest runs in this step.
                        if (box.hideBodyOnExit && box.boxBody.Alive())
                        {
                            box.boxBody.SceneObject.SetActive(false);
                        }
                        if (box.hideLidOnExit && box.boxLid.Alive())
                        {
                            box.boxLid.SceneObject.SetActive(false);
                        }
                        // Listeners run while isProcessingFullSequence is still true, so a
                        // PlayFullSequence call from one of them is refused unless it resets the
                        // box first.
                        box.onBoxSequenceFinished?.Invoke(box);
                        box.fullSequenceRoutine = null;
                        box.isProcessingFullSequence = false;
                        return false;
                    default:
                        return false;
                }
            }
        }

        /// <summary>
        /// Current tells the routine what to wait for: null for the next frame, or the hold object
        /// for its number of seconds.
        /// </summary>
        private bool Yield(object? wait)
        {
            Current = wait;
            return true;
        }
    }

    /// <summary>
    /// Drops the lid alone, without the hold, the slide out or the event, and leaves isClosed as it
    /// was.
    /// </summary>
    public void PlayLidDrop()
    {
        if (!boxLid.Alive() || !spawnPoint.Alive() || !GetFinalLidIdlePoint().Alive())
        {
            return;
        }
        StopRoutineIfRunning(ref lidDropRoutine);
        var r = StartRoutine(PlayLidDropRoutine());
        lidDropRoutine = r.IsDone ? null : r;
    }

    private IEnumerator PlayLidDropRoutine()
    {
        var final = GetFinalLidIdlePoint();
        var lid = boxLid;
        // Checked again because an iterator's body runs only when it is first stepped, not when
        // PlayLidDrop creates it.
        if (!lid.Alive() || !spawnPoint.Alive() || !final.Alive())
        {
            yield break;
        }
        lid.SceneObject.SetActive(true);
        ApplyTransformFromPoint(lid, spawnPoint);
        var startPos = spawnPoint.Position;
        var startRot = spawnPoint.Rotation;
        var startScale = spawnPoint.LocalScale;
        var endPos = final.Position;
        var endRot = final.Rotation;
        var endScale = final.LocalScale;
        float duration = MathF.Max(lidDropDuration, 0.01f);
        var tween = new Tween(duration, EaseOutCubic);
        while (tween.Step(out float a))
        {
            lid.Position = Vector3.Lerp(startPos, endPos, a);
            lid.Rotation = Quaternion.Slerp(startRot, endRot, a);
            lid.LocalScale = Vector3.Lerp(startScale, endScale, a);
            yield return null;
        }
        ApplyTransformFromPoint(lid, final);
        // This routine knows the lid has landed, so it starts the punch directly and needs neither
        // lidLanded nor LandedPunch.
        StartPunch(closePunchDuration, closeSquashX, closeSquashY, closeReboundX, closeReboundY);
        lidDropRoutine = null;
    }

    // ------------------------------------------------------------ reset

    public void ResetVisualState()
    {
        // The routines are stopped before anything is restored; one still running would write its
        // own scale or position over the reset in its next step.
        StopRoutineIfRunning(ref receivePunchRoutine);
        StopRoutineIfRunning(ref closePunchRoutine);
        StopRoutineIfRunning(ref lidDropRoutine);
        StopRoutineIfRunning(ref fullSequenceRoutine);
        // Clearing these flags lets the next full box be counted and closed again by
        // OnPinInserted.
        isClosed = false;
        isProcessingFullSequence = false;
        counterAdded = false;
        if (boxBody.Alive())
        {
            // Undoes a punch or slide out cut short and shows the body that a finished closing may
            // have hidden. Its position is left for the next slide in to set.
            boxBody.LocalScale = bodyInitialScale;
            boxBody.SceneObject.SetActive(true);
        }
        if (boxLid.Alive() && spawnPoint.Alive())
        {
            boxLid.LocalScale = lidInitialLocalScale;
            ApplyTransformFromPoint(boxLid, spawnPoint);
            boxLid.SceneObject.SetActive(!hideLidOnStart);
        }
    }

    /// <summary>
    /// Takes the field by reference so that stopping also empties it; with an empty field the call
    /// does nothing, so callers need no check.
    /// </summary>
    private void StopRoutineIfRunning(ref Routine? routine)
    {
        if (routine is not null)
        {
            StopRoutine(routine);
            routine = null;
        }
    }
}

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

    /// <summary>The template the spawner made this box from; a box that leaves goes back to that template's stock.</summary>
    internal UIBoxController? madeFrom;

    // The close punch of a sequence is made when the sequence starts and waits for the lid to land.
    private Routine? closePunchRoutine;
    /// <summary>
    /// Links two routines: Closing clears it before the lid drop and sets it once the lid is in its
    /// final place, and LandedPunch polls it.
    /// </summary>
    private bool lidLanded;

    // The receive punch, the slide in, the closing and the close punch that waits for the lid, made with the box (or
    // ahead of it, see PrepareAhead), with the motions they drive.
    private Sequence? receivePunch;
    private Sequence? appear;
    private Sequence? closing;
    private Sequence? landedPunch;
    private PunchMotion? receiveMotion;
    private PunchMotion? landedMotion;
    private Motion appearMotion;
    private Motion lidMotion;
    private Motion bodyExit;
    private Motion lidExit;
    private Transform? lidFinal;
    private Transform? exitPoint;
    private bool lidDrops;
    private bool holds;
    private float holdSeconds;
    private bool exits;
    // The receive punch's shape for its next run.
    private float punchDuration;
    private float punchSquashX;
    private float punchSquashY;
    private float punchReboundX;
    private float punchReboundY;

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
        if (receivePunch?.Owner != this)
        {
            BuildSequences();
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

    // ------------------------------------------------------------ the sequences

    private void BuildSequences()
    {
        var receive = receiveMotion = new PunchMotion(this);
        receivePunch = receive.AddTo(new Sequence(this)
            .Call(() => receive.Begin(punchDuration, punchSquashX, punchSquashY, punchReboundX, punchReboundY)));

        // Made as the box fills, it waits for the lid to land; from then on it is the box's punch, as one started on
        // landing would be.
        var landed = landedMotion = new PunchMotion(this);
        landedPunch = landed.AddTo(new Sequence(this)
            .Call(() => landed.Begin(closePunchDuration, closeSquashX, closeSquashY, closeReboundX, closeReboundY))
            .WaitUntil(() => lidLanded)
            .Call(() =>
            {
                StopRoutineIfRunning(ref receivePunchRoutine);
                receivePunchRoutine = closePunchRoutine;
                closePunchRoutine = null;
            }));

        // The slide in from the spawn point to the idle point.
        appear = new Sequence(this)
            .Call(() =>
            {
                var body = boxBody!;
                body.SceneObject.SetActive(true);
                ApplyTransformFromPoint(body, spawnPoint);
                appearMotion = new Motion(body, spawnPoint!.Position, spawnPoint.Rotation, spawnPoint.LocalScale,
                    idlePoint!.Position, idlePoint.Rotation, bodyInitialScale);
            })
            .Tween(AppearDuration, EaseOutCubic, a => appearMotion.Apply(a))
            .Call(() => appearMotion.Finish());

        // The lid drop (with the close punch waiting for it to land), the hold, the slide out to the spawn point,
        // hiding and the hand-back.
        closing = new Sequence(this)
            .Call(BeginClosing)
            .Call(BeginLidDrop).When(() => lidDrops)
            .Tween(() => MathF.Max(lidDropDuration, 0.01f), EaseOutCubic, d => lidMotion.Apply(d)).When(() => lidDrops)
            .Call(LandLid).When(() => lidDrops)
            .Wait(() => holdSeconds).When(() => holds)
            .Call(BeginExit)
            .Tween(() => MathF.Max(exitDuration, 0.01f), EaseInCubic, ApplyExit).When(() => exits)
            .Call(() =>
            {
                ApplyTransformFromPoint(bodyExit.target, exitPoint);
                ApplyTransformFromPoint(lidExit.target, exitPoint);
            }).When(() => exits)
            .Call(EndClosing);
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
        StopRoutineIfRunning(ref receivePunchRoutine);
        if (receivePunch is null)
        {
            return;
        }
        // Each seated pin punches the box: the punch is the box's own and runs again each time.
        (punchDuration, punchSquashX, punchSquashY, punchReboundX, punchReboundY) = (duration, sx, sy, rx, ry);
        var r = receivePunch.Play();
        receivePunchRoutine = r.IsDone ? null : r;
    }

    /// <summary>Starts the close punch that waits for the lid to land.</summary>
    private void StartClosePunchWhenLanded()
    {
        var punch = landedPunch?.Play();
        closePunchRoutine = punch is null || punch.IsDone ? null : punch;
    }

    /// <summary>A punch of the box's body: squash, rebound, settle back to its rest scale.</summary>
    private sealed class PunchMotion(UIBoxController box)
    {
        private Transform? body;
        private Vector3 rest;
        private Vector3 squash;
        private Vector3 rebound;
        private float length0;
        private float length1;
        private float length2;

        public void Begin(float duration, float sx, float sy, float rx, float ry)
        {
            body = box.boxBody;
            float d = MathF.Max(duration, 0.01f);
            rest = box.bodyInitialScale;
            squash = new Vector3(rest.X * sx, rest.Y * sy, rest.Z);
            rebound = new Vector3(rest.X * rx, rest.Y * ry, rest.Z);
            length0 = 0.4f * d;
            length1 = 0.25f * d;
            length2 = 0.35f * d;
        }

        /// <summary>The three phases and the end on a sequence; a phase is not begun once the body is gone.</summary>
        public Sequence AddTo(Sequence sequence) => sequence
            .Tween(() => length0, Ease.EaseOutCubic, e => body!.LocalScale = rest + (squash - rest) * e).When(BodyAlive)
            .Tween(() => length1, Ease.EaseOutBackSoft, e => body!.LocalScale = squash + (rebound - squash) * e).When(BodyAlive)
            .Tween(() => length2, Ease.EaseOutCubic, e => body!.LocalScale = rebound + (rest - rebound) * e).When(BodyAlive)
            .Call(End);

        private bool BodyAlive() => body.Alive();

        private void End()
        {
            if (body.Alive())
            {
                body.LocalScale = rest;
            }
            box.receivePunchRoutine = null;
            body = null;
        }
    }

    /// <summary>A transform's move from one pose to another.</summary>
    private struct Motion(Transform? target, Vector3 fromPos, Quaternion fromRot, Vector3 fromScale, Vector3 toPos, Quaternion toRot,
        Vector3 toScale)
    {
        public Transform? target = target;

        public readonly void Apply(float a)
        {
            target!.Position = Vector3.Lerp(fromPos, toPos, a);
            target.Rotation = Quaternion.Slerp(fromRot, toRot, a);
            target.LocalScale = Vector3.Lerp(fromScale, toScale, a);
        }

        public void Finish()
        {
            target!.Position = toPos;
            target.Rotation = toRot;
            target.LocalScale = toScale;
            target = null;
        }
    }

    // ------------------------------------------------------------ appear

    public void PlayAppear()
    {
        if (!boxBody.Alive() || !spawnPoint.Alive() || !idlePoint.Alive())
        {
            return;
        }
        appear?.Play();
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
        if (isProcessingFullSequence || closing is null)
        {
            return;
        }
        StopRoutineIfRunning(ref fullSequenceRoutine);
        // The box's own closing, made with the box, so the frame it fills makes nothing.
        var r = closing.Play();
        fullSequenceRoutine = r.IsDone ? null : r;
    }

    private void BeginClosing()
    {
        isClosed = true;
        isProcessingFullSequence = true;
        holds = holdClosedDuration > 0f;
        holdSeconds = holdClosedDuration;
        lidDrops = boxLid.Alive() && spawnPoint.Alive() && GetFinalLidIdlePoint().Alive();
        if (lidDrops)
        {
            StopRoutineIfRunning(ref lidDropRoutine);
            StopRoutineIfRunning(ref closePunchRoutine);
            lidLanded = false;
            StartClosePunchWhenLanded();
        }
    }

    private void BeginLidDrop()
    {
        lidFinal = GetFinalLidIdlePoint();
        var lid = boxLid;
        var from = spawnPoint;
        if (!lid.Alive() || !from.Alive() || !lidFinal.Alive())
        {
            lidDrops = false;
            return;
        }
        lid.SceneObject.SetActive(true);
        ApplyTransformFromPoint(lid, from);
        lidMotion = new Motion(lid, from.Position, from.Rotation, from.LocalScale, lidFinal.Position, lidFinal.Rotation, lidFinal.LocalScale);
    }

    private void LandLid()
    {
        ApplyTransformFromPoint(lidMotion.target, lidFinal);
        lidLanded = true;
        lidDropRoutine = null;
        lidMotion.target = null;
        lidFinal = null;
    }

    private void BeginExit()
    {
        exitPoint = spawnPoint;
        exits = exitPoint.Alive();
        if (!exits)
        {
            return;
        }
        var body = boxBody.Alive() ? boxBody : null;
        var lid = boxLid.Alive() ? boxLid : null;
        var spawn = exitPoint!;
        bodyExit = new Motion(body, body?.Position ?? Vector3.Zero, body?.Rotation ?? Quaternion.Identity, body?.LocalScale ?? Vector3.One,
            spawn.Position, spawn.Rotation, spawn.LocalScale);
        lidExit = new Motion(lid, lid?.Position ?? Vector3.Zero, lid?.Rotation ?? Quaternion.Identity, lid?.LocalScale ?? Vector3.One,
            spawn.Position, spawn.Rotation, spawn.LocalScale);
    }

    private void ApplyExit(float a)
    {
        if (bodyExit.target.Alive())
        {
            bodyExit.Apply(a);
        }
        if (lidExit.target.Alive())
        {
            lidExit.Apply(a);
        }
    }

    private void EndClosing()
    {
        exitPoint = null;
        bodyExit.target = null;
        lidExit.target = null;
        // Hiding the box's own object stops its routines; the rest of the closing runs in this step all the same.
        if (hideBodyOnExit && boxBody.Alive())
        {
            boxBody.SceneObject.SetActive(false);
        }
        if (hideLidOnExit && boxLid.Alive())
        {
            boxLid.SceneObject.SetActive(false);
        }
        onBoxSequenceFinished?.Invoke(this);
        fullSequenceRoutine = null;
        isProcessingFullSequence = false;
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

    /// <summary>
    /// Readies a box that has left its slot for another spawn: its listeners, its seated pins and its reservations go,
    /// and it is switched off (which ends its routines). The spawn that takes it again resets the rest, as for a new box.
    /// </summary>
    internal void Retire()
    {
        onBoxSequenceFinished = null;
        if (receiverBox.Alive())
        {
            receiverBox.ReleaseSeatedPins();
        }
        SceneObject.SetActive(false);
    }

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

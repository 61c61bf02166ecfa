using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Undo;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Gameplay.Hints;

/// <summary>
/// The hint: on a press, the live board is read into the rules model and searched on a worker thread for a pull
/// that keeps the level winnable; the pin found glows and pulses, and the model turns toward it when it faces
/// away. A lost position says so instead. The search is dropped when the board changes before it ends, and the
/// glow when the board changes after. A level attempt has <see cref="HintsPerLevel"/> hints; a press while a hint
/// shows or a search runs costs nothing, nor does the lost message.
/// </summary>
public sealed class HintController : Behaviour
{
    /// <summary>Hints a level attempt gives.</summary>
    public const int HintsPerLevel = 3;

    /// <summary>States a hint's search may open; beyond it the hint gives the best first pull it knows.</summary>
    public const int SearchBudget = 100_000;

    public const string LostMessage = "No winning move is left. Try again?";
    public const string NoneLeftMessage = "No hints left for this level";

    private static HintController? instance;

    public Button? hintButton;
    public TextLabel? countText;
    public TextLabel? statusText;
    public int hintsLeft = HintsPerLevel;

    /// <summary>How long the turn toward a pin on the far side takes, in seconds.</summary>
    public float turnSeconds = 0.45f;

    private readonly List<MeshRenderer> glowing = new(8);
    private Material? glow;
    private StateSolver? solver;
    private Task? job;
    private SolveResult? jobResult;
    private CancellationTokenSource? cancel;
    private BoardRules? jobRules;
    private int jobVersion;
    private bool jobFree;
    private int shownVersion;
    private float shownAt;
    private Quaternion turnLeft = Quaternion.Identity;
    private float turnTime;

    /// <summary>The single live instance, or null.</summary>
    public static HintController? Instance => SingleInstance.Get(instance);

    /// <summary>The pin the hint shows now, or null.</summary>
    public PinInteract? Shown { get; private set; }

    /// <summary>True while a search runs.</summary>
    public bool Searching => job is not null;

    /// <summary>True when the last search found the position lost.</summary>
    public bool ShowsLost { get; private set; }

    /// <summary>True while the model turns toward the shown pin.</summary>
    public bool Turning => turnTime > 0f;

    /// <summary>Seconds from the press to the glow of the last hint shown.</summary>
    public float LastLatency { get; private set; }

    private long pressedAt;

    protected override void Awake()
    {
        SingleInstance.Replace(ref instance, this);
        glow = new Material("PinHint", new Color(0.6f, 0.55f, 0.25f, 1f)) { OverlayHighlight = true, Lit = false };
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>The button's click.</summary>
    public void OnHintClicked() => Request(free: false);

    /// <summary>
    /// Asks for a hint: false when none can be given now (not in play, a search already running, no hint left, no
    /// rules for the level). <paramref name="free"/> hints (the bot's) do not count against the level's.
    /// </summary>
    public bool Request(bool free)
    {
        var history = PlayHistory.Instance;
        if (job is not null || history?.Live is not { } live || !InPlay())
        {
            return false;
        }
        if (Shown.Alive() && shownVersion == history.Version)
        {
            return true;
        }
        if (!free && hintsLeft <= 0)
        {
            Say(NoneLeftMessage);
            return false;
        }
        pressedAt = Time.WallClockMs;
        var state = live.Capture(out var outcome);
        ShowsLost = false;
        if (outcome == LevelOutcome.Lost)
        {
            ShowsLost = true;
            Say(LostMessage);
            return true;
        }
        if (outcome == LevelOutcome.Won)
        {
            return false;
        }
        if (solver is null || jobRules != live.Rules)
        {
            solver = new StateSolver(live.Rules, SearchBudget);
            jobRules = live.Rules;
        }
        cancel?.Dispose();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var search = solver;
        jobVersion = history.Version;
        jobFree = free;
        jobResult = null;
        job = Task.Run(() => Volatile.Write(ref jobResult, search.Solve(state, token)), token);
        return true;
    }

    protected override void Update()
    {
        if (job is null && Shown is null && turnTime <= 0f)
        {
            return;
        }
        var history = PlayHistory.Instance;
        int version = history?.Version ?? -1;
        if (job is not null)
        {
            if (version != jobVersion)
            {
                cancel?.Cancel();
            }
            if (!job.IsCompleted)
            {
                return;
            }
            var done = job;
            job = null;
            if (done.IsCompletedSuccessfully && version == jobVersion && Volatile.Read(ref jobResult) is { } result)
            {
                Found(result);
            }
        }
        if (Shown is not null && (version != shownVersion || !Shown.Alive() || !Shown.Enabled || Shown.isProcessing))
        {
            ClearGlow();
        }
        if (Shown is not null)
        {
            Pulse();
        }
        if (turnTime > 0f)
        {
            Turn();
        }
    }

    protected override void OnDisable() => ClearGlow();

    private void Found(SolveResult result)
    {
        var live = PlayHistory.Instance?.Live;
        if (live is null)
        {
            return;
        }
        int pin = -1;
        if (result.Outcome == SolveOutcome.Winnable && result.Indexes is [var first, ..])
        {
            pin = first;
        }
        else if (result.Outcome == SolveOutcome.Unwinnable)
        {
            ShowsLost = true;
            Say(LostMessage);
            return;
        }
        else
        {
            // Undecided within the budget: the first pull the search would try.
            var state = live.Capture(out _);
            Span<int> moves = stackalloc int[live.Rules.PinCount];
            if (StateSolver.Moves(state, moves) > 0)
            {
                pin = moves[0];
            }
        }
        if (pin < 0 || FindPin(live.Rules.Names[pin]) is not { } target)
        {
            return;
        }
        if (!jobFree)
        {
            hintsLeft--;
            RefreshCount();
        }
        Show(target);
    }

    private void Show(PinInteract pin)
    {
        ClearGlow();
        Shown = pin;
        shownVersion = PlayHistory.Instance?.Version ?? -1;
        shownAt = Time.UnscaledTime;
        pin.SceneObject.GetComponentsInChildren(glowing, includeInactive: true);
        LastLatency = (Time.WallClockMs - pressedAt) / 1000f;
        Log.Info($"[Hint] {pin.Name} ({LastLatency * 1000f:0.0} ms)");
        Pulse();
        // A pin that faces away from the camera, or that a click cannot reach from here, is turned toward it.
        var camera = Camera.Main;
        if (camera is not null && !BoardProbe.TryAim(pin, camera, out _))
        {
            turnLeft = TurnToward(pin.Transform.Up, Vector3.Normalize(camera.Transform.Position - pin.Transform.Position), camera.Transform.Right);
            turnTime = turnSeconds;
        }
    }

    // A turn a player would make: about the vertical until the pin's side faces the camera, then a tilt of at most
    // MaxTilt toward it.
    private const float MaxTilt = 0.6f;

    internal static Quaternion TurnToward(Vector3 up, Vector3 toCamera, Vector3 right)
    {
        float yaw = 0f;
        if (up.X * up.X + up.Z * up.Z > 1e-4f)
        {
            yaw = MathF.Atan2(toCamera.X, toCamera.Z) - MathF.Atan2(up.X, up.Z);
            yaw = MathF.IEEERemainder(yaw, MathF.PI * 2f);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var a = Vector3.Transform(up, turn);
        a -= right * Vector3.Dot(a, right);
        var b = toCamera - right * Vector3.Dot(toCamera, right);
        float tilt = MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), right), Vector3.Dot(a, b));
        tilt = Math.Clamp(tilt, -MaxTilt, MaxTilt);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(right, tilt) * turn);
    }

    // The glow: the hover light's pass, stronger, breathing about twice a second. Laid again every frame, since
    // the hover light takes the same slot while the mouse rests on the pin.
    private void Pulse()
    {
        float t = Time.UnscaledTime - shownAt;
        float k = 0.55f + 0.35f * MathF.Sin(t * MathF.PI * 2f * 1.6f);
        if (glow is not null)
        {
            glow.Color = new Color(k, k, 0.9f * k, 1f);
        }
        foreach (var r in glowing)
        {
            if (r.Alive())
            {
                r.Overlay = glow;
            }
        }
    }

    private void Turn()
    {
        var drag = SceneObject.World?.FindFirst<DragRotateTarget>();
        float dt = MathF.Min(Time.DeltaTime, turnTime);
        float share = turnTime > 0f ? dt / turnTime : 1f;
        turnTime -= dt;
        var step = Quaternion.Slerp(Quaternion.Identity, turnLeft, share);
        turnLeft = Quaternion.Normalize(turnLeft * Quaternion.Inverse(step));
        drag?.TurnBy(step);
        if (turnTime <= 1e-5f)
        {
            turnTime = 0f;
        }
    }

    private void ClearGlow()
    {
        foreach (var r in glowing)
        {
            if (r.Alive() && r.Overlay == glow)
            {
                r.Overlay = null;
            }
        }
        glowing.Clear();
        Shown = null;
        turnTime = 0f;
    }

    /// <summary>Shows the hints left on the button.</summary>
    public void RefreshCount()
    {
        if (countText.Alive())
        {
            countText.Text = CountText(hintsLeft);
        }
        if (hintButton.Alive())
        {
            hintButton.Interactable = hintsLeft > 0;
        }
    }

    private static readonly string[] Counts = ["x0", "x1", "x2", "x3"];

    private static string CountText(int n) => n >= 0 && n < Counts.Length ? Counts[n] : "x" + n;

    private void Say(string message)
    {
        if (statusText.Alive())
        {
            statusText.Text = message;
            statusText.GetComponent<StatusLineFade>()?.ShowAgain();
        }
        Log.Info("[Hint] " + message);
    }

    private static bool InPlay() =>
        GameFailController.Instance is not { gameFinished: true }
        && (GameStateManager.Instance is not { } states || states.CurrentState == GameState.Playing);

    private PinInteract? FindPin(string name)
    {
        var world = SceneObject.World;
        if (world is null)
        {
            return null;
        }
        foreach (var p in world.FindAll<PinInteract>())
        {
            if (p.Name == name && p.Enabled && !p.isProcessing)
            {
                return p;
            }
        }
        return null;
    }
}

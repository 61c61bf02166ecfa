using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.App;

/// <summary>
/// Carries out a parsed script on the real input path, one action after another. The loop calls
/// <see cref="AfterFrame"/> once after every frame; input actions are queued on the scripted input and count as
/// done once the frames that carry them have run, so the next action sees their effect.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly float frameTime;
    private readonly string source;
    private int index;
    private bool begun;
    private float waitUntil;
    private double deadline;
    private readonly IClockSource realClock;

    /// <summary>Runs <paramref name="commands"/> in <paramref name="world"/>, feeding <paramref name="input"/>.</summary>
    /// <param name="commands">The parsed script.</param>
    /// <param name="world">The world the loop steps.</param>
    /// <param name="input">The scripted input that world polls.</param>
    /// <param name="frameTime">Nominal frame time, to spread a drag over frames.</param>
    /// <param name="source">The script's name, for messages.</param>
    /// <param name="realClock">The clock an until's timeout is measured on: real seconds, whatever the frame time (default: the machine's).</param>
    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, World world, ScriptedInput input, float frameTime, string source = "script",
        IClockSource? realClock = null)
    {
        this.realClock = realClock ?? new SystemClockSource();
        this.commands = commands;
        this.world = world;
        this.input = input;
        this.frameTime = frameTime > 0f ? frameTime : AppOptions.DefaultFrameTime;
        this.source = source;
    }

    /// <summary>The installed game: its status for conditions and its player bot; null when there is none.</summary>
    public GameHandle? Game { get; init; }

    /// <summary>Saves a PNG of the last drawn frame (null on success, else why not); null when nothing is drawn.</summary>
    public Func<string, string?>? Screenshot { get; init; }

    /// <summary>Where <c>locate</c> lines write what they found (the app's standard output); null: nowhere.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>Every line has been carried out (or a quit line ended the script).</summary>
    public bool Finished => index >= commands.Count || QuitRequested;

    /// <summary>A quit line was reached.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped on a line it could not carry out, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Moves the script on after a frame; returns false once the run should stop (failure or quit).</summary>
    public bool AfterFrame()
    {
        while (Failure is null && !Finished)
        {
            var c = commands[index];
            if (!begun)
            {
                begun = true;
                if (!Begin(c))
                {
                    return false;
                }
            }
            if (!IsDone(c))
            {
                return Failure is null;
            }
            index++;
            begun = false;
        }
        return Failure is null && !QuitRequested;
    }

    private bool Begin(ScriptCommand c)
    {
        var t = world.Time;
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                waitUntil = t.TimeSinceStart + c.Seconds;
                return true;
            case ScriptCommandKind.Click:
                return BeginClick(c);
            case ScriptCommandKind.Tap:
                input.Tap(ToPixels(c.From));
                return true;
            case ScriptCommandKind.Move:
                input.MoveMouse(ToPixels(c.From));
                return true;
            case ScriptCommandKind.Drag:
                int frames = Math.Max(1, (int)MathF.Round(c.Seconds / frameTime));
                input.Drag(ToPixels(c.From), ToPixels(c.To), frames);
                return true;
            case ScriptCommandKind.Key:
                input.PressKey(c.Key);
                return true;
            case ScriptCommandKind.Type:
                input.Type(c.Argument);
                return true;
            case ScriptCommandKind.Autoplay:
                if (Game is null || !Game.SetAutoplay(c.On))
                {
                    return Fail(c, "autoplay needs the game's player bot, and none is registered");
                }
                return true;
            case ScriptCommandKind.Screenshot:
                if (Screenshot is not { } shoot)
                {
                    return Fail(c, "screenshot needs the window");
                }
                string? why = shoot(c.Argument);
                return why is null || Fail(c, why);
            case ScriptCommandKind.Locate:
                return Locate(c);
            case ScriptCommandKind.Until:
                deadline = realClock.MonotonicSeconds + c.Seconds;
                return true;
            case ScriptCommandKind.Quit:
                QuitRequested = true;
                world.RequestQuit();
                return true;
            default:
                return Fail(c, "cannot be carried out");
        }
    }

    private bool IsDone(ScriptCommand c)
    {
        var t = world.Time;
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                return t.TimeSinceStart >= waitUntil - 1e-4f;
            case ScriptCommandKind.Click or ScriptCommandKind.Tap or ScriptCommandKind.Move or ScriptCommandKind.Drag or ScriptCommandKind.Key or ScriptCommandKind.Type:
                return input.PendingFrames == 0;
            case ScriptCommandKind.Until:
                if (ConditionHolds(c) != c.Negate)
                {
                    return true;
                }
                if (realClock.MonotonicSeconds >= deadline - 1e-4)
                {
                    Fail(c, $"timed out after {c.Seconds.ToString(CultureInfo.InvariantCulture)} s ({Describe(c)})");
                }
                return false;
            default:
                return true;
        }
    }

    private bool ConditionHolds(ScriptCommand c) => c.Condition switch
    {
        ScriptConditionKind.State => string.Equals(GameHandle.StatusOf(Game).State, c.Argument, StringComparison.OrdinalIgnoreCase),
        ScriptConditionKind.Exists => Find(world, c.Argument) is { } o && o.ActiveInHierarchy,
        ScriptConditionKind.FramesAtLeast => world.Time.FrameCount >= c.Count,
        ScriptConditionKind.CoinsAtLeast => GameHandle.StatusOf(Game).Coins >= c.Count,
        ScriptConditionKind.Shows => Shows(world, c.Argument),
        ScriptConditionKind.PinsAtMost => PinsLeft() <= c.Count,
        _ => false,
    };

    private string Describe(ScriptCommand c) => (c.Condition, c.Negate) switch
    {
        (ScriptConditionKind.State, false) => $"state is {GameHandle.StatusOf(Game).State}",
        (ScriptConditionKind.State, true) => $"state is still {GameHandle.StatusOf(Game).State}",
        (ScriptConditionKind.Exists, false) => $"no active object named '{c.Argument}'",
        (ScriptConditionKind.Exists, true) => $"'{c.Argument}' is still there",
        (ScriptConditionKind.CoinsAtLeast, _) => $"coins are {GameHandle.StatusOf(Game).Coins}",
        (ScriptConditionKind.Shows, false) => $"no active text shows '{c.Argument}'",
        (ScriptConditionKind.Shows, true) => $"'{c.Argument}' is still shown",
        (ScriptConditionKind.PinsAtMost, _) => $"{PinsLeft()} pins are left",
        _ => $"{world.Time.FrameCount} frames",
    };

    private readonly List<TextLabel> labels = new();
    private readonly List<PinInteract> pins = new();
    private readonly List<(PinInteract Pin, Vector2 Screen)> freePins = new();

    private int PinsLeft()
    {
        pins.Clear();
        world.FindAll(pins);
        int left = pins.Count(p => p.IsActiveAndEnabled && !p.isProcessing);
        pins.Clear();
        return left;
    }

    // Prints window pixels from the top left, as a tool driving the window from outside (xdotool) counts them.
    private bool Locate(ScriptCommand c)
    {
        var found = new List<Vector2>();
        if (c.Argument == "pins")
        {
            // The pins a click can pull now, those a box is waiting for first, as the player bot picks them.
            BoardProbe.FreePins(freePins);
            found.AddRange(freePins.OrderByDescending(f => BoardProbe.FitsABox(f.Pin)).Select(f => f.Screen));
            freePins.Clear();
        }
        else
        {
            var target = Find(world, c.Argument);
            if (target is null)
            {
                return Fail(c, $"no active object named '{c.Argument}'");
            }
            if (!TryScreenPosition(target, out var at, out string why))
            {
                return Fail(c, why);
            }
            found.Add(at);
        }
        var line = new System.Text.StringBuilder("located ").Append(c.Argument);
        foreach (var at in found)
        {
            line.Append(CultureInfo.InvariantCulture, $" {MathF.Round(at.X):0} {MathF.Round(Screen.Height - at.Y):0}");
        }
        Output?.WriteLine(line.ToString());
        Output?.Flush();
        return true;
    }

    private bool Shows(World world, string text)
    {
        labels.Clear();
        world.FindAll(labels);
        foreach (var label in labels)
        {
            if (label.IsActiveAndEnabled && string.Equals(label.Text, text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The active object a script names: an object of that exact name, or for NAME/CHILD/... the object NAME and
    /// then, step by step, the nearest active descendant of each further name. Null when there is none.
    /// </summary>
    internal static SceneObject? Find(World world, string path)
    {
        var whole = world.FindObject(path);
        if (whole.Alive() || path.IndexOf('/') < 0)
        {
            return whole.Alive() ? whole : null;
        }
        var parts = path.Split('/');
        var at = world.FindObject(parts[0]);
        for (int i = 1; i < parts.Length && at.Alive(); i++)
        {
            at = FindBelow(at, parts[i]);
        }
        return at.Alive() ? at : null;
    }

    // Breadth first, so a direct child wins over a deeper namesake.
    private static SceneObject? FindBelow(SceneObject root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                var o = child.SceneObject;
                if (!o.ActiveSelf || !o.Alive())
                {
                    continue;
                }
                if (o.Name == name)
                {
                    return o;
                }
                queue.Enqueue(child);
            }
        }
        return null;
    }

    /// <summary>
    /// The touch-receiving UI element that would take a click at <paramref name="at"/> instead of
    /// <paramref name="target"/>, or null when the click reaches it (an element of its own, or one it lies in).
    /// </summary>
    internal static SceneObject? CoveredBy(World world, SceneObject target, Vector2 at)
    {
        var hit = EventSystem.For(world).RaycastNow(at)?.SceneObject;
        if (hit is null || target.RectTransform is null)
        {
            return hit;
        }
        return IsWithin(hit, target) || IsWithin(target, hit) ? null : hit;
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == outer)
            {
                return true;
            }
        }
        return false;
    }

    private static string NameWithRoot(SceneObject o)
    {
        var root = o.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        return root.SceneObject == o ? $"'{o.Name}'" : $"'{o.Name}' of '{root.SceneObject.Name}'";
    }

    private bool BeginClick(ScriptCommand c)
    {
        var target = Find(world, c.Argument);
        if (target is null)
        {
            return Fail(c, $"no active object named '{c.Argument}'");
        }
        if (!TryScreenPosition(target, out var at, out string why))
        {
            return Fail(c, why);
        }
        if (at.X < 0f || at.Y < 0f || at.X > Screen.Width || at.Y > Screen.Height)
        {
            return Fail(c, $"'{c.Argument}' is off screen at ({at.X:0}, {at.Y:0})");
        }
        if (CoveredBy(world, target, at) is { } cover)
        {
            return Fail(c, $"'{c.Argument}' is covered by {NameWithRoot(cover)}");
        }
        input.Click(at);
        return true;
    }

    /// <summary>
    /// Where an object is on screen: a UI element's rectangle centre (asked of the UI layer when the object's world has one),
    /// otherwise the centre of the object's collider, or its position, seen through the main camera.
    /// </summary>
    internal static bool TryScreenPosition(SceneObject target, out Vector2 at, out string why)
    {
        at = default;
        why = "";
        bool ui = target.World is { } world && EventSystem.IsInstalled(world);
        if (ui && EventSystem.ScreenPositionOf(target) is Vector2 shown)
        {
            at = shown;
            return true;
        }
        if (target.RectTransform is { } rect)
        {
            if (ui)
            {
                why = $"'{target.Name}' is a UI element that is not shown";
                return false;
            }
            // Without a UI layer, canvas units are screen pixels.
            at = rect.GetRect().Center;
            return true;
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            why = "there is no main camera to click through";
            return false;
        }
        if (target.GetComponent<PinInteract>() is { } pin)
        {
            // A pin is clicked where a player aims, on its head, where no neighbour takes the click.
            if (BoardProbe.TryAim(pin, cam, out at))
            {
                return true;
            }
        }
        var collider = target.GetComponent<Collider>();
        var point = collider is not null ? collider.Transform.TransformPoint(collider.Center) : target.Transform.Position;
        var screen = cam.WorldToScreenPoint(point);
        if (screen.Z <= cam.NearClip)
        {
            why = $"'{target.Name}' is behind the camera";
            return false;
        }
        at = new Vector2(screen.X, screen.Y);
        return true;
    }

    private static Vector2 ToPixels(Vector2 fraction) => new(fraction.X * Screen.Width, fraction.Y * Screen.Height);

    private bool Fail(ScriptCommand c, string why)
    {
        Failure = $"{source}:{c.Line}: '{c.Text}': {why}";
        return false;
    }
}

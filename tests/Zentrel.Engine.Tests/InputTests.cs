/*
 * Queues scripted mouse, key and touch steps on Host.Input, advances the host frame by frame and
 * checks what World.Input reports after each frame. Input has to be queued before stepping,
 * because the script plays out only as frames run; Frames records one string per frame so that
 * edges can be compared as a sequence. Two tests measure allocated bytes around such runs. The
 * click tests build a camera and a collider through ClickScene and count OnMouseDown calls, with
 * and without a pointer stage that captures the press. A final test checks the camera's
 * projections against each other.
 */
using System.Numerics;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Tests;

public sealed class InputTests : EngineTest
{
    private InputState State => World.Input;

    /// <summary>
    /// Joins the down edge (D), held state (H) and up edge (U) in that order, so one string tells a
    /// button's whole state: "DH" in the press frame, "H" while held, "U" on release and empty when
    /// idle.
    /// </summary>
    private string Mouse(int button) =>
        $"{(State.GetMouseButtonDown(button) ? "D" : "")}{(State.GetMouseButton(button) ? "H" : "")}{(State.GetMouseButtonUp(button) ? "U" : "")}";

    private string KeyState(Key key) =>
        $"{(State.GetKeyDown(key) ? "D" : "")}{(State.GetKey(key) ? "H" : "")}{(State.GetKeyUp(key) ? "U" : "")}";

    /// <summary>
    /// Steps before reading, so the first entry is the state left by the first frame after
    /// queueing. The edges therefore have to remain readable once Step has returned.
    /// </summary>
    private List<string> Frames(int n, Func<string> read)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void A_click_is_a_press_edge_then_a_release_edge_in_the_next_frame()
    {
        Host.Input.Click(new Vector2(10, 20));

        Assert.Equal(new[] { "DH", "U", "" }, Frames(3, () => Mouse(0)));
        Assert.Equal(new Vector2(10, 20), State.MousePosition);
    }

    [Fact]
    public void Other_buttons_never_show_up_as_the_primary_button()
    {
        Host.Input.MouseDown(new Vector2(5, 5), button: 1).Idle(1).MouseUp(button: 1);

        // The four reads play the script to its end, so it is queued a second time below to watch
        // button 1 itself. Without that second run the empty strings could also come from a script
        // that did nothing.
        Assert.Equal(new[] { "", "", "", "" }, Frames(4, () => Mouse(0)));
        Host.Input.MouseDown(new Vector2(5, 5), button: 1).Idle(1).MouseUp(button: 1);
        Assert.Equal(new[] { "DH", "H", "U", "" }, Frames(4, () => Mouse(1)));
    }

    [Fact]
    public void A_drag_holds_the_button_while_the_mouse_moves()
    {
        // The press takes a frame of its own at the start point, the three move frames advance by
        // (10, 20) each, and the release comes in a fifth frame at the end point.
        Host.Input.Drag(new Vector2(0, 0), new Vector2(30, 60), frames: 3);

        var seen = Frames(5, () => $"{Mouse(0)}@{State.MousePosition.X:0},{State.MousePosition.Y:0}");

        Assert.Equal(new[] { "DH@0,0", "H@10,20", "H@20,40", "H@30,60", "U@30,60" }, seen);
    }

    [Fact]
    public void Key_taps_and_holds_give_their_edges()
    {
        Host.Input.PressKey(Key.A);
        Assert.Equal(new[] { "DH", "U", "" }, Frames(3, () => KeyState(Key.A)));

        // Idle(2) puts two held frames between press and release, so the script gives DH, H, H, U,
        // and the fifth read shows the key at rest.
        Host.Input.HoldKey(Key.Space, true).Idle(2).HoldKey(Key.Space, false);
        Assert.Equal(new[] { "DH", "H", "H", "U", "" }, Frames(5, () => KeyState(Key.Space)));
    }

    [Fact]
    public void Typed_text_and_the_back_key_last_one_frame()
    {
        // Type and Back take one frame each, so the text is gone again by the time BackPressed
        // turns true.
        Host.Input.Type("héllo").Back();

        Assert.Equal(new[] { "héllo|False", "|True", "|False" }, Frames(3, () => $"{State.InputString}|{State.BackPressed}"));
    }

    [Fact]
    public void A_tap_begins_and_ends_and_a_moving_finger_reports_its_delta()
    {
        // The move from (100, 100) to (110, 95) gives the delta 10,-5. The idle frame must report
        // Stationary with a zero delta, and an ended touch still counts for one frame, so
        // TouchCount drops to zero only in the fifth.
        Host.Input.TouchBegin(3, new Vector2(100, 100)).TouchMove(3, new Vector2(110, 95)).Idle(1).TouchEnd(3);

        var seen = Frames(5, () => State.TouchCount == 0
            ? "-"
            : $"{State.GetTouch(0).FingerId}:{State.GetTouch(0).Phase}:{State.GetTouch(0).DeltaPosition.X:0},{State.GetTouch(0).DeltaPosition.Y:0}");

        Assert.Equal(new[] { "3:Began:0,0", "3:Moved:10,-5", "3:Stationary:0,0", "3:Ended:0,0", "-" }, seen);
    }

    [Fact]
    public void Scripted_input_does_not_allocate_on_quiet_frames_with_a_finger_down()
    {
        Host.Input.TouchBegin(0, new Vector2(1, 1));
        Host.Input.HoldKey(Key.Left, true);
        // Lets first-run allocations happen before the counter is read. Finger and key are never
        // released, so the fifty measured frames run with both down.
        Host.Steps(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Steps(50);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, State.TouchCount);
    }

    [Fact]
    public void Scripted_clicks_and_moves_allocate_nothing_once_the_queue_has_grown()
    {
        // Runs the same script once unmeasured so that the queue reaches the size it needs; four
        // steps cover the move, the press, the release and one idle frame.
        Host.Input.MoveMouse(new Vector2(3, 4)).Click(new Vector2(5, 6));
        Host.Steps(4);

        // The arrays are created before the first counter reading and the asserts come after the
        // second, which keeps the test's own allocations out of the result. Frames would not do
        // here, as its list and strings allocate.
        var down = new bool[4];
        var up = new bool[4];
        var at = new Vector2[4];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Input.MoveMouse(new Vector2(7, 8)).Click(new Vector2(40, 50));
        for (int i = 0; i < down.Length; i++)
        {
            Host.Step();
            down[i] = State.GetMouseButtonDown(0);
            up[i] = State.GetMouseButtonUp(0);
            at[i] = State.MousePosition;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { false, true, false, false }, down);
        Assert.Equal(new[] { false, false, true, false }, up);
        Assert.Equal(new[] { new Vector2(7, 8), new Vector2(40, 50), new Vector2(40, 50), new Vector2(40, 50) }, at);
        Assert.Equal(new Vector2(40, 50), State.MousePosition);
    }

    /// <summary>
    /// Counts the calls and keeps the frame number of the latest one; a frame of -1 means
    /// OnMouseDown has not run.
    /// </summary>
    private sealed class Clickable : Behaviour
    {
        public int clicks;
        public long frame = -1;

        protected internal override void OnMouseDown()
        {
            clicks++;
            frame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Leaves the camera at its default pose and puts the box ten units along +Z, where a ray
    /// through the screen centre hits it. The step uses up frame 1, so a click queued by the caller
    /// is pressed in frame 2.
    /// </summary>
    private (Clickable Target, Camera Camera) ClickScene()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        target.AddComponent<BoxCollider>();
        var clickable = target.AddComponent<Clickable>();
        Host.Step();
        return (clickable, cam);
    }

    private Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void A_mouse_press_over_a_collider_calls_on_mouse_down_once_through_the_main_camera()
    {
        var (target, cam) = ClickScene();
        Assert.Same(cam, Camera.Main);

        Host.Input.Click(ScreenCentre);
        Host.Steps(3);
        // This click near the corner misses the box, so the count must stay at 1 and the recorded
        // frame at 2.
        Host.Input.Click(new Vector2(5, 5));
        Host.Steps(3);

        Assert.Equal(1, target.clicks);
        Assert.Equal(2, target.frame);
    }

    [Fact]
    public void A_press_captured_by_the_ui_never_reaches_colliders()
    {
        var (target, _) = ClickScene();
        var ui = new CapturingStage();
        World.AddPointerStage(ui);

        Host.Input.Click(ScreenCentre);
        Host.Steps(2);
        Assert.Equal(0, target.clicks);
        Assert.Equal(1, ui.presses);

        // Repeating the click without the stage proves that the target could be hit all along, and
        // that the capture alone held back the first press.
        World.RemoveStage(ui);
        Host.Input.Click(ScreenCentre);
        Host.Steps(2);
        Assert.Equal(1, target.clicks);
    }

    [Fact]
    public void No_mouse_down_without_a_main_camera_or_on_a_disabled_behaviour()
    {
        var (target, cam) = ClickScene();
        // Each half switches off one link only: first the camera, which leaves Camera.Main null,
        // then the behaviour while the camera is back on.
        cam.Enabled = false;
        Host.Input.Click(ScreenCentre);
        Host.Steps(2);
        Assert.Null(Camera.Main);

        cam.Enabled = true;
        target.Enabled = false;
        Host.Input.Click(ScreenCentre);
        Host.Steps(2);

        Assert.Equal(0, target.clicks);
    }

    [Fact]
    public void Camera_points_and_rays_agree()
    {
        Screen.Width = 400;
        Screen.Height = 800;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, -3);
        cam.Transform.Rotation = MathUtil.FromEuler(15, -20, 0);
        var point = new Vector3(0.5f, 1.5f, 6f);

        // The Z of the screen point carries the depth that ScreenToWorldPoint needs for the way
        // back. A ray knows only the pixel, so the point is looked for at its own distance from
        // the ray's origin.
        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var back = cam.ScreenToWorldPoint(screen);

        Near.Equal(point, ray.GetPoint(Vector3.Distance(ray.Origin, point)), 1e-3f);
        Near.Equal(point, back, 1e-3f);
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 5);
        Near.Equal(new Vector2(200, 400), new Vector2(centre.X, centre.Y));
        Assert.Equal(5f, centre.Z, 3);
        // Up on screen is up in the world for an unrotated camera.
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        Assert.True(plain.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 400);
        Assert.True(plain.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 200);
    }

    private sealed class CapturingStage : IFrameStage
    {
        public int presses;

        /// <summary>
        /// Sets the flag in the very frame of the press edge, since that is the frame in which
        /// colliders would be called.
        /// </summary>
        public void Run(World world)
        {
            if (world.Input.GetMouseButtonDown(0))
            {
                presses++;
                world.Input.PressCapturedByUi = true;
            }
        }
    }
}

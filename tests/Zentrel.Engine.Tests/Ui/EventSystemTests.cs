/*
 * Checks how mouse and touch input is routed through the UI: which element takes a press, which
 * component hears about it, and when it passes through to colliders in the scene. Each test lays
 * out elements in a UiFixture, and most then feed simulated input and compare counters or logs.
 * ui.Click and ui.Tap can be followed directly by an assertion, whereas input given to Host.Input
 * is played by the Step calls after it. The private behaviours at the end are probes that record
 * what the engine calls or reports.
 */
using System.Numerics;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class EventSystemTests
{
    [Fact]
    public void Click_goes_to_the_topmost_button_under_the_pointer()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // Back covers x 170 to 370 and Front 200 to 400. A press at 320 is over both and goes to
        // the later sibling, while 180 is over Back alone.
        ui.AddButton("Back", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => log.Add("back"));
        ui.AddButton("Front", ui.Canvas.Transform, new Vector2(300, 500), new Vector2(200, 100), () => log.Add("front"));
        ui.Host.Step();

        ui.Click(new Vector2(320, 500));
        ui.Click(new Vector2(180, 500));
        ui.Tap(new Vector2(320, 500), finger: 3);

        Assert.Equal(new[] { "front", "back", "front" }, log);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_is_on_top_whatever_the_hierarchy_says()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // Order -5 puts this canvas below the fixture's own, so High wins the first click.
        var overlay = ui.AddCanvas("Overlay", -5);
        ui.AddButton("Low", overlay.Transform, new Vector2(270, 500), new Vector2(200, 100), () => log.Add("low"));
        ui.AddButton("High", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => log.Add("high"));
        ui.Host.Step();

        ui.Click(new Vector2(270, 500));
        // No step is made between the change and the click, so the new order has to be picked up
        // by the click itself.
        overlay.SortingOrder = 10;
        ui.Click(new Vector2(270, 500));

        Assert.Equal(new[] { "high", "low" }, log);
    }

    [Theory]
    // A panel over a button: what its canvas group lets through.
    [InlineData(true, true, false)]   // blocks touches: the panel takes the press, nothing clicks
    [InlineData(true, false, false)]  // blocks but not interactable: still nothing behind
    [InlineData(false, true, true)]   // does not block: the press reaches the button behind
    public void A_panel_with_a_canvas_group_decides_whether_presses_reach_what_lies_behind(bool blocks, bool interactable, bool behindClicked)
    {
        using var ui = new UiFixture();
        int behind = 0, panelButton = 0;
        ui.AddButton("Behind", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => behind++);
        // The panel spans (0, 0) to (540, 1170) and comes after Behind, so it lies over the whole
        // button. Its corner at the origin also makes child positions equal to screen positions.
        var panel = UiFixture.AddImage("Panel", ui.Canvas.Transform, new Vector2(270, 585), new Vector2(540, 1170));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        ui.AddButton("InPanel", panel.Transform, new Vector2(270, 900), new Vector2(200, 100), () => panelButton++);
        ui.Host.Step();

        ui.Click(new Vector2(270, 500));
        ui.Click(new Vector2(270, 900));

        Assert.Equal(behindClicked ? 1 : 0, behind);
        // The button inside the panel is under the same group, so it needs both flags: a group
        // that does not block lets presses pass its children too, even when interactable.
        Assert.Equal(blocks && interactable ? 1 : 0, panelButton);
        // The id -1 asks about the mouse, which the last click left at (270, 900). Behind ends at
        // y 550, so only the panel and its button can answer there.
        Assert.Equal(blocks, ui.World.Input.IsPointerOverUi(-1));
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_blocks_them()
    {
        using var ui = new UiFixture();
        int behind = 0, clicks = 0;
        // Larger than the button in front of it, so a press that leaked through would be counted.
        ui.AddButton("Behind", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(300, 300), () => behind++);
        var button = ui.AddButton("Off", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => clicks++);
        button.Interactable = false;
        ui.Host.Step();

        ui.Click(new Vector2(270, 500));
        Assert.Equal((0, 0), (clicks, behind));
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TintColor);

        // Once enabled again the front button takes the click, and the one behind still gets
        // nothing.
        button.Interactable = true;
        ui.Click(new Vector2(270, 500));
        Assert.Equal((1, 0), (clicks, behind));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.AddButton("A", ui.Canvas.Transform, new Vector2(100, 500), new Vector2(100, 100), () => log.Add("a"));
        ui.AddButton("B", ui.Canvas.Transform, new Vector2(400, 500), new Vector2(100, 100), () => log.Add("b"));
        ui.Host.Step();

        // A covers x 50 to 150 and B 350 to 450, so the press and the release each land on a
        // button, but not on the same one. The steps that follow play the press, the moves and the
        // release.
        ui.Host.Input.Drag(new Vector2(100, 500), new Vector2(400, 500), 3);
        ui.Host.Steps(6);

        Assert.Empty(log);
    }

    [Fact]
    public void Handlers_of_game_components_receive_the_events_of_the_element_or_its_children()
    {
        using var ui = new UiFixture();
        var card = UiFixture.AddImage("Card", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(300, 300));
        var recorder = card.SceneObject.AddComponent<Recorder>();
        // The icon's centre is the card's centre, (270, 500), so the press lands on the icon,
        // which has no handlers, and the events must climb to the card.
        UiFixture.AddImage("Icon", card.Transform, new Vector2(150, 150), new Vector2(50, 50));
        ui.Host.Step();

        ui.Host.Input.MoveMouse(new Vector2(270, 500));
        ui.Host.Step();
        // Two moves of 30 pixels give the two "drag" entries. The pointer ends at y 560, off the
        // icon (475 to 525) but still on the card, so a click is due as well.
        ui.Host.Input.Drag(new Vector2(270, 500), new Vector2(270, 560), 2);
        ui.Host.Steps(4);
        ui.Host.Input.MoveMouse(new Vector2(10, 10));
        ui.Host.Step();

        // Moving from the icon to the bare card adds no second "enter" or "exit", since the
        // pointer never leaves the card. Code that relies on the order can expect "click" between
        // "up" and "end".
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit" }, recorder.log);
    }

    [Fact]
    public void A_press_that_starts_over_the_ui_never_reaches_a_collider_behind_it()
    {
        using var ui = new UiFixture();
        new SceneObject("Camera").AddComponent<Camera>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        // Wide enough to lie behind the clicked points, so the UI alone decides whether a press
        // gets through.
        target.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        var clickable = target.AddComponent<Clickable>();
        int buttonClicks = 0;
        ui.AddButton("Hud", ui.Canvas.Transform, new Vector2(270, 585), new Vector2(100, 100), () => buttonClicks++);
        var label = UiFixture.Rect("Caption", ui.Canvas.Transform, new Vector2(270, 800), new Vector2(200, 60)).AddComponent<TextLabel>();
        label.Text = "decoration";
        label.RaycastTarget = false;
        ui.Host.Step();

        ui.Click(new Vector2(270, 585));
        Assert.Equal((1, 0), (buttonClicks, clickable.presses));

        // A graphic that does not receive touches lets the press through to the collider.
        ui.Click(new Vector2(270, 800));
        Assert.Equal(1, clickable.presses);

        // Beside the UI the collider gets it.
        ui.Click(new Vector2(400, 585));
        Assert.Equal(2, clickable.presses);
    }

    [Fact]
    public void Pointer_over_ui_answers_per_finger_in_the_frame_the_touch_begins()
    {
        using var ui = new UiFixture();
        // The bar fills y 0 to 100: finger 1 at y 50 is on it, finger 2 at y 600 is not.
        UiFixture.AddImage("Bar", ui.Canvas.Transform, new Vector2(270, 50), new Vector2(540, 100));
        ui.Host.Step();
        var seen = new List<string>();
        var spy = new SceneObject("Spy").AddComponent<OverUiSpy>();
        // The spy writes into the test's own list, which must be handed over before the touches
        // are played.
        spy.log = seen;

        ui.Host.Input.TouchBegin(1, new Vector2(100, 50));
        ui.Host.Input.TouchBegin(2, new Vector2(100, 600));
        ui.Host.Steps(2);

        Assert.Contains("1:True", seen);
        Assert.Contains("2:False", seen);
        // A finger that never touched the screen is over nothing, and asking about it must not
        // throw.
        Assert.False(ui.World.Input.IsPointerOverUi(7));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_tells_the_listeners()
    {
        using var ui = new UiFixture();
        var track = UiFixture.AddImage("Slider", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(400, 40));
        var slider = track.SceneObject.AddComponent<Slider>();
        var area = UiFixture.Rect("HandleArea", track.Transform, new Vector2(200, 20), new Vector2(400, 40));
        var handle = UiFixture.AddImage("Handle", area.Transform, Vector2.Zero, new Vector2(40, 40));
        // The slider moves this rectangle by its anchors, inside the handle area that is its
        // parent.
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Host.Step();

        // Track from x 70 to 470: a press at 170 is a quarter (2.5, rounds to 2), a drag to 370 three quarters.
        ui.Host.Input.Drag(new Vector2(170, 500), new Vector2(370, 500), 2);
        ui.Host.Steps(4);

        Assert.Equal(8f, slider.Value);
        // The drag passes x 270, which is half way and gives 5, then ends at 370, where 7.5 rounds
        // to 8. Both halves go to the even number, as 2.5 went to 2.
        Assert.Equal(new[] { 2f, 5f, 8f }, values);
        // The handle follows the rounded value, 8 of 10, and not the pointer, which stopped at
        // 0.75.
        Assert.Equal(0.8f, handle.RectTransform.AnchorMin.X, 5);
        // Not a number is refused and the last value stays.
        slider.Value = float.NaN;
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void Cloned_buttons_keep_their_own_listeners()
    {
        using var ui = new UiFixture();
        int template = 0, first = 0;
        var templateButton = ui.AddButton("Card", ui.Canvas.Transform, new Vector2(100, 100), new Vector2(100, 100), () => template++);
        var clone = SceneObject.Instantiate(templateButton, ui.Canvas.Transform);
        // Clearing the clone's listeners must leave the template's alone, which the count of 1 at
        // the end confirms.
        clone.OnClick.RemoveAllListeners();
        clone.OnClick.AddListener(() => first++);
        ((RectTransform)clone.Transform).AnchoredPosition = new Vector2(400, 100);
        ui.Host.Step();

        ui.Click(new Vector2(100, 100));
        ui.Click(new Vector2(400, 100));

        Assert.Equal((1, 1), (template, first));
        Assert.Equal(1, templateButton.OnClick.ListenerCount);
        // A reference inside the copied object must point to the clone's own image; otherwise the
        // clone would tint the template.
        Assert.Same(clone.SceneObject.GetComponent<Image>(), clone.TargetGraphic);
    }

    [Fact]
    public void Scripts_find_shown_elements_at_their_rectangle_centre()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Play", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => { });
        var faded = UiFixture.AddImage("Faded", ui.Canvas.Transform, new Vector2(100, 100), new Vector2(10, 10));
        // Active but fully transparent counts as not shown, so no position is given.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.Host.Step();

        Assert.Equal(new Vector2(270, 500), EventSystem.ScreenPositionOf(button.SceneObject));
        Assert.Null(EventSystem.ScreenPositionOf(faded.SceneObject));
        // Deactivating takes effect at once, without a step in between.
        button.SceneObject.SetActive(false);
        Assert.Null(EventSystem.ScreenPositionOf(button.SceneObject));
    }

    /// <summary>
    /// Counts the presses that reach the collider on the same object.
    /// </summary>
    private sealed class Clickable : Behaviour
    {
        public int presses;

        protected internal override void OnMouseDown() => presses++;
    }

    /// <summary>
    /// Asks from inside Update, as a game script would, so the UI test for a new touch has to be
    /// done before scripts run.
    /// </summary>
    private sealed class OverUiSpy : Behaviour
    {
        public List<string> log = new();

        protected internal override void Update()
        {
            var input = World.Current!.Input;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                // A touch is in this phase only in its first frame; later frames could give the
                // right answer too late and hide the failure.
                if (t.Phase == TouchPhase.Began)
                {
                    log.Add($"{t.FingerId}:{input.IsPointerOverUi(t.FingerId)}");
                }
            }
        }
    }

    /// <summary>
    /// Writes one word per callback, so the log shows both which events arrived and in what order.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> log = new();

        public void OnPointerDown(PointerEventData e) => log.Add("down");

        public void OnPointerUp(PointerEventData e) => log.Add("up");

        public void OnPointerClick(PointerEventData e) => log.Add("click");

        public void OnPointerEnter(PointerEventData e) => log.Add("enter");

        public void OnPointerExit(PointerEventData e) => log.Add("exit");

        public void OnBeginDrag(PointerEventData e) => log.Add("begin");

        public void OnDrag(PointerEventData e) => log.Add("drag");

        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }
}

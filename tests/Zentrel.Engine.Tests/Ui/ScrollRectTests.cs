/*
 * Checks how a ScrollRect turns drags, wheel turns and direct calls into an offset, and how that
 * offset decides what is drawn and clicked. The nested List builds a window over ten buttons
 * through UiFixture and runs one frame; the tests then send input to the headless host, step
 * frames and compare the offset with numbers worked out from the layout. At offset o, item i has
 * its centre at y 650 - 100i + o, and o runs from 0 to 1000 - 400 = 600.
 */
using System.Numerics;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class ScrollRectTests
{
    // A 400-high window at y 300..700 over a list of ten 100-high buttons, the first at the window's top.
    private sealed class List : IDisposable
    {
        /// <summary>
        /// Ui, Items and Clicked have initialisers, which run before this body, so they can be used
        /// here.
        /// </summary>
        public List()
        {
            var viewportImage = UiFixture.AddImage("Viewport", Ui.Canvas.Transform, new Vector2(270, 500), new Vector2(300, 400));
            Viewport = viewportImage.RectTransform;
            var content = new SceneObject("Content", Viewport, ui: true);
            Content = (RectTransform)content.Transform;
            // Anchored to the viewport's top edge with its pivot at its own top, the content
            // starts flush with the window and grows downwards. The x size of 0 keeps it as wide
            // as the window.
            Content.AnchorMin = new Vector2(0f, 1f);
            Content.AnchorMax = new Vector2(1f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.SizeDelta = new Vector2(0f, 1000f);
            Scroll = viewportImage.SceneObject.AddComponent<ScrollRect>();
            Scroll.Content = Content;
            for (int i = 0; i < 10; i++)
            {
                // A lambda captures the loop variable itself, so without this copy a later click
                // would record 10 whichever button was hit.
                int n = i;
                var item = Ui.AddButton("Item" + i, Content, Vector2.Zero, new Vector2(300, 100), () => Clicked.Add(n));
                var rt = (RectTransform)item.Transform;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
                rt.AnchoredPosition = new Vector2(0f, -50f - 100f * i);
                Items.Add(rt);
            }
            Ui.Host.Step();
        }

        public UiFixture Ui { get; } = new();

        public RectTransform Viewport { get; }

        public RectTransform Content { get; }

        public ScrollRect Scroll { get; }

        public List<RectTransform> Items { get; } = new();

        public List<int> Clicked { get; } = new();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_drag_scrolls_within_the_ends_and_clicks_nothing()
    {
        using var list = new List();

        // Up by 250 pixels: the list moves up by as much.
        list.Ui.Host.Input.Drag(new Vector2(270, 400), new Vector2(270, 650), 5);
        list.Ui.Host.Steps(8);
        Assert.Equal(250f, list.Scroll.Offset, 1);
        Assert.Empty(list.Clicked);

        // Far further than the list is long: it stops with its last item at the window's bottom.
        list.Ui.Host.Input.Drag(new Vector2(270, 320), new Vector2(270, 690), 5);
        // 350 pixels are left after the first part, so one drag of 370 already reaches the end and
        // the second pushes against it.
        list.Ui.Host.Input.Drag(new Vector2(270, 320), new Vector2(270, 690), 5);
        list.Ui.Host.Steps(16);
        Assert.Equal(600f, list.Scroll.MaxOffset);
        Assert.Equal(600f, list.Scroll.Offset, 1);
        Assert.Equal(300f, list.Items[9].WorldRect.Min.Y, 1);
        Assert.Empty(list.Clicked);
    }

    [Fact]
    public void The_wheel_scrolls_only_while_the_pointer_is_over_the_window()
    {
        using var list = new List();
        list.Scroll.WheelStep = 100f;

        // Two notches down at 100 a notch raise the offset by 200. A negative wheel value scrolls
        // towards the end of the list.
        list.Ui.Host.Input.MoveMouse(new Vector2(270, 500)).Wheel(-2f);
        list.Ui.Host.Steps(3);
        Assert.Equal(200f, list.Scroll.Offset, 1);

        list.Ui.Host.Input.MoveMouse(new Vector2(270, 900)).Wheel(-2f);
        list.Ui.Host.Steps(3);
        Assert.Equal(200f, list.Scroll.Offset, 1);

        // Five notches up would give 200 - 500 = -300, so this also checks the stop at 0.
        list.Ui.Host.Input.MoveMouse(new Vector2(270, 500)).Wheel(5f);
        list.Ui.Host.Steps(3);
        Assert.Equal(0f, list.Scroll.Offset, 1);
    }

    [Fact]
    public void Items_outside_the_window_are_neither_drawn_nor_clicked_and_those_inside_are_cut_to_it()
    {
        using var list = new List();
        list.Scroll.ScrollTo(150f);
        list.Ui.Host.Step();

        // Item 5 now spans y 150..250, under the window: a click there hits nothing of the list.
        list.Ui.Click(new Vector2(270, 200));
        // Item 1 spans 650..750 and shows only up to the window's top at 700; a click above it misses.
        list.Ui.Click(new Vector2(270, 720));
        list.Ui.Click(new Vector2(270, 680));
        Assert.Equal([1], list.Clicked);

        // The viewport draws an Image too, so the name filter keeps only the buttons' images. At
        // offset 150 item i spans 750 - 100i to 850 - 100i: item 0 starts at 750, above the
        // window, and item 6 ends at 250, below it, which leaves 1 to 5 in order.
        var drawn = list.Ui.Events.BuildDrawList().Items.ToArray().Where(d => d.Source is Image { SceneObject.Name: var n } && n.StartsWith("Item", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Item1", "Item2", "Item3", "Item4", "Item5"], drawn.Select(d => ((Image)d.Source!).SceneObject.Name));
        Assert.All(drawn, d =>
        {
            Assert.True(d.Clip);
            Assert.Equal(new UiRect(new Vector2(120, 300), new Vector2(300, 400)), d.ClipRect);
        });
    }

    [Fact]
    public void Centring_on_an_item_brings_it_to_the_middle_as_far_as_the_ends_allow()
    {
        using var list = new List();

        // Item 4 rests at y 250 and the window's middle is 500, so the offset must be 250. The
        // result is read without a step, so CenterOn has to take effect at once.
        list.Scroll.CenterOn(list.Items[4]);
        Assert.Equal(250f, list.Scroll.Offset, 1);
        Assert.Equal(500f, list.Items[4].WorldRect.Center.Y, 1);

        // Item 9 would need 500 + 250 = 750 and item 0 would need 500 - 650 = -150; they stop at
        // 600 and 0.
        list.Scroll.CenterOn(list.Items[9]);
        Assert.Equal(600f, list.Scroll.Offset, 1);
        list.Scroll.CenterOn(list.Items[0]);
        Assert.Equal(0f, list.Scroll.Offset, 1);
    }
}

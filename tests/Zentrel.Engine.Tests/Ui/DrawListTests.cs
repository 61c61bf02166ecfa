/*
 * Checks the flat list of draw items that BuildDrawList makes from a UI scene: their order,
 * colours, rectangles, borders and shadows, and that a settled frame allocates no memory. Each
 * test builds its scene in a UiFixture, steps the host so that layout and input are processed, and
 * only then asks for the list. Items are read by index, so the order in which a test adds elements
 * is part of what it expects.
 */
using System.Numerics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Items_come_by_canvas_order_then_hierarchy_with_group_alpha_multiplied()
    {
        using var ui = new UiFixture();
        // OnTop is created before the other images, yet its canvas has order 5, so it must come
        // after everything that stays on the fixture's own canvas.
        var top = ui.AddCanvas("Top", 5);
        UiFixture.AddImage("OnTop", top.Transform, new Vector2(100, 100), new Vector2(10, 10));
        var outer = UiFixture.AddImage("Outer", ui.Canvas.Transform, new Vector2(100, 100), new Vector2(50, 50));
        outer.Color = new Color(1, 0, 0, 0.8f);
        // A group's alpha reaches the element it sits on as well as the children, so Outer ends at
        // 0.8 x 0.5 = 0.4.
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.AddImage("Inner", outer.Transform, new Vector2(25, 25), new Vector2(20, 20));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Nested sits inside Inner but sorts on its own at 20, past Top's 5, so its image is drawn
        // last of all.
        var nested = UiFixture.Rect("Nested", inner.Transform, Vector2.Zero, new Vector2(5, 5)).AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 20;
        UiFixture.AddImage("AboveAll", nested.Transform, Vector2.Zero, new Vector2(5, 5));
        // Two ways to leave the list: Hidden has an inactive object, Off has only its image
        // component disabled. Neither name may appear below.
        var hidden = UiFixture.AddImage("Hidden", ui.Canvas.Transform, new Vector2(100, 100), new Vector2(20, 20));
        hidden.SceneObject.SetActive(false);
        var off = UiFixture.AddImage("Off", ui.Canvas.Transform, new Vector2(100, 100), new Vector2(20, 20));
        off.Enabled = false;
        var label = UiFixture.Rect("Label", ui.Canvas.Transform, new Vector2(300, 300), new Vector2(200, 50)).AddComponent<TextLabel>();
        label.Text = "<color=#00FF00>go</color> on";
        label.OutlineColor = Color.FromHex("2B1A3D");
        label.OutlineWidth = 0.2f;
        label.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Host.Step();

        var list = ui.Events.BuildDrawList();
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            names.Add(item.Source.Name);
        }
        Assert.Equal(new[] { "Outer", "Inner", "Label", "OnTop", "AboveAll" }, names);
        // The nested canvas draws apart but keeps the groups above it.
        Assert.Equal(0.25f, list[4].Color.A, 4);
        Assert.Equal(0.4f, list[0].Color.A, 4);
        // Inner takes both groups, 0.5 x 0.5 = 0.25. Outer's own colour alpha of 0.8 is not passed
        // down, or this would be 0.2.
        Assert.Equal(0.25f, list[1].Color.A, 4);
        var text = list[2];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        // The tagged run brings its own green, while the run after the closing tag falls back to
        // the label's white. Both are faded by the label's group, hence alpha 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), text.RunColor(text.Text!.Runs[0]));
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.RunColor(text.Text!.Runs[1]));
        // Alpha is forced to 1 so that the hex text compares the colour alone; the faded alpha is
        // checked on the next line.
        Assert.Equal("2B1A3D", text.OutlineColor.WithAlpha(1).ToHex());
        Assert.Equal(0.5f, text.OutlineColor.A, 4);
        Assert.Equal(0.05f, text.OutlineWidth, 4);
        // The label's pivot is its centre, at (300, 300) on a one-to-one canvas.
        Assert.Equal(new Vector2(300, 300), text.TextOrigin);
    }

    [Fact]
    public void Nine_slice_borders_are_screen_pixels_and_shrink_to_fit_a_small_rectangle()
    {
        using var ui = new UiFixture(540, 1170);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // At half a pixel per unit, Wide's 400 x 200 units become 200 x 100 pixels centred on
        // (250, 250), and the 24 borders become 12.
        scaler.ScaleFactor = 0.5f;
        var sprite = Sprite.Create(new Texture2D(64, 64), new Vector4(24, 24, 24, 24));
        var wide = UiFixture.AddImage("Wide", ui.Canvas.Transform, new Vector2(500, 500), new Vector2(400, 200));
        wide.Sprite = sprite;
        wide.Type = ImageType.Sliced;
        // 40 units is 20 pixels, too narrow for the side borders, while the height of 100 pixels
        // still holds the top and bottom ones. Only the horizontal pair may shrink.
        var thin = UiFixture.AddImage("Thin", ui.Canvas.Transform, new Vector2(500, 900), new Vector2(40, 200));
        thin.Sprite = sprite;
        thin.Type = ImageType.Sliced;
        ui.Host.Step();

        var list = ui.Events.BuildDrawList();
        Assert.Equal(ImageType.Sliced, list[0].ImageType);
        Assert.Equal(new Vector4(12, 12, 12, 12), list[0].Border);
        Assert.Equal(new UiRect(new Vector2(150, 200), new Vector2(200, 100)), list[0].Rect);
        // 20 pixels wide cannot hold two 12-pixel borders: both become 10.
        Assert.Equal(new Vector4(10, 12, 10, 12), list[1].Border);
        // The source border stays in the sprite's own measure, so shrinking the drawn border does
        // not change which part of the texture it is cut from.
        Assert.Equal(new Vector4(24, 24, 24, 24), list[1].SourceBorder);
    }

    [Fact]
    public void A_drop_shadow_draws_the_graphic_first_offset_in_its_colour()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.AddImage("Panel", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100));
        panel.Color = new Color(1, 1, 1, 0.92f);
        var shadow = panel.SceneObject.AddComponent<UiShadow>();
        shadow.EffectDistance = new Vector2(0, -8);
        shadow.EffectColor = new Color(0, 0, 0, 0.5f);
        ui.Host.Step();

        var list = ui.Events.BuildDrawList();
        Assert.Equal(2, list.Count);
        Assert.True(list[0].IsShadow);
        Assert.Equal(list[1].Rect.Min + new Vector2(0, -8), list[0].Rect.Min);
        // The shadow's alpha is multiplied by the graphic's: 0.5 x 0.92 = 0.46.
        Assert.Equal(new Color(0, 0, 0, 0.46f), list[0].Color);
        Assert.Equal(new Color(1, 1, 1, 0.92f), list[1].Color);
    }

    [Fact]
    public void A_scale_transition_shrinks_the_pressed_button_and_its_children_about_its_centre()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Button", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => { });
        button.Transition = SelectionTransition.Scale;
        button.PressedScale = 0.5f;
        // Child positions count from the parent's lower left corner, here (170, 450), so the
        // icon's centre is at (320, 500) on screen.
        UiFixture.AddImage("Icon", button.Transform, new Vector2(150, 50), new Vector2(20, 20));
        ui.Host.Step();

        ui.Host.Input.MouseDown(new Vector2(270, 500));
        // The scale is compared exactly, so enough frames must pass for the transition to reach
        // its end; the same holds after the release.
        ui.Host.Steps(30);
        var pressed = ui.Events.BuildDrawList();
        Assert.Equal(new UiRect(new Vector2(220, 475), new Vector2(100, 50)), pressed[0].Rect);
        // The icon's centre was 50 right of the button's; pressed it is 25 right, at half size.
        Assert.Equal(new UiRect(new Vector2(290, 495), new Vector2(10, 10)), pressed[1].Rect);

        ui.Host.Input.MouseUp();
        ui.Host.Steps(30);
        Assert.Equal(new UiRect(new Vector2(170, 450), new Vector2(200, 100)), ui.Events.BuildDrawList()[0].Rect);
    }

    [Fact]
    public void A_steady_frame_of_ui_allocates_nothing()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var button = ui.AddButton("Button", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => clicks++);
        var label = UiFixture.Rect("Caption", button.Transform, new Vector2(100, 50), new Vector2(200, 100)).AddComponent<TextLabel>();
        label.Text = "<color=#FFD84A>Play</color> now";
        label.AutoSize = true;
        // The pointer rests on the button, so the measured frames include hit testing and hover,
        // not just an idle scene.
        ui.Host.Input.MoveMouse(new Vector2(270, 500));
        // Warm-up: buffers, caches and text layout that are filled on first use must be paid for
        // before the count starts.
        for (int i = 0; i < 10; i++)
        {
            ui.Host.Step();
            ui.Events.BuildDrawList();
        }

        // The counter covers the current thread only, so work done on another thread would not
        // show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            ui.Host.Step();
            ui.Events.BuildDrawList();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ui.World.Input.IsPointerOverUi(-1));
    }
}

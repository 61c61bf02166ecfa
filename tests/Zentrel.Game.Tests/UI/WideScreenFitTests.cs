/*
 * Runs the main scene at several window sizes and checks how far the menu widens, where the edge
 * controls go and what is logged. Resize changes the static Screen size, reloads the scene if
 * asked and steps three frames before anything is measured; the helpers then find objects by name
 * and read their rects. Screen outlives the harness, so Dispose sets it back to 540 x 1170 for the
 * tests that follow.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Tests.Flow;
using Zentrel.Game.UI;

namespace Zentrel.Game.Tests.UI;

public sealed class WideScreenFitTests : IDisposable
{
    private readonly MainSceneHarness game = new();

    public void Dispose()
    {
        game.Dispose();
        Screen.Width = 540;
        Screen.Height = 1170;
    }

    /// <summary>
    /// Inactive objects count too, since popups and dimmers may be hidden. A missing object throws
    /// with its name, which tells more than a null reference would.
    /// </summary>
    private RectTransform Rect(string name) =>
        (game.Host.World.FindObject(name, includeInactive: true) ?? throw new InvalidOperationException(name)).RectTransform!;

    /// <summary>
    /// Converts the rect to world width and divides by the root canvas scale, so scaled parents are
    /// taken into account and the result is in canvas units.
    /// </summary>
    private float CanvasWidthOf(string name)
    {
        var rt = Rect(name);
        var canvas = rt.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas.RectTransform;
        return rt.Rect.Width * rt.LossyScale.X / canvas.LossyScale.X;
    }

    /// <summary>
    /// Without a reload this imitates a live window resize: open tabs and earlier changes stay in
    /// place.
    /// </summary>
    private void Resize(int width, int height, bool reload)
    {
        Screen.Width = width;
        Screen.Height = height;
        if (reload)
        {
            game.Host.World.LoadScene(0);
        }
        game.Host.Steps(3);
    }

    [Fact]
    public void A_canvas_600_units_wider_widens_the_menu_and_moves_the_edges_300_outward()
    {
        Assert.Equal(0, game.Log.Count("[WideFit]"));
        // These authored positions must be read before the resize, as the later checks are offsets
        // from them.
        float dimHeight = Rect("DimblockerPreLevel").SizeDelta.Y;
        float scoor = Rect("Scoor").AnchoredPosition.X;
        float settings = Rect("SettingsPopupButton").AnchoredPosition.X;

        // A 1890 x 2796 screen is a canvas 1890 units wide at scale 1.
        Resize(1890, 2796, reload: true);
        Assert.True(game.Log.Contains("[WideFit] widened menus by 600 units"));
        foreach (var name in new[] { "Bckground", "TeamBckgrpund", "TeamBar (3)", "TeamBar", "TeamBar (1)", "BarBottomtabs" })
        {
            Assert.True(MathF.Abs(CanvasWidthOf(name) - 1890f) < 0.5f, $"{name} is {CanvasWidthOf(name)} wide");
        }
        // The dimmer gets 1.2 times the new canvas width, 2268 units, and 1.5 times its authored
        // height.
        Assert.Equal(new Vector2(1890f * 1.2f, dimHeight * 1.5f), Rect("DimblockerPreLevel").SizeDelta);
        Assert.Equal(scoor - 300f, Rect("Scoor").AnchoredPosition.X, 0.01f);
        Assert.Equal(settings + 300f, Rect("SettingsPopupButton").AnchoredPosition.X, 0.01f);
        // Half of the 600 extra units goes to each side: -430 - 300 = -730. The centred Home
        // button stays at 0.
        Assert.Equal(-730f, Rect("ShopButoon").AnchoredPosition.X, 0.01f);
        Assert.Equal(730f, Rect("CardButton").AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, Rect("HomeButton").AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, Rect("TabHighlight").AnchoredPosition.X, 0.01f);

        // The tab bar keeps the moved places: opening Shop raises its button where it now stands.
        game.Click("ShopTab");
        Assert.Equal(new Vector2(-730f, 25f), Rect("ShopButoon").AnchoredPosition);
        Assert.Equal(-730f, Rect("TabHighlight").AnchoredPosition.X, 0.01f);

        // Narrowed again (a resized window), the authored layout comes back, highlight and all.
        Resize(1290, 2796, reload: false);
        // The Shop tab is still open because the scene was not reloaded, so the highlight has to
        // follow its button back to -430.
        Assert.Equal(1290f, CanvasWidthOf("Bckground"), 0.5f);
        Assert.Equal(1290f, CanvasWidthOf("TeamBar"), 0.5f);
        Assert.Equal(dimHeight, Rect("DimblockerPreLevel").SizeDelta.Y, 0.01f);
        Assert.Equal(new Vector2(-430f, 25f), Rect("ShopButoon").AnchoredPosition);
        Assert.Equal(-430f, Rect("TabHighlight").AnchoredPosition.X, 0.01f);
        Assert.Equal(scoor, Rect("Scoor").AnchoredPosition.X, 0.01f);
        // Still the single line from the widening; going back to the authored width logs nothing.
        Assert.Equal(1, game.Log.Count("[WideFit]"));
    }

    [Fact]
    public void Less_than_one_unit_wider_changes_nothing_and_every_load_fits_again()
    {
        // At scale 2 this screen is 2581 / 2 = 1290.5 canvas units wide, half a unit over the
        // authored 1290 and so below the threshold.
        Resize(1290 * 2 + 1, 2796 * 2, reload: true);
        Assert.Equal(0, game.Log.Count("[WideFit]"));
        Assert.Equal(-430f, Rect("ShopButoon").AnchoredPosition.X, 0.01f);

        Resize(1590, 2796, reload: true);
        Resize(1590, 2796, reload: true);
        Assert.Equal(2, game.Log.Count("[WideFit] widened menus by 300 units"));
        // Each load starts from the authored place: -430 - 150 = -580. Widening that piled up over
        // two loads would give -730.
        Assert.Equal(-580f, Rect("ShopButoon").AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void A_load_straight_into_play_hides_the_menu_and_is_left_alone()
    {
        // The entry mode has to be set before the load that reads it.
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        Resize(1890, 2796, reload: true);
        Assert.False(game.IsShown("StartLevelScreen"));
        Assert.Equal(0, game.Log.Count("[WideFit]"));
        Assert.Equal(-430f, Rect("ShopButoon").AnchoredPosition.X, 0.01f);
        Assert.Equal(1290f, CanvasWidthOf("TeamBar"), 0.5f);
    }
}

/*
 * Measures the main scene in pixels at several window sizes, to check that the model stays large
 * and that neither the HUD nor the rail of holes overlaps it. The constructor makes a database
 * whose added level is a box of the full model extent, and Play sets the window, loads the scene
 * and returns the measurements as a Layout. Window size and entry mode are static, so Play sets
 * them before loading and Dispose restores 540x1170 for later tests.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Tests.Flow;

namespace Zentrel.Game.Tests.UI;

/// <summary>The board and its HUD on portrait, wide and landscape windows, with the largest model a level may have.</summary>
public sealed class WideWindowBoardTests : IDisposable
{
    private readonly MainSceneHarness game;

    public WideWindowBoardTests()
    {
        // A model filling the whole authored extent: whatever a level holds fits inside it.
        var model = SceneObject.CreateTemplate("Largest");
        new SceneObject("Part", model.Transform).AddComponent<MeshRenderer>().Mesh = Primitives.Box(BoardBuilder.ModelExtent);
        var db = new LevelDatabase();
        db.levels!.Add(new LevelDefinition { displayName = "Largest", puzzlePrefab = model });
        game = new MainSceneHarness(db);
    }

    public void Dispose()
    {
        game.Dispose();
        Screen.Width = 540;
        Screen.Height = 1170;
    }

    private sealed record Layout(float PixelsPerUnit, UiRect Model, UiRect[] Hud);

    private Layout Play(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        game.Host.World.LoadScene(0);
        // The steps and the extra 0.6 seconds let the scene start and settle before anything is
        // measured.
        game.Host.Steps(3);
        game.Run(0.6f);

        var camera = Camera.Main!;
        var root = game.Find("PuzzleRoot").Transform;
        var a = camera.WorldToScreenPoint(root.Position);
        // One unit of the scaled root, taken along the camera's right axis, lies parallel to the
        // screen. Its length in pixels is thus the scale at the root's depth, whatever way the
        // model is turned.
        var b = camera.WorldToScreenPoint(root.Position + camera.Transform.Right * root.LossyScale.X);
        float ppu = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

        var bounds = root.SceneObject.GetComponentsInChildren<MeshRenderer>()[0].Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The three bits of i choose minimum or maximum on each axis: i = 5 gives Max.X, Min.Y and
        // Max.Z. All eight corners are projected, since any of them may be outermost on screen.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var hud = new[] { "ZoomSlider", "BoosterDock", "HudTopBar" }.Select(n => game.Find(n).RectTransform!.WorldRect).ToArray();
        return new Layout(ppu, new UiRect(min, max - min), hud);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1170)]
    public void A_wide_window_shows_the_model_at_least_as_large_and_keeps_the_hud_clear_of_it(int width, int height)
    {
        // Portrait has to run first: the camera and the rail looked up further down belong to the
        // scene loaded last, which must be the wide one.
        var portrait = Play(540, 1170);
        var wide = Play(width, height);

        Assert.True(wide.PixelsPerUnit >= portrait.PixelsPerUnit, $"{wide.PixelsPerUnit:F1} px per unit against {portrait.PixelsPerUnit:F1} at 540x1170");
        Assert.True(wide.Model.Height >= 0.45f * height, $"the model is {wide.Model.Height:F0} of {height} pixels tall");
        Assert.True(wide.Model.Min.Y > 0f && wide.Model.Min.X > 0f, $"the model reaches off the window: {wide.Model}");
        // Landscape: the rail of holes stands beside the model, not under it.
        var rail = Camera.Main!.WorldToScreenPoint(game.Find("HoldingHoles").Transform.Find("Hole1")!.Position);
        Assert.True(wide.Model.Max.X < rail.X, $"the model reaches right to {wide.Model.Max.X:F0}, the rail starts at {rail.X:F0}");
        Assert.All(wide.Hud, r => Assert.False(Overlap(r, wide.Model), $"HUD {r} covers the model {wide.Model}"));
    }

    [Fact]
    public void The_popups_dim_the_whole_of_a_wide_window()
    {
        Play(1920, 1080);
        // The popups are closed after loading, hence the search that includes inactive objects.
        foreach (var name in new[] { "WinDim", "LoseDim", "PauseDim", "SettingsDim", "DrillDim", "UnlockDim", "StoreDim" })
        {
            var dim = game.Host.World.FindObject(name, includeInactive: true);
            Assert.NotNull(dim);
            var r = dim.RectTransform!.WorldRect;
            Assert.True(r.Min.X <= 0f && r.Min.Y <= 0f && r.Max.X >= 1920f && r.Max.Y >= 1080f, $"{name} covers {r}");
        }
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Boosters;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Tests.Board;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>
/// The small board of <see cref="BoardFixture"/> with the real booster content on a canvas over it: the drill
/// button, its popup and overlay, the slot locks and their popups, the store popup, and the level progress and
/// coin managers they use. Controls are clicked by name where they are drawn, through the real event system.
/// </summary>
internal sealed class BoosterRig : IDisposable
{
    public BoosterRig(int extraHoles = 2, int progressStep = 0, bool withCoinManager = true)
    {
        Board = new BoardFixture(extraHoles: extraHoles);
        Saves = new List<string>();
        SaveManager.Saved += Saves.Add;
        SaveManager.Data.progressStep = progressStep;

        var managers = new SceneObject("Managers", Board.Root);
        var catalogue = new LevelDatabase();
        var model = SceneObject.CreateTemplate("RigModel");
        catalogue.levels!.Add(new LevelDefinition { displayName = "Level 1", puzzlePrefab = model, difficultyLevel = 1 });
        Progress = new SceneObject("LevelProgressManager", managers.Transform).AddComponent<LevelProgressManager>();
        Progress.levelDatabase = catalogue;
        if (withCoinManager)
        {
            new SceneObject("CurrencyManager", managers.Transform).AddComponent<CurrencyManager>();
        }

        var canvasObject = new SceneObject("Canvas", Board.Root, ui: true) { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1290f, 2796f);
        scaler.MatchWidthOrHeight = 0.5f;
        var hud = new SceneObject("GameplayHUD", canvasObject.Transform, ui: true).RectTransform!;
        hud.Stretch();
        var dock = new SceneObject("BoosterDock", hud, ui: true).RectTransform!;
        dock.AnchorMin = dock.AnchorMax = Vector2.Zero;
        dock.AnchoredPosition = new Vector2(170f, 930f);
        dock.SizeDelta = new Vector2(240f, 240f);
        var shop = new SceneObject("ShopOffers", canvasObject.Transform, ui: true).RectTransform!;
        shop.SizeDelta = new Vector2(1100f, 1500f);
        shop.SceneObject.SetActive(false);
        Parts = BoosterSceneBuilder.Build(canvasObject.Transform, hud, dock, shop, managers.Transform, Board.Holes, Board.Spawner);
        // Keep the test log to the lines that matter here.
        Parts.Unlocks.debugLog = true;
    }

    public BoardFixture Board { get; }

    public BoosterSceneBuilder.Parts Parts { get; }

    public LevelProgressManager Progress { get; }

    public List<string> Saves { get; }

    public HeadlessHost Host => Board.Host;

    public TextLabel DrillCount => Text("DrillCount");

    public TextLabel DrillStatus => Text("DrillStatus");

    /// <summary>Wakes the scene up and fills the unlocked box slots.</summary>
    public BoosterRig Start()
    {
        Board.Activate();
        Board.StartLevel();
        return this;
    }

    /// <summary>
    /// Free pins of four colours in falling numbers (green 4, red 3, yellow 2, blue 1) and three deeply blocked
    /// violet pins, so that the easy rule and the scored rules choose differently.
    /// </summary>
    public BoosterRig WithPins()
    {
        var plate = Board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4.5f, 3.5f, 0.4f));
        var x = Board.Part("BlockerX", new Vector3(-2.6f, 4.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var y = Board.Part("BlockerY", new Vector3(2.6f, 4.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        int n = 0;
        foreach (var (color, count) in new[] { (PinColor.Green, 4), (PinColor.Red, 3), (PinColor.Yellow, 2), (PinColor.Blue, 1) })
        {
            for (int i = 0; i < count; i++, n++)
            {
                Board.Pin(plate, color, -2f + (n % 8) * 0.55f, (n / 8) * 0.55f);
            }
        }
        for (int i = 0; i < 3; i++, n++)
        {
            Board.Pin(plate, PinColor.Violet, -2f + (n % 8) * 0.55f, (n / 8) * 0.55f, x, y);
        }
        return this;
    }

    public SceneObject Find(string name) => Host.World.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public bool IsShown(string name) => Host.World.FindObject(name) is { } o && o.ActiveInHierarchy;

    public TextLabel Text(string name) =>
        Host.World.FindObject(name, includeInactive: true)?.GetComponent<TextLabel>() ?? throw new InvalidOperationException($"No label '{name}'.");

    /// <summary>Clicks the named control where it is drawn; the click lands in the next frame.</summary>
    public void Click(string name)
    {
        var at = EventSystem.ScreenPositionOf(Find(name)) ?? throw new InvalidOperationException($"'{name}' is not shown.");
        Host.Input.Click(at);
        Host.Steps(2);
    }

    public void Dispose()
    {
        SaveManager.Saved -= Saves.Add;
        Board.Dispose();
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Boosters;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Content.Menus;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Content.Sounds;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Content;

/// <summary>
/// The game's one scene (build index 0), authored in code: the managers, the music, the camera and the
/// puzzle root with the view components, and the screens on one canvas. Every restart, next level and
/// return home builds it anew; only the music manager and the host layer's objects survive.
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 0;
    public const string Name = "Main";

    /// <summary>Canvas units the menus are laid out in (a 9:19.5 portrait column 1290 wide).</summary>
    public static readonly Vector2 ReferenceResolution = new(1290f, 2796f);

    /// <summary>Canvas units a wide landscape window is tall: the menus fit it, and its smallest labels stay readable.</summary>
    public const float LandscapeHeight = 1450f;

    private static LevelDatabase? catalogue;

    // The shipped files are read once per process (started ahead on a worker thread by the warm-up). The catalogue
    // made from them (its levels build their models as they are played) is made again after a reset; a failed read
    // is tried again on the next use.
    private static readonly Lazy<LevelCatalog> ReadAhead = new(static () => LevelCatalog.Read(LevelCatalog.DefaultFolder));
    private static LevelDatabase? shipped;

    /// <summary>
    /// The level catalogue the scene's progress manager uses: the shipped level files unless another catalogue
    /// has been set.
    /// </summary>
    public static LevelDatabase Catalogue
    {
        get => catalogue ?? (shipped ??= TakeShipped());
        set => catalogue = value;
    }

    /// <summary>Back to the shipped catalogue.</summary>
    internal static void ResetForTests()
    {
        catalogue = null;
        shipped = null;
    }

    /// <summary>Starts reading the shipped levels on a worker thread; the first use of the catalogue takes the result.</summary>
    internal static void ReadCatalogueAhead() => WarmUp.Ahead(static () => _ = ReadAhead.Value);

    private static LevelDatabase TakeShipped()
    {
        LevelCatalog read;
        try
        {
            // The read started ahead, waited for if it is still going, or made here.
            read = ReadAhead.Value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            read = LevelCatalog.Read(LevelCatalog.DefaultFolder);
        }
        // Logged here, on the main thread, once the log file is open.
        read.LogFaults();
        return read.NewDatabase();
    }

    public static void Register(World world) => world.RegisterScene(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        var scene = new SceneObject("Scene");
        scene.SetActive(false);

        var managers = new SceneObject("Managers", scene.Transform);
        var states = new SceneObject("GameStateManager", managers.Transform).AddComponent<GameStateManager>();
        var progress = new SceneObject("LevelProgressManager", managers.Transform).AddComponent<LevelProgressManager>();
        progress.levelDatabase = Catalogue;
        new SceneObject("CurrencyManager", managers.Transform).AddComponent<CurrencyManager>();
        var resetter = new SceneObject("GameDataResetter", managers.Transform).AddComponent<GameDataResetter>();
        _ = states;

        BuildMusic();
        var camera = BoardBuilder.BuildCamera(scene.Transform);

        var gameplay = new SceneObject("Gameplay", scene.Transform);
        var puzzleRoot = new SceneObject("PuzzleRoot", gameplay.Transform);
        var drag = puzzleRoot.AddComponent<DragRotateTarget>();
        puzzleRoot.AddComponent<PuzzlePresentationController>();
        var zoom = puzzleRoot.AddComponent<PuzzleViewControls>();
        var board = BoardBuilder.Build(gameplay.Transform, camera, puzzleRoot.Transform);
        new SceneObject("AutoPlayer", gameplay.Transform).AddComponent<AutoPlayer>();
        new SceneObject("PinHover", gameplay.Transform).AddComponent<PinHoverHighlight>();

        var canvasObject = new SceneObject("MenuCanvas", scene.Transform, ui: true) { Layer = MenuKit.UiLayer };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        var ratio = canvasObject.AddComponent<CanvasRatioMatch>();
        ratio.scaler = scaler;
        ratio.landscapeHeight = LandscapeHeight;

        // Drawn in sibling order: home, HUD, the hint, then the popups over them, settings on top.
        var settings = PopupBuilder.Settings(canvasObject.Transform);
        var home = HomeScreenBuilder.Build(canvasObject.Transform, settings.Popup, settings.MuteIcon, settings.Animation);
        var hud = HudBuilder.Build(canvasObject.Transform);
        var hint = BuildHint(canvasObject.Transform, canvas);
        var win = PopupBuilder.Win(canvasObject.Transform);
        var lose = PopupBuilder.Lose(canvasObject.Transform);
        var pause = PopupBuilder.Pause(canvasObject.Transform);
        BoosterSceneBuilder.Build(canvasObject.Transform, hud.Hud.RectTransform!, hud.BoosterDock, home.ShopOffers, managers.Transform, board.Holes, board.Spawner);
        // The coin packs come first in the shop; the drill offer follows under their last row.
        home.Shop.footer = home.ShopOffers.Find("ShopDrillOffer") as RectTransform;
        settings.Popup.Transform.SetAsLastSibling();
        settings.Wire(home.Settings, resetter);
        hud.Settings.OnClick.AddListener(() => HomeScreenBuilder.OpenSettings(home.Settings, settings.Animation));
        zoom.zoomSlider = hud.Zoom;
        _ = hint;

        // On an always-active object: the HUD is hidden when the level starts, and a counter that is not yet
        // awake would miss the level flow's reset and show 0/0.
        var counter = new SceneObject("PinLevelCounter", managers.Transform).AddComponent<PinLevelCounter>();
        counter.counterText = hud.Counter;

        var uiManager = canvasObject.AddComponent<UIManager>();
        uiManager.homeScreen = home.Screen;
        uiManager.preLevelOverlay = home.PreLevelOverlay;
        uiManager.preLevelPopupAnimator = home.PreLevelAnimator;
        uiManager.gameplayHUD = hud.Hud;
        uiManager.pausePopup = pause;
        uiManager.winPopup = win.Popup;
        uiManager.winPopupAnimator = win.Animator;
        uiManager.losePopup = lose.Popup;
        uiManager.losePopupAnimator = lose.Animator;

        var keys = canvasObject.AddComponent<PopupKeys>();
        // From the top of the drawing order down: settings over the booster popups over the level's own.
        Bind(keys, canvasObject.Transform, "SettingsPopup", "SettingsReturnButton", "SettingsReturnButton");
        Bind(keys, canvasObject.Transform, "StorePopup", "StoreCloseButton", "StoreCloseButton");
        Bind(keys, canvasObject.Transform, "UnlockSlotPopup", "UnlockBuyButton", "UnlockCloseButton");
        Bind(keys, canvasObject.Transform, "DrillPopup", "DrillBuyButton", "DrillCloseButton");
        Bind(keys, canvasObject.Transform, "PausePopup", "PauseResumeButton", "PauseResumeButton");
        Bind(keys, canvasObject.Transform, "WinPopup", "NextButton", "NextButton");
        Bind(keys, canvasObject.Transform, "LosePopup", "RestartButton", "LoseHomeButton");
        Bind(keys, canvasObject.Transform, "PreLevelOverlay", "PreLevelPlayButton", "PreLevelCloseButton");

        var flow = new SceneObject("LevelFlowManager", managers.Transform).AddComponent<LevelFlowManager>();
        flow.gameplayRoot = gameplay;
        flow.puzzleRoot = puzzleRoot.Transform;
        flow.uiBoxSpawnManager = board.Spawner;
        flow.gameplayInputScriptsToToggle = new Behaviour?[] { drag, zoom };

        scene.SetActive(true);
    }

    private static void Bind(PopupKeys keys, Transform canvas, string popup, string main, string close)
    {
        var root = FindDeep(canvas, popup);
        if (root is null)
        {
            return;
        }
        keys.popups.Add(new PopupKeyBinding
        {
            popup = root.SceneObject,
            mainButton = FindDeep(root, main)?.SceneObject.GetComponent<Button>(),
            closeButton = FindDeep(root, close)?.SceneObject.GetComponent<Button>(),
        });
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
        {
            return root;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (FindDeep(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static void BuildMusic()
    {
        // Every load brings its own manager; the one from the first load stays and this one removes itself.
        var music = new SceneObject("BackgroundMusic");
        music.SetActive(false);
        var source = music.AddComponent<AudioSource>();
        var manager = music.AddComponent<BackgroundMusicManager>();
        manager.audioSource = source;
        manager.backgroundMusic = GameSounds.BackgroundTune;
        manager.winMusic = GameSounds.WinJingle;
        manager.loseMusic = GameSounds.LoseSting;
        music.SetActive(true);
    }

    private static FirstLevelHint BuildHint(Transform canvas, Canvas canvasComponent)
    {
        var handRect = MenuKit.Rect("HintHand", canvas);
        handRect.SizeDelta = new Vector2(200f, 200f);
        handRect.Pivot = new Vector2(0.46f, 0.93f);
        var picture = MenuKit.Image(handRect, "HandPicture", MenuArt.Hand, Color.White);
        MenuKit.Stretch(picture.RectTransform);
        picture.RectTransform.Pivot = new Vector2(0.46f, 0.93f);
        var follower = handRect.SceneObject.AddComponent<MouseHandFollowerUI>();
        follower.canvas = canvasComponent;
        follower.canvasRect = canvasComponent.RectTransform;
        follower.followSpeed = 9f;
        handRect.SceneObject.SetActive(false);

        var hintObject = new SceneObject("FirstLevelHint", canvas, ui: true) { Layer = MenuKit.UiLayer };
        var hint = hintObject.AddComponent<FirstLevelHint>();
        hint.hand = follower;
        hint.handPicture = picture.RectTransform;
        hint.levelIndex = 0;
        return hint;
    }
}

/*
 * Builds the win, lose, pause and settings popups in code: a popup root stretched over the canvas,
 * a dimmer, then a panel with a ribbon and its content. Controllers are added before the buttons
 * whose handlers they supply, and their fields are filled in once the parts they refer to exist.
 * Win, Lose and Pause switch their root off as the last step and hand it back for the caller to
 * show. Settings works differently, because its controller lives elsewhere: it returns a Wire
 * callback that the caller runs with that controller to connect the remaining buttons.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Sounds;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Undo;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.UI;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Menus;

/// <summary>Authors the popups of play: win (reward and coin flight), lose, pause, and the settings popup.</summary>
internal static class PopupBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y running from 0 at the bottom to 1 at the top. The
    /// offsets passed beside them go to the element's centre: Bottom with y 170 and height 210
    /// covers 65 to 275 above the parent's lower edge.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static (SceneObject Popup, SimplePopupAnimator Animator, WinRewardController Reward) Win(Transform canvas)
    {
        var popup = Stretch(Rect("WinPopup", canvas));
        FullDimmer(popup, "WinDim", 0.6f);
        var panel = Panel(popup, "WinPanel", Middle, new Vector2(0f, 60f), new Vector2(1040f, 1320f));
        panel.SceneObject.AddComponent<PanelFit>();
        Ribbon(panel, "Level Complete!", MenuPalette.Green);

        var starRow = Place(Rect("Stars", panel), Top, new Vector2(0f, -300f), new Vector2(700f, 220f));
        // The controller receives the stars in this order: left, middle, right. The middle one is
        // larger and sits 40 units higher.
        var stars = new[]
        {
            Icon(starRow, "Star", MenuArt.Star, Middle, new Vector2(-220f, -30f), 170f),
            Icon(starRow, "Star", MenuArt.Star, Middle, new Vector2(0f, 10f), 220f),
            Icon(starRow, "Star", MenuArt.Star, Middle, new Vector2(220f, -30f), 170f),
        };

        var rewardRow = Place(Rect("RewardRow", panel), Middle, new Vector2(0f, 20f), new Vector2(700f, 200f));
        var caption = Label(rewardRow, "Caption", "Reward", 52f, MenuPalette.PanelTextSoft);
        Place(caption.RectTransform, Top, new Vector2(0f, 10f), new Vector2(600f, 70f));
        var rewardCoin = Icon(rewardRow, "RewardCoin", MenuArt.Coin, Middle, new Vector2(-110f, -30f), 150f);
        var rewardText = Label(rewardRow, "RewardText", "50", 120f, MenuPalette.PanelText, TextAlignment.MiddleLeft);
        Place(rewardText.RectTransform, Middle, new Vector2(130f, -30f), new Vector2(300f, 150f));

        var totalRow = Image(panel, "TotalRow", MenuArt.Fill, new Color(0.17f, 0.1f, 0.24f, 0.1f), sliced: true);
        totalRow.PixelsPerUnitMultiplier = 0.3f;
        Place(totalRow.RectTransform, Middle, new Vector2(0f, -210f), new Vector2(520f, 130f));
        var totalCoin = Icon(totalRow.RectTransform, "TotalCoin", MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 100f);
        var totalText = Label(totalRow.RectTransform, "TotalCoinsText", "0", 76f, MenuPalette.PanelText);
        Stretch(totalText.RectTransform);
        // Has to come after Stretch, so that this left inset is the one that stays. The coin is
        // centred at 70 and is 100 wide, so it ends at 120, just where the text's area begins.
        totalText.RectTransform.OffsetMin = new Vector2(120f, 0f);

        // Added ahead of the Next button, which needs its click handler; the fields follow because
        // the button is one of them.
        var reward = panel.SceneObject.AddComponent<WinRewardController>();
        var next = Button(panel, "NextButton", "Next", MenuPalette.Primary, Bottom, new Vector2(0f, 170f), new Vector2(620f, 210f), reward.OnNextButtonClicked, null, 100f);
        reward.stars = stars;
        reward.rewardText = rewardText;
        reward.totalCoinsText = totalText;
        reward.nextButton = next;
        // The reward coin is a child of this row and is hidden along with it. The total row is
        // left out of the list, so the coins still have a visible target to fly to.
        reward.objectsToHideOnCollect = new SceneObject?[] { rewardRow.SceneObject };
        reward.rewardStartPoint = rewardCoin.RectTransform;
        reward.coinFlyTarget = totalCoin.RectTransform;
        reward.rewardCoinsContainer = panel;
        reward.coinFlyPrefab = CoinTemplate();
        reward.coinSpawnClip = GameSounds.Coin;

        var animator = panel.SceneObject.AddComponent<SimplePopupAnimator>();
        // Switching off the root takes the dimmer and the panel with it. The animator and the
        // reward controller sit on the panel, so a caller has to activate this root before either
        // can run.
        popup.SceneObject.SetActive(false);
        return (popup.SceneObject, animator, reward);
    }

    public static (SceneObject Popup, SimplePopupAnimator Animator) Lose(Transform canvas)
    {
        var popup = Stretch(Rect("LosePopup", canvas));
        FullDimmer(popup, "LoseDim", 0.6f);
        var panel = Panel(popup, "LosePanel", Middle, new Vector2(0f, 60f), new Vector2(1000f, 1250f));
        panel.SceneObject.AddComponent<PanelFit>();
        Ribbon(panel, "Out of Room", MenuPalette.Danger);
        var icon = Image(panel, "Holes", MenuArt.Circle, new Color(0.17f, 0.1f, 0.24f, 0.12f));
        Place(icon.RectTransform, Middle, new Vector2(0f, 230f), new Vector2(260f, 260f));
        // Offsets come out as -75, 0 and 75. Holes 62 wide leave gaps of 13, and the outer ones
        // reach 106 from the centre, inside the disc's radius of 130.
        for (int i = 0; i < 3; i++)
        {
            Icon(icon.RectTransform, "Hole", MenuArt.Circle, Middle, new Vector2((i - 1) * 75f, 0f), 62f, MenuPalette.Deep);
        }
        var text = Label(panel, "Message", "Every holding hole is full", 56f, MenuPalette.PanelText);
        Place(text.RectTransform, Middle, new Vector2(0f, 30f), new Vector2(900f, 80f));
        // The position and size here are repeated in restartAlone and restartAloneSize below;
        // change them together. The manager is looked up at click time, and with no instance the
        // click does nothing.
        var restart = Button(panel, "RestartButton", "Try Again", MenuPalette.Primary, Bottom, new Vector2(0f, 420f), new Vector2(680f, 200f),
            () => LevelFlowManager.Instance?.RestartLevel(), MenuArt.Restart, 76f);
        // How far back the level could still be won, and the undo that goes there, beside Try Again.
        var line = Label(panel, "WinStillPossible", "", 48f, MenuPalette.PanelTextSoft);
        Place(line.RectTransform, Middle, new Vector2(0f, -50f), new Vector2(900f, 70f));
        // Sits on the popup root rather than the panel, and is created before the undo button,
        // which takes its handler from it.
        var explainer = popup.SceneObject.AddComponent<LoseExplainer>();
        var undo = Button(panel, "LoseUndoButton", "Undo 1", MenuPalette.Secondary, Bottom, new Vector2(290f, 420f), new Vector2(320f, 200f),
            explainer.OnUndoClicked, null, 76f);
        explainer.line = line;
        explainer.undoButton = undo;
        // Relies on the button's text child being named Label; if no such child is found,
        // undoLabel stays null.
        explainer.undoLabel = undo.Transform.Find("Label")?.SceneObject.GetComponent<TextLabel>();
        explainer.restartButton = restart.Transform as RectTransform;
        explainer.restartAlone = new Vector2(0f, 420f);
        explainer.restartAloneSize = new Vector2(680f, 200f);
        // Makes room for the undo button: Try Again then covers -460 to 100 and undo covers 130 to
        // 450, a gap of 30 within a panel that reaches 500 to either side.
        explainer.restartBeside = new Vector2(-180f, 420f);
        explainer.restartBesideSize = new Vector2(560f, 200f);
        // The popup starts in the layout with Try Again alone. At full width that button covers
        // -340 to 340 and would overlap undo, so undo must be hidden whenever the wide layout is
        // used.
        undo.SceneObject.SetActive(false);
        Button(panel, "LoseHomeButton", "Home", MenuPalette.Secondary, Bottom, new Vector2(0f, 170f), new Vector2(680f, 180f),
            () => LevelFlowManager.Instance?.ReturnToHomeFresh(), MenuArt.Home, 80f);
        var animator = panel.SceneObject.AddComponent<SimplePopupAnimator>();
        popup.SceneObject.SetActive(false);
        return (popup.SceneObject, animator);
    }

    /// <summary>The pause popup (Escape in play): resume, home and the music switch over the stopped level.</summary>
    public static SceneObject Pause(Transform canvas)
    {
        var popup = Stretch(Rect("PausePopup", canvas));
        FullDimmer(popup, "PauseDim", 0.5f);
        var panel = Panel(popup, "PausePanel", Middle, Vector2.Zero, new Vector2(1000f, 1150f));
        panel.SceneObject.AddComponent<PanelFit>();
        Ribbon(panel, "Paused", MenuPalette.Secondary);
        // Created before the buttons because all three take their handlers from it.
        var controller = popup.SceneObject.AddComponent<PausePopupController>();

        var musicRow = Place(Rect("MusicRow", panel), Top, new Vector2(0f, -330f), new Vector2(840f, 200f));
        var musicLabel = Label(musicRow, "Label", "Music", 70f, MenuPalette.PanelText, TextAlignment.MiddleLeft);
        Place(musicLabel.RectTransform, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(460f, 120f));
        var music = Button(musicRow, "PauseMusicButton", "", MenuPalette.Secondary, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 190f),
            controller.OnMusicClicked, MenuArt.Note);
        // A child of the music button, so the slash lies over the note and moves with it. The
        // controller gets the whole object, to switch on and off.
        controller.muteIcon = Icon(music.Transform, "PauseMuteIcon", MenuArt.Slash, Middle, new Vector2(0f, 4f), 150f).SceneObject;

        Button(panel, "PauseResumeButton", "Resume", MenuPalette.Primary, Bottom, new Vector2(0f, 400f), new Vector2(680f, 200f),
            controller.OnResumeClicked, MenuArt.Play, 88f);
        Button(panel, "PauseHomeButton", "Home", MenuPalette.Secondary, Bottom, new Vector2(0f, 160f), new Vector2(680f, 180f),
            controller.OnHomeClicked, MenuArt.Home, 80f);
        popup.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>The settings popup; its controller lives on the home screen's settings button holder.</summary>
    public static (SceneObject Popup, SceneObject MuteIcon, PopupAnimationController Animation, Action<SettingsPopupController, GameDataResetter> Wire) Settings(Transform canvas)
    {
        var popup = Stretch(Rect("SettingsPopup", canvas));
        // Fully opaque on purpose: the strength comes from the CanvasGroup added below, whose
        // target of 0.6 gives the same dim as the win popup's. A lower alpha here would multiply
        // with it and weaken the backdrop.
        var dim = FullDimmer(popup, "SettingsDim", 1f);
        var panel = Panel(popup, "SettingsPanel", Middle, new Vector2(0f, 40f), new Vector2(1000f, 1900f));
        panel.SceneObject.AddComponent<PanelFit>();
        Ribbon(panel, "Settings", MenuPalette.Secondary);

        // The account line the log-out button writes sits on this strip, between the ribbon and the music row.
        var strip = Image(panel, "AccountStrip", MenuArt.Fill, MenuPalette.Deep.WithAlpha(0.88f), sliced: true);
        Place(strip.RectTransform, Middle, new Vector2(0f, 614f), new Vector2(840f, 130f));

        var musicRow = Place(Rect("MusicRow", panel), Middle, new Vector2(0f, 420f), new Vector2(840f, 200f));
        var musicLabel = Label(musicRow, "Label", "Music", 70f, MenuPalette.PanelText, TextAlignment.MiddleLeft);
        Place(musicLabel.RectTransform, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(460f, 120f));
        var music = Button(musicRow, "MusicButton", "", MenuPalette.Secondary, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 190f), null, MenuArt.Note);
        var mute = Icon(music.Transform, "MuteIcon", MenuArt.Slash, Middle, new Vector2(0f, 4f), 150f);

        // The four buttons from here down are centred 200 apart, at 230, 30, -170 and -370. The
        // last ends at -460 and the debug section starts at -600, so another full button at the
        // same spacing would not fit without moving something.
        var resume = Button(panel, "SettingsReturnButton", "Resume", MenuPalette.Primary, Middle, new Vector2(0f, 230f), new Vector2(680f, 190f), null, MenuArt.Play, 84f);
        var home = Button(panel, "SettingsHomeButton", "Home", MenuPalette.Secondary, Middle, new Vector2(0f, 30f), new Vector2(680f, 180f), null, MenuArt.Home, 80f);
        var gift = Button(panel, "GiftCodeButton", "Gift Code", MenuPalette.Pink, Middle, new Vector2(0f, -170f), new Vector2(680f, 180f), null, MenuArt.Star, 76f);
        // This handler belongs to a component on the button itself, so it can be connected now
        // instead of waiting for Wire; Logout below does the same.
        gift.OnClick.AddListener(gift.SceneObject.AddComponent<GiftCodeButton>().Open);
        var logout = Button(panel, "LogoutButton", "Logout", MenuPalette.Danger, Middle, new Vector2(0f, -370f), new Vector2(680f, 180f), null, null, 76f);
        logout.OnClick.AddListener(logout.SceneObject.AddComponent<LogoutButton>().Logout);

        var debug = Place(Rect("DebugSection", panel), Bottom, new Vector2(0f, 200f), new Vector2(840f, 300f));
        var line = Image(debug, "Divider", null, new Color(0.17f, 0.1f, 0.24f, 0.15f));
        Place(line.RectTransform, Top, Vector2.Zero, new Vector2(840f, 6f));
        // Large enough to read when the tall panel is shrunk to fit a landscape window.
        var caption = Label(debug, "Caption", "Game data", 52f, MenuPalette.PanelTextSoft);
        Place(caption.RectTransform, Top, new Vector2(0f, -50f), new Vector2(600f, 70f));
        var reset = Button(debug, "ResetDataButton", "Reset data", MenuPalette.Danger, Bottom, new Vector2(0f, 80f), new Vector2(560f, 150f), null, null, 64f);

        // Opens with the eased fade (the backdrop catches taps at once, the panel once it is open); closes at once.
        var animation = popup.SceneObject.AddComponent<PopupAnimationController>();
        animation.popupTransform = panel;
        animation.dimCanvasGroup = dim.SceneObject.AddComponent<CanvasGroup>();
        animation.dimTargetAlpha = 0.6f;
        // The popup is returned still active, unlike the other three. Wire adds listeners without
        // removing earlier ones, so it should run once per popup; a second run would make each
        // click act twice.
        return (popup.SceneObject, mute.SceneObject, animation, (settings, resetter) =>
        {
            music.OnClick.AddListener(settings.OnMusicClicked);
            resume.OnClick.AddListener(settings.OnReturnClicked);
            home.OnClick.AddListener(settings.OnHomeClicked);
            // The popup may already be inactive when Wire runs, and a search that skipped inactive
            // objects would then miss the label.
            resetter.buttonLabel = reset.GetComponentInChildren<TextLabel>(includeInactive: true);
            reset.OnClick.AddListener(resetter.OnResetClicked);
        });
    }

    /// <summary>
    /// Centred on the panel's top edge, so half of its 200 height stands above the panel and
    /// content must start at least 100 below that edge.
    /// </summary>
    internal static void Ribbon(RectTransform panel, string title, Color color)
    {
        var ribbon = Place(Rect("Ribbon", panel), Top, Vector2.Zero, new Vector2(860f, 200f));
        var lip = Image(ribbon, "Lip", MenuArt.Fill, Darker(color, 0.75f), sliced: true);
        Stretch(lip.RectTransform);
        // Shifted after stretching, which leaves a 12 unit strip of the darker colour showing
        // under the face.
        lip.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        var face = Image(ribbon, "Face", MenuArt.Fill, color, sliced: true);
        Stretch(face.RectTransform);
        var text = Label(ribbon, "Title", title, 96f, Color.White);
        Stretch(text.RectTransform, 24f);
        // A title too long for the 812 by 152 area left by the inset shrinks from 96 towards 56,
        // and no further.
        text.AutoSize = true;
        text.FontSizeMin = 56f;
        text.FontSizeMax = 96f;
        text.OutlineColor = Darker(color, 0.5f);
        text.OutlineWidth = 0.18f;
    }

    /// <summary>
    /// Takes touches, so taps beside the panel do not reach what lies behind the popup.
    /// </summary>
    internal static Image FullDimmer(RectTransform popup, string name, float alpha)
    {
        var dim = Image(popup, name, null, MenuPalette.Dim.WithAlpha(alpha), touches: true);
        // A negative inset grows the rectangle, here by 300 past each edge of the popup.
        Stretch(dim.RectTransform, -300f);
        return dim;
    }

    /// <summary>
    /// Makes the coin that the reward controller uses as its model for the flight. It is built
    /// without the menu helpers, so layer, size and sprite are set by hand.
    /// </summary>
    private static SceneObject CoinTemplate()
    {
        var root = SceneObject.CreateTemplate("FlyingCoin", ui: true);
        root.Layer = UiLayer;
        root.RectTransform!.SizeDelta = new Vector2(110f, 110f);
        var img = root.AddComponent<Image>();
        img.Sprite = MenuArt.Coin;
        // Coins in flight must not catch clicks meant for the buttons under them.
        img.RaycastTarget = false;
        return root;
    }
}

/*
 * Builds the home screen's objects under the menu canvas and returns the handles the scene needs
 * to wire them to its managers. Build makes the backdrop, the three tabs, the top bar, the tab bar
 * and the pre-level popup in that order, and since siblings are drawn in order, later ones lie
 * over earlier ones. The helpers only create objects, place them and fill component fields; what
 * happens later is left to those components and to the click handlers. Portrait positions are set
 * directly, while landscape ones are stored in OrientationPlacement components. Build needs the
 * settings popup's objects to exist already, because the gear button keeps references to them.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.UI;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Menus;

/// <summary>
/// Authors the home screen "StartLevelScreen" for a 1290-unit column: backdrop, top bar with coins and settings,
/// the Home, Shop and Cards tabs with their bottom bar, and the pre-level popup over it. The object names the
/// wide-screen fit looks for are kept exactly.
/// </summary>
internal static class HomeScreenBuilder
{
    /// <summary>
    /// Equals the width of MainScene.ReferenceResolution. The bars, the backdrop and the offsets of
    /// edge elements are worked out from it, so changing one of the two alone would shift the
    /// layout against the canvas.
    /// </summary>
    public const float Column = 1290f;
    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, so a position under Top needs a
    /// negative y to go down into the screen, and one under Bottom a positive y.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// Handles for MainScene. The fields are null until Build and its helpers fill them:
    /// BuildTopBar sets Settings, BuildPreLevel sets the overlay and its animator, and Build sets
    /// the others. Read them only after Build has returned.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Screen = null!;
        public SceneObject PreLevelOverlay = null!;
        public SimplePopupAnimator PreLevelAnimator = null!;
        public SettingsPopupController Settings = null!;
        public BottomTabManager Tabs = null!;
        public RectTransform ShopOffers = null!;
        public ShopList Shop = null!;
    }

    public static Parts Build(Transform canvas, SceneObject settingsPopup, SceneObject muteIcon, PopupAnimationController settingsAnimation)
    {
        var parts = new Parts();
        var screen = Stretch(Rect("StartLevelScreen", canvas));
        parts.Screen = screen.SceneObject;

        var bg = Image(screen, "Bckground", MenuArt.Backdrop, Color.White);
        // Both x anchors sit at the centre, so the width is fixed at Column, while the y anchors
        // span the parent. The zero height in SizeDelta therefore means exactly as tall as the
        // screen.
        bg.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        bg.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        bg.RectTransform.SizeDelta = new Vector2(Column, 0f);
        // Makes the backdrop take pointer hits, so a press that misses the controls stops here
        // instead of going on to what lies behind the screen.
        bg.RaycastTarget = true;

        // A soft light behind the title and board; it has no edge, so the wide fit may scale it to any width.
        var band = Image(screen, "TeamBckgrpund", MenuArt.Glow, new Color(1f, 1f, 1f, 0.22f));
        Place(band.RectTransform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1290f, 1290f));

        // The tab screens are made before both bars, so the bars are drawn over them. They must
        // also exist before BuildTabBar, which stores each one's object in its tab entry.
        var homeTab = Stretch(Rect("HomeScreen", screen));
        var shopTab = Stretch(Rect("ShopScreen", screen));
        var cardsTab = Stretch(Rect("CardsScreen", screen));
        BuildHomeTab(homeTab);
        parts.ShopOffers = BuildShopTab(shopTab);
        // The shop list is built into the column BuildShopTab has just returned. MainScene passes
        // that same column on to BoosterSceneBuilder and then looks in it for "ShopDrillOffer" as
        // the list's footer.
        parts.Shop = ShopBuilder.Build(parts.ShopOffers);
        BuildCardsTab(cardsTab);

        BuildTopBar(screen, parts, settingsPopup, muteIcon, settingsAnimation);
        parts.Tabs = BuildTabBar(screen, homeTab.SceneObject, shopTab.SceneObject, cardsTab.SceneObject);
        // Only the tab the bar opens first wakes with the scene; the others (the shop's offers, a card per level)
        // are made the first time they are opened, as the tab bar would have hidden them anyway.
        foreach (var tab in parts.Tabs.tabs!)
        {
            // BuildTabBar does not set startTab, so the default in BottomTabManager decides which
            // tab stays active here. The loop relies on MainScene keeping the whole scene inactive
            // until it is fully built; otherwise the other tabs would already have woken.
            if (tab.type != parts.Tabs.startTab)
            {
                tab.screen!.SetActive(false);
            }
        }
        BuildPreLevel(screen, parts);
        return parts;
    }

    private static void BuildTopBar(RectTransform screen, Parts parts, SceneObject settingsPopup, SceneObject muteIcon, PopupAnimationController settingsAnimation)
    {
        var bar = Image(screen, "TeamBar", MenuArt.Fill, MenuPalette.Bar, sliced: true);
        Place(bar.RectTransform, Top, new Vector2(0f, -130f), new Vector2(Column, 230f));
        bar.PixelsPerUnitMultiplier = 1.2f;
        // Edge elements hang from the bar's centre: the wide-screen fit widens the bar and moves them outward itself.
        CoinPill(bar.RectTransform, "Scoor", Middle, new Vector2(250f - Column * 0.5f, 0f));

        // Works out to 645 - 120 = 525 from the bar's centre. At 150 wide the gear spans 450 to
        // 600, which leaves 45 units to the right edge of the column.
        var holder = Place(Rect("SettingsPopupController", bar.RectTransform), Middle, new Vector2(Column * 0.5f - 120f, 0f), new Vector2(150f, 150f));
        var settings = holder.SceneObject.AddComponent<SettingsPopupController>();
        settings.popupRoot = settingsPopup;
        settings.muteIcon = muteIcon;
        parts.Settings = settings;
        Button(holder, "SettingsPopupButton", "", MenuPalette.Secondary, Middle, Vector2.Zero, new Vector2(150f, 150f), () => OpenSettings(settings, settingsAnimation), MenuArt.Gear);
    }

    /// <summary>
    /// Shared by the gear button here and the HUD's settings button wired in MainScene, so both
    /// open the popup and start its animation in the same order. Calling OpenPopup on the
    /// controller directly would leave out the Show call.
    /// </summary>
    public static void OpenSettings(SettingsPopupController settings, PopupAnimationController animation)
    {
        settings.OpenPopup();
        animation.Show();
    }

    /// <summary>The coin balance in a dark pill with the coin picture at its left.</summary>
    public static RectTransform CoinPill(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var pill = Image(parent, name, MenuArt.Fill, new Color(0.1f, 0.05f, 0.18f, 0.55f), sliced: true);
        // A smaller multiplier draws the corners of a sliced sprite larger. The tall pill uses
        // 0.35 for round ends, while the 16-unit pin slots on the preview board use 3 so that
        // their corners fit.
        pill.PixelsPerUnitMultiplier = 0.35f;
        Place(pill.RectTransform, anchor, pos, new Vector2(360f, 120f));
        Icon(pill.RectTransform, "CoinIcon", MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(52f, 0f), 130f);
        var text = Label(pill.RectTransform, "CoinText", "0", 64f, Color.White, TextAlignment.MiddleLeft);
        Stretch(text.RectTransform);
        // Moves only the left edge of the stretched label. The coin is 130 wide and centred 52
        // from the pill's left end, so it reaches to 117, and the number starts clear of it at
        // 130.
        text.RectTransform.OffsetMin = new Vector2(130f, 0f);
        text.OutlineColor = MenuPalette.Deep;
        text.OutlineWidth = 0.15f;
        var binder = pill.SceneObject.AddComponent<CurrencyTextBinder>();
        binder.targetText = text;
        return pill.RectTransform;
    }

    private static void BuildHomeTab(RectTransform tab)
    {
        // The title, over a little board of pins in the accent colours.
        var title = Label(tab, "Title", "Zentrel", 230f, Color.White);
        Place(title.RectTransform, new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(1100f, 280f));
        // In landscape the title, tagline, level name and Play button share x 430 and step down
        // through y 300, 150, -20 and -230, with the board opposite at -430. An element added to
        // this tab without a Landscape call gets no landscape position and may land on top of
        // these.
        Landscape(title.RectTransform, new Vector2(430f, 300f), 0.8f);
        title.OutlineColor = MenuPalette.Deep;
        title.OutlineWidth = 0.22f;
        var tagline = Label(tab, "Tagline", "Pull the pins. Fill the boxes.", 58f, new Color(1f, 1f, 1f, 0.85f));
        Place(tagline.RectTransform, new Vector2(0.5f, 0.82f), new Vector2(0f, -170f), new Vector2(1100f, 90f));
        Landscape(tagline.RectTransform, new Vector2(430f, 150f));

        var board = Panel(tab, "PreviewBoard", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(640f, 520f), Color.FromHex("#F3E9D8"));
        Landscape(board, new Vector2(-430f, 30f));
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                // Each row starts five colours after the row above: row 0 takes indexes 0 to 3,
                // row 1 takes 5 to 8 and row 2 takes 10 to 13. The remainder wraps them to the
                // palette's length, so the palette may be shorter than that but not empty.
                var col = MenuPalette.Accents[(r * 4 + c + r) % MenuPalette.Accents.Length];
                // Centres the grid on the board: columns at -202.5, -67.5, 67.5 and 202.5, rows at
                // 135, 0 and -135. With pins 104 wide, 31 units stay free between neighbours.
                var pos = new Vector2((c - 1.5f) * 135f, (1 - r) * 135f);
                // The darker disc is made first and sits 8 units lower, so the pin covers all but
                // a crescent at the bottom, which reads as its thickness. Made after the pin, it
                // would cover it.
                Icon(board, "PinRim", MenuArt.Circle, Middle, pos + new Vector2(0f, -8f), 104f, Darker(col, 0.7f));
                Icon(board, "Pin", MenuArt.Circle, Middle, pos, 104f, col);
                var slot = Image(board, "Slot", MenuArt.Fill, new Color(1f, 1f, 1f, 0.5f), sliced: true);
                slot.PixelsPerUnitMultiplier = 3f;
                Place(slot.RectTransform, Middle, pos, new Vector2(58f, 16f));
            }
        }

        var levelText = Label(tab, "LevelName", "Level 1", 120f, Color.White);
        Place(levelText.RectTransform, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(1000f, 160f));
        Landscape(levelText.RectTransform, new Vector2(430f, -20f), 0.85f);
        levelText.OutlineColor = MenuPalette.Deep;
        levelText.OutlineWidth = 0.18f;
        var binder = levelText.SceneObject.AddComponent<LevelTextBinder>();
        binder.targetText = levelText;

        // The flow manager is looked up at the click, not now: MainScene adds it only after this
        // screen is built. While there is no instance, the click does nothing.
        var play = Button(tab, "PlayButton", "Play", MenuPalette.Primary, new Vector2(0.5f, 0.38f), new Vector2(0f, -230f), new Vector2(720f, 230f),
            () => LevelFlowManager.Instance?.OpenPreLevelPopup(), MenuArt.Play, 110f);
        Landscape(play.SceneObject.RectTransform!, new Vector2(430f, -230f));
    }

    // Closer under the top bar on a landscape window, where the height is short.
    private static void LandscapeHeader(RectTransform header)
    {
        // Headers sit at -400 in portrait, so this lifts them by 35 units. The landscape position
        // of the shop's offers is worked out from this value and has to follow it.
        var placement = header.SceneObject.AddComponent<OrientationPlacement>();
        placement.landscapeAnchor = Top;
        placement.landscapePosition = new Vector2(0f, -365f);
    }

    // On a landscape window the tab is too short for title, board, name and Play stacked: the board goes to the
    // left of the centre and the rest to the right, around the middle of the space between the bars.
    private static void Landscape(RectTransform rt, Vector2 fromMiddle, float scale = 1f)
    {
        // The position is measured from the parent's middle, whatever anchor the portrait
        // placement used, so the two sets of numbers can't be compared directly.
        var placement = rt.SceneObject.AddComponent<OrientationPlacement>();
        placement.landscapeAnchor = Middle;
        placement.landscapePosition = fromMiddle;
        placement.landscapeScale = scale;
    }

    private static RectTransform BuildShopTab(RectTransform tab)
    {
        var header = Image(tab, "TeamBar (1)", MenuArt.Fill, new Color(0.1f, 0.05f, 0.18f, 0.35f), sliced: true);
        Place(header.RectTransform, Top, new Vector2(0f, -400f), new Vector2(Column, 220f));
        LandscapeHeader(header.RectTransform);
        var title = Label(header.RectTransform, "Title", "Shop", 120f, Color.White);
        Stretch(title.RectTransform);
        title.OutlineColor = MenuPalette.Deep;
        title.OutlineWidth = 0.2f;

        // Offers are added to this column by the shop's own components; until then it says so kindly.
        var offers = Place(Rect("ShopOffers", tab), Middle, new Vector2(0f, 20f), new Vector2(1100f, 1500f));
        // Landscape: the packs in one row under the header and the drill under them, a little smaller, with their
        // top just under the header.
        var offersPlacement = offers.SceneObject.AddComponent<OrientationPlacement>();
        offersPlacement.landscapeAnchor = Top;
        offersPlacement.landscapeScale = 0.78f;
        // The column is 1500 tall, so its scaled half height is 750 * 0.78 = 585 and its centre
        // lands at -1055. That puts its top edge at -470, about where the landscape header ends
        // (365 + 110 = 475). A new height or scale must be carried into this sum.
        offersPlacement.landscapePosition = new Vector2(0f, -470f - 750f * 0.78f);
        var empty = Panel(offers, "ShopEmpty", Middle, Vector2.Zero, new Vector2(1000f, 560f));
        Icon(empty, "Bag", MenuArt.Bag, Middle, new Vector2(0f, 110f), 200f, MenuPalette.Secondary);
        var note = Label(empty, "Note", "Nothing on offer today", 64f, MenuPalette.PanelText);
        Place(note.RectTransform, Middle, new Vector2(0f, -60f), new Vector2(860f, 90f));
        var sub = Label(empty, "Sub", "Come back soon for coins and boosters", 40f, MenuPalette.PanelTextSoft);
        Place(sub.RectTransform, Middle, new Vector2(0f, -150f), new Vector2(940f, 70f));
        return offers;
    }

    private static void BuildCardsTab(RectTransform tab)
    {
        var header = Image(tab, "CardsHeader", MenuArt.Fill, new Color(0.1f, 0.05f, 0.18f, 0.35f), sliced: true);
        Place(header.RectTransform, Top, new Vector2(0f, -400f), new Vector2(Column, 220f));
        LandscapeHeader(header.RectTransform);
        var title = Label(header.RectTransform, "Title", "Levels", 120f, Color.White);
        Stretch(title.RectTransform);
        title.OutlineColor = MenuPalette.Deep;
        title.OutlineWidth = 0.2f;

        // The grid is the scroll view's window: it clips the cards and takes drags that start between them.
        var grid = Image(tab, "CardsGrid", null, Color.Clear, touches: true).RectTransform;
        grid.AnchorMin = new Vector2(0.5f, 0f);
        grid.AnchorMax = new Vector2(0.5f, 1f);
        // The window is 1160 wide and follows the screen's height. It stops 330 above the bottom,
        // 30 over the 300-unit tab bar, and 530 below the top, 20 under the portrait header, which
        // ends at 510.
        grid.OffsetMin = new Vector2(-580f, 330f);
        grid.OffsetMax = new Vector2(580f, -530f);
        var content = Rect("CardsContent", grid);
        var scroll = grid.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Sits on the tab itself, so it sleeps for as long as Build keeps the tab inactive.
        // Content is left empty here; the view gets the scroll view and a card template to fill it
        // from.
        var view = tab.SceneObject.AddComponent<LevelCardsView>();
        view.scroll = scroll;
        view.cardTemplate = CardTemplate();
    }

    /// <summary>
    /// Builds one card outside the scene. Its number, name and difficulty are only sample texts,
    /// and the LevelCard component on the root holds references to each piece that differs from
    /// level to level.
    /// </summary>
    private static SceneObject CardTemplate()
    {
        var root = SceneObject.CreateTemplate("LevelCard", ui: true);
        root.Layer = UiLayer;
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(340f, 380f);
        Shadow(rt, spread: 26f, drop: 12f);
        var marker = Image(rt, "Current", MenuArt.Fill, MenuPalette.Primary, sliced: true);
        // The negative inset makes the marker reach 14 units past the card on every side. The face
        // is made after it and covers the middle, so only a coloured frame shows.
        Stretch(marker.RectTransform, -14f);
        var face = Image(rt, "Face", MenuArt.Fill, Color.White, sliced: true, touches: true);
        Stretch(face.RectTransform);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock(Color.White, new Color(1.04f, 1.04f, 1.04f), new Color(0.85f, 0.85f, 0.88f), Color.White, Color.White, 1f, 0.08f);
        var number = Label(rt, "Number", "1", 150f, MenuPalette.Secondary);
        Place(number.RectTransform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(300f, 180f));
        // On a locked card the padlock sits in the star row, over the dimmed number.
        var padlock = Icon(rt, "Lock", MenuArt.Lock, new Vector2(0.5f, 0.89f), Vector2.Zero, 70f, MenuPalette.PanelTextSoft);
        var name = Label(rt, "Name", "Level 1", 44f, MenuPalette.PanelText);
        // Nearly the card's width, so a long name stays readable on a landscape window.
        Place(name.RectTransform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(332f, 60f));
        // Names are set at 44 where they fit the 332-unit width and shrink for longer ones, but
        // not below 26.
        name.AutoSize = true;
        name.FontSizeMin = 26f;
        name.FontSizeMax = 44f;
        var diff = Label(rt, "Difficulty", "Easy", 34f, MenuPalette.PanelTextSoft);
        Place(diff.RectTransform, new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(320f, 50f));
        var stars = new SceneObject?[LevelStars.Max];
        for (int i = 0; i < stars.Length; i++)
        {
            // The offset is centred for three stars, at -50, 0 and 50. A different LevelStars.Max
            // would need another middle value than 1.
            stars[i] = Icon(rt, "Star", MenuArt.Star, new Vector2(0.5f, 0.92f), new Vector2((i - 1f) * 50f, 0f), 46f).SceneObject;
        }
        var card = root.AddComponent<LevelCard>();
        card.numberText = number;
        // Repeats the colour the Number label was created with; change both together.
        card.numberColor = MenuPalette.Secondary;
        card.nameText = name;
        card.difficultyText = diff;
        card.face = face;
        card.lockIcon = padlock.SceneObject;
        card.currentMarker = marker.SceneObject;
        card.stars = stars;
        card.button = button;
        return root;
    }

    private static BottomTabManager BuildTabBar(RectTransform screen, SceneObject home, SceneObject shop, SceneObject cards)
    {
        // The shadow spans the screen by its anchors; the sheen on the bar's top edge is widened by the fit.
        var glow = Image(screen, "TabBarShadow", MenuArt.Shadow, new Color(0.12f, 0.06f, 0.22f, 0.5f), sliced: true);
        // Anchored along the bottom edge from side to side, so it follows any screen width. It
        // reaches 60 units past each side and ends at 380, which leaves 80 units of shadow above
        // the 300-unit bar.
        glow.RectTransform.AnchorMin = Vector2.Zero;
        glow.RectTransform.AnchorMax = new Vector2(1f, 0f);
        glow.RectTransform.OffsetMin = new Vector2(-60f, -40f);
        glow.RectTransform.OffsetMax = new Vector2(60f, 380f);
        var bar = Image(screen, "BarBottomtabs", MenuArt.Fill, new Color(0.16f, 0.09f, 0.27f, 0.92f), sliced: true, touches: true);
        bar.PixelsPerUnitMultiplier = 0.3f;
        Place(bar.RectTransform, Bottom, new Vector2(0f, 150f), new Vector2(Column, 300f));
        var sheen = Image(screen, "TeamBar (3)", null, new Color(1f, 1f, 1f, 0.1f));
        // The bar's centre is at 150 and its half height is 150, so its top edge is at 300. A
        // 6-unit strip centred at 297 covers 294 to 300, just inside that edge.
        Place(sheen.RectTransform, Bottom, new Vector2(0f, 297f), new Vector2(Column, 6f));

        // Made before the tab buttons so that it lies under their icons and labels. It shares the
        // bar as parent with the tab holders, so a holder's position can be used for it as it
        // stands. It starts hidden.
        var highlight = Image(bar.RectTransform, "TabHighlight", MenuArt.Fill, MenuPalette.Primary, sliced: true);
        Place(highlight.RectTransform, Middle, new Vector2(0f, 12f), new Vector2(330f, 250f));
        highlight.SceneObject.SetActive(false);

        var tabs = new[]
        {
            Tab(bar.RectTransform, "ShopButoon", "ShopTab", "Shop", MenuArt.Bag, -430f, TabType.Shop, shop),
            Tab(bar.RectTransform, "HomeButton", "HomeTab", "Home", MenuArt.Home, 0f, TabType.Home, home),
            Tab(bar.RectTransform, "CardButton", "CardsTab", "Cards", MenuArt.Cards, 430f, TabType.Cards, cards),
        };
        var manager = bar.SceneObject.AddComponent<BottomTabManager>();
        manager.tabs = tabs;
        manager.movingVisual = highlight.RectTransform;
        return manager;
    }

    private static TabData Tab(RectTransform bar, string holderName, string buttonName, string label, Engine.Rendering.Sprite icon, float x, TabType type, SceneObject screen)
    {
        var holder = Place(Rect(holderName, bar), Middle, new Vector2(x, 0f), new Vector2(300f, 230f));
        // Invisible, but it is what takes the touches: it fills the 300 by 230 holder, so the
        // whole area reacts and not just the icon.
        var face = Image(holder, buttonName, MenuArt.Fill, Color.Clear, sliced: true, touches: true);
        Stretch(face.RectTransform);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // A tint would not show on a fully clear face, so the button has no transition of its own.
        button.Transition = SelectionTransition.None;
        Icon(face.RectTransform, "Icon", icon, new Vector2(0.5f, 0.6f), Vector2.Zero, 120f);
        var text = Label(face.RectTransform, "Label", label, 50f, Color.White);
        Place(text.RectTransform, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(280f, 70f));
        var sfx = face.SceneObject.AddComponent<UIButtonSound>();
        sfx.clickClip = Sounds.GameSounds.ButtonClick;
        return new TabData { tabName = label, type = type, button = button, screen = screen, buttonTransform = holder };
    }

    private static void BuildPreLevel(RectTransform screen, Parts parts)
    {
        var overlay = Stretch(Rect("PreLevelOverlay", screen));
        var dim = Image(overlay, "DimblockerPreLevel", null, MenuPalette.Dim.WithAlpha(0.6f), touches: true);
        // Larger than the 1290 by 2796 reference canvas, at 1548 by 4194, so it still covers the
        // screen when the canvas is somewhat wider or taller. It takes touches, which keeps the
        // tabs and bars underneath from being pressed while the popup is open.
        Place(dim.RectTransform, Middle, Vector2.Zero, new Vector2(Column * 1.2f, 2796f * 1.5f));

        var panel = Panel(overlay, "PreLevelPanel", Middle, new Vector2(0f, 40f), new Vector2(1000f, 1180f));
        panel.SceneObject.AddComponent<PanelFit>();
        var ribbon = Image(panel, "Ribbon", MenuArt.Fill, MenuPalette.Secondary, sliced: true);
        Place(ribbon.RectTransform, Top, new Vector2(0f, 0f), new Vector2(760f, 190f));
        var name = Label(ribbon.RectTransform, "LevelName", "Level 1", 96f, Color.White);
        Stretch(name.RectTransform);
        MenuKit.ShrinkToFit(name, 96f, 30f);
        name.OutlineColor = MenuKit.Darker(MenuPalette.Secondary, 0.5f);
        name.OutlineWidth = 0.18f;
        var nameBinder = name.SceneObject.AddComponent<LevelTextBinder>();
        nameBinder.targetText = name;

        var badge = Image(panel, "DifficultyBadge", MenuArt.Fill, Color.FromHex("#43A047"), sliced: true);
        Place(badge.RectTransform, Top, new Vector2(0f, -250f), new Vector2(360f, 100f));
        badge.PixelsPerUnitMultiplier = 0.3f;
        var diff = Label(badge.RectTransform, "Difficulty", "Easy", 54f, Color.White);
        Stretch(diff.RectTransform);

        var goal = Label(panel, "Goal", "Clear every pin", 60f, MenuPalette.PanelText);
        Place(goal.RectTransform, Middle, new Vector2(0f, 150f), new Vector2(900f, 90f));
        // One dot per pin colour of the level (up to all twelve), filled in each time the popup opens.
        var dots = Place(Rect("Dots", panel), Middle, new Vector2(0f, 40f), new Vector2(900f, 90f));
        // Each dot sits in a soft dark ring, so that light colours (white, yellow) read on the white panel.
        var colorDots = new Graphic?[12];
        // Runs parallel to colorDots: the same index gives a ring and the fill inside it.
        var colorFills = new Graphic?[12];
        for (int i = 0; i < colorDots.Length; i++)
        {
            // Spreads twelve dots evenly about the centre, from -407 to 407. With rings 66 wide
            // the row takes 880 of the 900 units available. The step of 74 is repeated in
            // dotSpacing below and must stay equal to it.
            var ring = Icon(dots, "Dot", MenuArt.Circle, Middle, new Vector2((i - 5.5f) * 74f, 0f), 66f, new Color(0.17f, 0.1f, 0.24f, 0.3f));
            colorDots[i] = ring;
            colorFills[i] = Icon(ring.Transform, "Fill", MenuArt.Circle, Middle, Vector2.Zero, 56f, MenuPalette.Accents[i % MenuPalette.Accents.Length]);
        }

        var reward = Place(Rect("Reward", panel), Middle, new Vector2(0f, -90f), new Vector2(600f, 130f));
        // Groups the caption, coin and amount under one object, so that the view can swap all
        // three for the replay note at once.
        var rewardItems = Stretch(Rect("RewardItems", reward));
        var rewardCaption = Label(rewardItems, "Caption", "Reward", 50f, MenuPalette.PanelTextSoft, TextAlignment.MiddleRight);
        Place(rewardCaption.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 100f));
        Icon(rewardItems, "Coin", MenuArt.Coin, Middle, new Vector2(60f, 0f), 110f);
        var rewardText = Label(rewardItems, "RewardText", "+50", 80f, MenuPalette.PanelText, TextAlignment.MiddleLeft);
        Place(rewardText.RectTransform, Middle, new Vector2(250f, 0f), new Vector2(240f, 110f));
        // A replay pays nothing: the row says so in place of a coin amount.
        var replayNote = Label(reward, "ReplayNote", "Replay: no coins", 56f, MenuPalette.PanelTextSoft);
        Place(replayNote.RectTransform, Middle, Vector2.Zero, new Vector2(860f, 110f));
        replayNote.SceneObject.SetActive(false);

        // A tag over the name ribbon for the harder levels at the end of each stretch of the catalogue.
        var hard = Image(panel, "HardLevel", MenuArt.Fill, Color.FromHex("#8E24AA"), sliced: true);
        // Centred 150 above the panel's top edge, the tag spans 112 to 188. The ribbon reaches up
        // to 95, so 17 units stay free between them.
        Place(hard.RectTransform, Top, new Vector2(0f, 150f), new Vector2(300f, 76f));
        var hardText = Label(hard.RectTransform, "Text", "Hard level", 42f, Color.White);
        Stretch(hardText.RectTransform);
        hard.SceneObject.SetActive(false);

        var details = panel.SceneObject.AddComponent<LevelDetailsView>();
        details.hardLabel = hard.SceneObject;
        details.rewardText = rewardText;
        details.rewardItems = rewardItems.SceneObject;
        details.replayNote = replayNote.SceneObject;
        details.difficultyText = diff;
        details.difficultyBadge = badge;
        details.colorDots = colorDots;
        details.colorFills = colorFills;
        details.dotSpacing = 74f;
        // Hands the view its colour lookup as a delegate. The accent colours given to the fills
        // above are only starting values.
        details.toneOf = PinPalette.Tone;

        // MainScene finds the overlay and both its buttons by name to bind the keyboard. Renaming
        // the overlay drops the whole binding without an error, and renaming a button leaves its
        // key with nothing to press.
        Button(panel, "PreLevelPlayButton", "Play", MenuPalette.Primary, Bottom, new Vector2(0f, 190f), new Vector2(640f, 210f),
            () => LevelFlowManager.Instance?.StartLevel(), MenuArt.Play, 100f);
        Button(panel, "PreLevelCloseButton", "", Color.FromHex("#E0566E"), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(140f, 140f),
            () => LevelFlowManager.Instance?.ClosePreLevelPopup(), MenuArt.Cross);

        var animator = panel.SceneObject.AddComponent<SimplePopupAnimator>();
        // The overlay is what gets hidden, taking the dimming and the panel with it, while the
        // animator sits on the panel alone. MainScene gives both to UIManager.
        overlay.SceneObject.SetActive(false);
        parts.PreLevelOverlay = overlay.SceneObject;
        parts.PreLevelAnimator = animator;
    }
}

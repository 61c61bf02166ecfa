/*
 * Assembles the scene objects for buying and using boosters and for opening locked box slots, and
 * wires their controllers together. Build is the entry point and its order matters: the popups
 * come first because later steps need their controllers, then the dock buttons, then the overlay,
 * which completes the drill controller made before it, then the slot locks and the optional shop
 * card. What the caller needs afterwards is collected in one Parts object that is passed along and
 * filled step by step. Popups are built hidden, with their controllers on separate objects under
 * the managers.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Menus;
using Zentrel.Game.Content.Sounds;
using Zentrel.Game.Runtime.Boosters;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Hints;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Gameplay.Undo;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Boosters;

/// <summary>
/// Authors the boosters and the paid box slots: the drill button on the HUD with its count badge and message
/// line, the overlay the drill flies over with its dig dust and sounds, the drill's buy popup, a lock and an
/// unlock button over each locked box slot, the unlock popup, the store popup and the drill's offer in the shop.
/// </summary>
internal static class BoosterSceneBuilder
{
    /// <summary>Box slots that start locked, and whether a lost level closes their unlock again.</summary>
    public static readonly (int Index, bool ConsumeOnLose)[] LockedSlots = { (3, false), (4, true) };

    /// <summary>
    /// Each price feeds the button labels, the affordability dimming and the value given to the
    /// slot or controller, so what is shown and what is set cannot drift apart.
    /// </summary>
    public const int SlotPrice = 100;
    public const int DrillPrice = 200;

    /// <summary>
    /// Anchor points as fractions of the parent, (0, 0) being the lower left corner. Offsets are
    /// measured from them, so positions under Top have a negative y and those under Bottom a
    /// positive one.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The fields are declared non-null but stay null until their step of Build has run, so a
    /// helper that receives this object must not read a field set by a later step.
    /// </summary>
    public sealed class Parts
    {
        public DrillBoosterController Drill = null!;
        public DrillBoosterPopupController DrillPopup = null!;
        public DrillHoleUnlockAnimator Animator = null!;
        public BoxSlotUnlockManager Unlocks = null!;
        public UnlockSlotPopupController UnlockPopup = null!;
        public StorePopupController Store = null!;
        public SceneObject Overlay = null!;
        /// <summary>
        /// Filled in building order: store, drill, unlock. That is not the drawing order, since the
        /// store is moved to the front afterwards.
        /// </summary>
        public List<SceneObject> Popups = new();
    }

    /// <summary>
    /// Builds everything under <paramref name="canvas"/> (popups last, so they draw over the screens built so
    /// far), the drill button in <paramref name="boosterDock"/>, the slot locks on <paramref name="hud"/> and the
    /// controllers under <paramref name="managers"/>. The board's holes and spawner may be missing.
    /// </summary>
    public static Parts Build(Transform canvas, RectTransform hud, RectTransform boosterDock, RectTransform? shopOffers,
        Transform managers, PinFallbackReceiver? holes, UIBoxSpawnManager? spawner)
    {
        var parts = new Parts();

        // The store is built first because the unlock popup's controller takes its root object,
        // and the drill popup precedes the button and the shop card, which both link to its
        // controller.
        var store = BuildStorePopup(canvas, managers, parts);
        var drillPopup = BuildDrillPopup(canvas, managers, parts);
        BuildUnlockPopup(canvas, managers, parts, store);
        // The popups cover each other in this order when chained: drill or unlock offer, then the store.
        store.storePopupVisual!.Transform.SetAsLastSibling();

        var drill = BuildDrillButton(boosterDock, drillPopup, holes);
        // The hint writes to the drill's message line, so the drill button has to exist first.
        BuildAidButtons(boosterDock, drill.statusText);
        parts.Drill = drill;
        parts.DrillPopup = drillPopup;

        // Needs the finished drill controller, because it sets that controller's animator and
        // target points.
        parts.Overlay = BuildOverlay(canvas, hud, boosterDock, drill, holes, parts);
        BuildSlotLocks(hud, managers, spawner, parts);
        // Without a shop column the card is skipped; the drill can still be offered through its
        // popup.
        if (shopOffers is not null)
        {
            BuildShopOffer(shopOffers, drillPopup);
        }
        return parts;
    }

    // ---------------------------------------------------------------- drill

    private static DrillBoosterController BuildDrillButton(RectTransform dock, DrillBoosterPopupController popup, PinFallbackReceiver? holes)
    {
        // No click handler is passed, because the controller that handles the click is added to
        // this button further down, once its label and message line exist.
        var button = Button(dock, "DrillButton", "", MenuPalette.Secondary, Middle, Vector2.Zero, new Vector2(230f, 230f), null, BoosterArt.DrillSprite);
        var icon = button.Transform.Find("Icon");
        // The picture is enlarged only if the button has a child of this name; otherwise it keeps
        // the size the button gave it.
        if (icon is RectTransform iconRect)
        {
            iconRect.SizeDelta = new Vector2(170f, 170f);
        }

        var badge = Image(button.Transform, "DrillCountBadge", MenuArt.Fill, MenuPalette.Primary, sliced: true);
        badge.PixelsPerUnitMultiplier = 0.45f;
        Place(badge.RectTransform, new Vector2(1f, 1f), new Vector2(-18f, -14f), new Vector2(126f, 82f));
        var count = Label(badge.RectTransform, "DrillCount", "x0", 56f, Color.White);
        Stretch(count.RectTransform);
        count.OutlineColor = Darker(MenuPalette.Primary, 0.5f);
        count.OutlineWidth = 0.18f;

        // The message line runs above the row of the drill, the hint and undo, on the toasts' backdrop, so it reads
        // over whatever part of the board is behind it.
        var backdrop = Image(dock, "DrillStatusBackdrop", Ui.Fill, ToastConfig.Background, sliced: true);
        // Hidden while there is no message. It is created before the label, so as the earlier
        // sibling it draws behind the text.
        backdrop.SceneObject.SetActive(false);
        var status = Label(dock, "DrillStatus", "", 50f, Color.White, TextAlignment.MiddleLeft);
        Place(status.RectTransform, new Vector2(0f, 1f), new Vector2(470f, 50f), new Vector2(900f, 90f));
        status.OutlineColor = MenuPalette.Deep;
        status.OutlineWidth = 0.22f;
        // The fade sits on the label, not on the backdrop, so switching the backdrop off does not
        // switch off the fade.
        var fade = status.SceneObject.AddComponent<StatusLineFade>();
        fade.label = status;
        fade.backdrop = backdrop;

        var controller = button.SceneObject.AddComponent<DrillBoosterController>();
        // May be null when the scene has no holes; the button is built all the same.
        controller.fallbackReceiver = holes;
        controller.popupController = popup;
        controller.drillButton = button;
        controller.countText = count;
        controller.statusText = status;
        // Attached after the fields are filled, so a click cannot reach a half-wired controller.
        button.OnClick.AddListener(controller.OnDrillButtonClicked);
        return controller;
    }

    // The hint and undo sit in the drill's row, to its right, in the drill's look: a purple tile with a picture and a
    // badge (the hints left) on the hint.
    private static void BuildAidButtons(RectTransform dock, TextLabel? status)
    {
        // Tiles are 230 wide and stand 260 apart, at 0, 260 and 520, which leaves gaps of 30. A
        // change of width or step has to be made in all three buttons.
        var hint = Button(dock, "HintButton", "", MenuPalette.Secondary, Middle, new Vector2(260f, 0f), new Vector2(230f, 230f), null, BoosterArt.BulbSprite);
        if (hint.Transform.Find("Icon") is RectTransform hintIcon)
        {
            hintIcon.SizeDelta = new Vector2(170f, 170f);
        }
        var badge = Image(hint.Transform, "HintCountBadge", MenuArt.Fill, MenuPalette.Primary, sliced: true);
        badge.PixelsPerUnitMultiplier = 0.45f;
        Place(badge.RectTransform, new Vector2(1f, 1f), new Vector2(-18f, -14f), new Vector2(126f, 82f));
        // Shows the full allowance per level from the start, taken from the controller's own
        // constant so the two agree.
        var count = Label(badge.RectTransform, "HintCount", "x" + HintController.HintsPerLevel, 56f, Color.White);
        Stretch(count.RectTransform);
        count.OutlineColor = Darker(MenuPalette.Primary, 0.5f);
        count.OutlineWidth = 0.18f;
        var hints = hint.SceneObject.AddComponent<HintController>();
        hints.hintButton = hint;
        hints.countText = count;
        // The same label the drill uses, so both write to one line and a later message replaces an
        // earlier one.
        hints.statusText = status;
        hint.OnClick.AddListener(hints.OnHintClicked);

        // Undo has no count badge and no message line, so its controller needs only the button.
        var undo = Button(dock, "UndoButton", "", MenuPalette.Secondary, Middle, new Vector2(520f, 0f), new Vector2(230f, 230f), null, BoosterArt.UndoSprite);
        if (undo.Transform.Find("Icon") is RectTransform undoIcon)
        {
            undoIcon.SizeDelta = new Vector2(160f, 160f);
        }
        var undoing = undo.SceneObject.AddComponent<UndoController>();
        undoing.undoButton = undo;
        undo.OnClick.AddListener(undoing.OnUndoClicked);
    }

    private static SceneObject BuildOverlay(Transform canvas, RectTransform hud, RectTransform dock, DrillBoosterController drill,
        PinFallbackReceiver? holes, Parts parts)
    {
        // Covers the whole canvas, so points under it can be placed anywhere on the screen.
        var overlay = Stretch(Rect("DrillOverlay", canvas));
        // Right over the HUD, under every popup.
        overlay.SetSiblingIndex(hud.GetSiblingIndex() + 1);

        // A child of the dock rather than the overlay, so the flight starts at the drill button
        // wherever the dock is laid out. It lies 20 above the button's centre.
        var start = Place(Rect("DrillStartPoint", dock), Middle, new Vector2(0f, 20f), new Vector2(10f, 10f));

        // With no receiver, or one without extra holes, this is an empty array, so the drill gets
        // zero targets rather than null.
        var extra = holes?.extraHoles ?? Array.Empty<Transform?>();
        // Kept index for index with the extra holes: with two of them, DrillTarget0 follows
        // extra[0] and DrillTarget1 follows extra[1]. An empty entry still gets its target, so
        // later indexes do not shift.
        var targets = new RectTransform?[extra.Length];
        for (int i = 0; i < extra.Length; i++)
        {
            var target = Place(Rect("DrillTarget" + i, overlay), Middle, Vector2.Zero, new Vector2(10f, 10f));
            var follower = target.SceneObject.AddComponent<ScreenPointFollower>();
            follower.target = extra[i];
            targets[i] = target;
        }

        var source = overlay.SceneObject.AddComponent<AudioSource>();
        var animator = overlay.SceneObject.AddComponent<DrillHoleUnlockAnimator>();
        animator.animationParent = overlay;
        animator.startPoint = start;
        animator.drillFlyPrefab = DrillTemplate();
        animator.audioSource = source;
        animator.appearClip = BoosterSounds.DrillAppear;
        animator.digLoopClip = BoosterSounds.DrillDigLoop;
        animator.digParticlePrefab = DustTemplate();
        animator.arcHeight = 260f;
        animator.shakeDistance = 9f;

        // Closes the link left open when the button was built: the controller now knows its
        // animator and where each hole lies on the overlay.
        drill.unlockAnimator = animator;
        drill.overlayTargetPoints = targets;
        parts.Animator = animator;
        return overlay.SceneObject;
    }

    /// <summary>
    /// Makes the picture the animator flies across the overlay, set up as a template instead of
    /// being placed under the canvas.
    /// </summary>
    private static SceneObject DrillTemplate()
    {
        var root = SceneObject.CreateTemplate("DrillFly", ui: true);
        root.Layer = UiLayer;
        var rt = root.RectTransform!;
        // With the pivot at BitTip, positioning this object positions the tip, about 80 units from
        // the left edge and 6 from the bottom at this size. Resizing keeps that true because the
        // pivot is a fraction.
        rt.SizeDelta = new Vector2(210f, 210f);
        // The picture is placed by the tip of its bit.
        rt.Pivot = BoosterArt.BitTip;
        var img = root.AddComponent<Image>();
        img.Sprite = BoosterArt.DrillSprite;
        // The flying picture must not catch touches meant for what lies beneath it.
        img.RaycastTarget = false;
        root.AddComponent<UiShadow>();
        return root;
    }

    /// <summary>
    /// Builds two effects in one template: pale dust on the root and quicker sparks on a child.
    /// Only the root effect is returned, and the sparks go with it through the hierarchy.
    /// </summary>
    private static ParticleEffect DustTemplate()
    {
        var root = SceneObject.CreateTemplate("DrillDust");
        var dust = root.AddComponent<ParticleEffect>();
        // Neither effect starts by itself; the animator that receives the template decides when
        // digging begins.
        dust.PlayOnAwake = false;
        dust.Looping = true;
        dust.Duration = 0.35f;
        dust.Burst = 20;
        dust.EmissionRate = 50f;
        dust.LifetimeMin = 0.35f;
        dust.LifetimeMax = 0.75f;
        dust.SpeedMin = 1.2f;
        dust.SpeedMax = 2.8f;
        // Up and towards negative z. Normalizing gives about (0, 0.82, -0.57), so the speeds above
        // are not scaled by the vector's length of 1.22.
        dust.EmitDirection = Vector3.Normalize(new Vector3(0f, 1f, -0.7f));
        dust.SpreadAngle = 55f;
        dust.ShapeRadius = 0.12f;
        dust.Gravity = new Vector3(0f, -6f, 0f);
        dust.Drag = 1.5f;
        dust.StartSize = 0.2f;
        dust.EndSize = 0.05f;
        dust.StartColor = Color.FromHex("#E9D6B4");
        // Only the alpha ends at zero, so grains darken slightly and fade out instead of vanishing
        // at the end of their life.
        dust.EndColor = Color.FromHex("#B79878").WithAlpha(0f);
        dust.Seed = 4711;

        // Parented to the dust, so sparks appear wherever the dust is placed. They live about half
        // as long, leave faster and fall harder, which sets them apart from the drifting grains.
        var sparks = new SceneObject("Sparks", root.Transform);
        var spark = sparks.AddComponent<ParticleEffect>();
        spark.PlayOnAwake = false;
        spark.Looping = true;
        spark.Duration = 0.35f;
        spark.Burst = 6;
        spark.EmissionRate = 24f;
        spark.LifetimeMin = 0.2f;
        spark.LifetimeMax = 0.4f;
        spark.SpeedMin = 2.5f;
        spark.SpeedMax = 4.5f;
        spark.EmitDirection = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        spark.SpreadAngle = 70f;
        spark.Gravity = new Vector3(0f, -9f, 0f);
        spark.StartSize = 0.07f;
        spark.EndSize = 0.02f;
        spark.StartColor = MenuPalette.Yellow;
        spark.EndColor = MenuPalette.Orange.WithAlpha(0f);
        spark.Seed = 815;
        return dust;
    }

    /// <summary>
    /// Fills the shared offer layout with the drill's texts and picture, then adds the controller
    /// that gives its two buttons their actions.
    /// </summary>
    private static DrillBoosterPopupController BuildDrillPopup(Transform canvas, Transform managers, Parts parts)
    {
        var offer = BuildOfferPopup(canvas, parts, new OfferPopupLook(
            "Drill", "DrillPopup", "DrillDim", "DrillPanel", "Drill", MenuPalette.Secondary,
            "DrillHalo", MenuPalette.Secondary.WithAlpha(0.14f), "DrillPicture", BoosterArt.DrillSprite, new Vector2(0f, 10f), 280f, null,
            "DrillDescription", "Drill one more holding hole\nfor this level", DrillPrice, "DrillPopupStatus"));

        // Placed under the managers, not on the popup, so hiding the popup does not deactivate the
        // controller that has to open it again.
        var controller = new SceneObject("DrillPopupController", managers).AddComponent<DrillBoosterPopupController>();
        controller.popupRoot = offer.Popup;
        controller.priceText = offer.Price;
        controller.statusText = offer.Status;
        // The same constant that was printed on the buy button; the controller must not get
        // another number.
        controller.drillPrice = DrillPrice;
        offer.Buy.OnClick.AddListener(controller.OnBuyClicked);
        offer.Close.OnClick.AddListener(controller.ClosePopup);
        return controller;
    }

    /// <summary>What tells the drill's popup and the box slot's popup apart; the layout they share is built once, below.</summary>
    private sealed record OfferPopupLook(
        string Prefix, string PopupName, string DimName, string PanelName, string Title, Color TitleColor,
        string HaloName, Color HaloColor, string PictureName, Sprite Picture, Vector2 PictureOffset, float PictureSize, Color? PictureTint,
        string DescriptionName, string Description, int Price, string StatusName);

    /// <summary>
    /// The pieces a caller has to wire once the layout stands. Price can be null because it is
    /// looked up by name inside the buy button.
    /// </summary>
    private readonly record struct OfferPopup(SceneObject Popup, Button Buy, TextLabel? Price, TextLabel Status, Button Close);

    /// <summary>
    /// A popup offering one thing for coins over a dimmed level: the ribbon, a picture in a halo, what it does, the buy
    /// button with the price (dimmed while the player cannot pay it), a status line for a refusal and the close button.
    /// Built hidden and listed with the popups.
    /// </summary>
    private static OfferPopup BuildOfferPopup(Transform canvas, Parts parts, OfferPopupLook look)
    {
        // Children are added from back to front: the dimmer first, then the panel, so the panel is
        // not darkened by its own dimmer.
        var popup = Stretch(Rect(look.PopupName, canvas));
        PopupBuilder.FullDimmer(popup, look.DimName, 0.6f);
        var panel = Panel(popup, look.PanelName, Middle, new Vector2(0f, 40f), new Vector2(1000f, 1180f));
        panel.SceneObject.AddComponent<PanelFit>();
        panel.SceneObject.AddComponent<PopOnEnable>();
        PopupBuilder.Ribbon(panel, look.Title, look.TitleColor);

        var halo = Image(panel, look.HaloName, MenuArt.Circle, look.HaloColor);
        Place(halo.RectTransform, Top, new Vector2(0f, -400f), new Vector2(340f, 340f));
        Icon(halo.RectTransform, look.PictureName, look.Picture, Middle, look.PictureOffset, look.PictureSize, look.PictureTint);

        var text = Label(panel, look.DescriptionName, look.Description, 56f, MenuPalette.PanelText);
        Place(text.RectTransform, Middle, new Vector2(0f, -80f), new Vector2(900f, 170f));

        // The button's own label serves as the price text. The invariant culture keeps the digits
        // the same under any system language, and the click is left open because the caller's
        // controller does not exist yet.
        var buy = Button(panel, look.Prefix + "BuyButton", look.Price.ToString(CultureInfo.InvariantCulture), MenuPalette.Primary, Bottom,
            new Vector2(0f, 250f), new Vector2(560f, 200f), null, MenuArt.Coin, 96f);
        DimWhenUnaffordable(buy, look.Price);
        var status = Label(panel, look.StatusName, "", 46f, MenuPalette.Danger);
        Place(status.RectTransform, Bottom, new Vector2(0f, 95f), new Vector2(800f, 70f));
        var close = CloseButton(panel, look.Prefix + "CloseButton");

        // Hidden as the last building step, so the level starts without an open popup.
        popup.SceneObject.SetActive(false);
        parts.Popups.Add(popup.SceneObject);
        // Finds the label the button helper made. If no child has that name, Price is null and the
        // rest of the popup is unaffected.
        return new OfferPopup(popup.SceneObject, buy, buy.Transform.Find("Label")?.SceneObject.GetComponent<TextLabel>(), status, close);
    }

    // ---------------------------------------------------------------- slots

    private static void BuildSlotLocks(RectTransform hud, Transform managers, UIBoxSpawnManager? spawner, Parts parts)
    {
        var managerObject = new SceneObject("BoxSlotUnlockManager", managers);
        var manager = managerObject.AddComponent<BoxSlotUnlockManager>();
        manager.uiBoxSpawnManager = spawner;
        // Its per-check line would be written for every slot at every box choice.
        manager.debugLog = false;
        parts.Unlocks = manager;

        // Without a spawner the count is zero: the manager still exists, with an empty slot list,
        // and no locks are drawn.
        int count = spawner?.slots.Count ?? 0;
        var slotsObject = new SceneObject("BoxSlots", managers);
        var locks = Stretch(Rect("SlotLocks", hud));
        // Moved behind the HUD's other children, so the padlocks never cover its buttons or texts.
        locks.SetAsFirstSibling();
        for (int i = 0; i < count; i++)
        {
            var slot = new SceneObject("BoxSlot" + i, slotsObject.Transform).AddComponent<UnlockableBoxSlot>();
            slot.slotIndex = i;
            // Open unless listed in LockedSlots. With five slots, 0 to 2 stay open and 3 and 4 get
            // a lock; with four slots the entry for 4 matches nothing and is ignored.
            slot.unlockedByDefault = true;
            // Slots are added in index order, so a slot's place in this list equals its slotIndex.
            manager.slots.Add(slot);
            foreach (var (index, consume) in LockedSlots)
            {
                if (index == i)
                {
                    slot.unlockedByDefault = false;
                    // False for slot 3 and true for slot 4, the one whose unlock a lost level
                    // closes again.
                    slot.consumeOnLose = consume;
                    slot.buyPrice = SlotPrice;
                    slot.buyGrantLevels = 1;
                    // The spawner cannot be null here, since the loop runs only when its slot
                    // count is above zero.
                    BuildLock(locks, slot, spawner!.slots[i]);
                }
            }
        }
    }

    // The box's width in world units that the 200-unit padlock spans on the upright 540x1170 window.
    private const float LockWorldWidth = 0.78f;

    /// <summary>
    /// Puts a padlock and a price tag over one slot. Both hang from a small anchor, so only the
    /// anchor has to follow the box.
    /// </summary>
    private static void BuildLock(RectTransform parent, UnlockableBoxSlot slot, BoxSlotRef? slotRef)
    {
        int i = slot.slotIndex;
        var anchor = Place(Rect("SlotLock" + i, parent), Middle, Vector2.Zero, new Vector2(10f, 10f));
        // A slot without an idle point gets no follower, and its lock stays in the middle of the
        // parent.
        if (slotRef?.idlePoint is { } idle)
        {
            var follower = anchor.SceneObject.AddComponent<ScreenPointFollower>();
            follower.target = idle;
            // The padlock covers the slot's box in any window, as it does in the upright one it was drawn for.
            follower.worldWidth = LockWorldWidth;
            // Equal to the padlock's width set below; change both together, or the lock no longer
            // matches the box's width.
            follower.unitsWide = 200f;
        }

        // The padlock opens the slot's popup as the price tag under it does.
        var locked = Image(anchor, "LockedSlot" + i, MenuArt.Fill, new Color(0.17f, 0.1f, 0.27f, 0.55f), sliced: true, touches: true);
        // The button is added by hand to an image that accepts touches, as there is no caption
        // here for the usual button helper to lay out.
        var lockButton = locked.SceneObject.AddComponent<Button>();
        lockButton.TargetGraphic = locked;
        lockButton.OnClick.AddListener(slot.TryUnlock);
        locked.SceneObject.AddComponent<UIButtonSound>().clickClip = GameSounds.ButtonClick;
        locked.PixelsPerUnitMultiplier = 0.4f;
        // Reaches from 65 below the anchor to 125 above it, while the tag spans 62 to 158 below,
        // so the two meet with an overlap of 3 units.
        Place(locked.RectTransform, Middle, new Vector2(0f, 30f), new Vector2(200f, 190f));
        var rim = Image(locked.RectTransform, "Rim", MenuArt.Fill, new Color(1f, 1f, 1f, 0.18f), sliced: true);
        rim.PixelsPerUnitMultiplier = 0.4f;
        Stretch(rim.RectTransform, 10f);
        Icon(locked.RectTransform, "Padlock", MenuArt.Lock, Middle, new Vector2(0f, 8f), 120f, Color.White);

        var button = Button(anchor, "UnlockButton" + i, SlotPrice.ToString(CultureInfo.InvariantCulture), MenuPalette.Primary, Middle,
            new Vector2(0f, -110f), new Vector2(210f, 96f), slot.TryUnlock, MenuArt.Coin, 52f);

        DimWhenUnaffordable(button, SlotPrice);
        // The slot gets the padlock and the tag as two objects but not their anchor, so hiding
        // either one leaves the follower running.
        slot.lockedVisual = locked.SceneObject;
        slot.unlockButton = button.SceneObject;
    }

    /// <summary>
    /// One popup serves whichever locked slot is tapped, so it shows the common SlotPrice and is
    /// not tied to an index.
    /// </summary>
    private static void BuildUnlockPopup(Transform canvas, Transform managers, Parts parts, StorePopupController store)
    {
        var offer = BuildOfferPopup(canvas, parts, new OfferPopupLook(
            "Unlock", "UnlockSlotPopup", "UnlockDim", "UnlockPanel", "Extra Box Slot", MenuPalette.Primary,
            "LockHalo", MenuPalette.Primary.WithAlpha(0.16f), "LockPicture", MenuArt.Lock, new Vector2(0f, 6f), 230f, MenuPalette.Primary,
            "UnlockDescription", "One more box at a time,\nfor this level and the next", SlotPrice, "UnlockStatus"));

        var controller = new SceneObject("UnlockSlotPopupController", managers).AddComponent<UnlockSlotPopupController>();
        controller.unlockPopupVisual = offer.Popup;
        controller.buyPriceText = offer.Price;
        controller.statusText = offer.Status;
        // Gives the controller the store's root object, which is why the store must already be
        // built.
        controller.storePopupVisual = store.storePopupVisual;
        offer.Buy.OnClick.AddListener(controller.OnBuy);
        offer.Close.OnClick.AddListener(controller.ClosePopup);
        parts.UnlockPopup = controller;
    }

    /// <summary>
    /// Laid out on its own rather than through the shared offer layout, because it has no single
    /// price or buy button but a message and a list of coin packs.
    /// </summary>
    private static StorePopupController BuildStorePopup(Transform canvas, Transform managers, Parts parts)
    {
        var popup = Stretch(Rect("StorePopup", canvas));
        PopupBuilder.FullDimmer(popup, "StoreDim", 0.6f);
        var panel = Panel(popup, "StorePanel", Middle, new Vector2(0f, 40f), new Vector2(1000f, 1760f));
        panel.SceneObject.AddComponent<PanelFit>();
        panel.SceneObject.AddComponent<PopOnEnable>();
        PopupBuilder.Ribbon(panel, "Store", MenuPalette.Gold);

        // The middle coin is added last, larger and 40 units higher, so it draws in front of the
        // two beside it.
        var coins = Place(Rect("CoinPile", panel), Top, new Vector2(0f, -310f), new Vector2(400f, 200f));
        Icon(coins, "Coin", MenuArt.Coin, Middle, new Vector2(-80f, -15f), 130f);
        Icon(coins, "Coin", MenuArt.Coin, Middle, new Vector2(80f, -15f), 130f);
        Icon(coins, "Coin", MenuArt.Coin, Middle, new Vector2(0f, 25f), 150f);

        // Empty until the controller, which holds this label as messageText, has something to say.
        var message = Label(panel, "StoreMessage", "", 56f, MenuPalette.PanelText);
        Place(message.RectTransform, Top, new Vector2(0f, -540f), new Vector2(900f, 170f));
        message.LineSpacing = 10f;

        // The way to more coins: the coin packs, bought here without leaving the level.
        ShopBuilder.BuildCompact(panel, 660f);

        var close = Button(panel, "StoreCloseButton", "OK", MenuPalette.Primary, Bottom, new Vector2(0f, 150f), new Vector2(520f, 170f), null, null, 88f);

        // Created after the popup's parts and returned, so that Build can pass it to the unlock
        // popup and bring its root to the front.
        var controller = new SceneObject("StorePopupController", managers).AddComponent<StorePopupController>();
        controller.storePopupVisual = popup.SceneObject;
        controller.messageText = message;
        close.OnClick.AddListener(controller.OnCloseButtonClicked);

        popup.SceneObject.SetActive(false);
        parts.Popups.Add(popup.SceneObject);
        parts.Store = controller;
        return controller;
    }

    // ---------------------------------------------------------------- shop

    private static void BuildShopOffer(RectTransform offers, DrillBoosterPopupController popup)
    {
        // The drill is on offer now, so the column no longer says that nothing is.
        offers.Find("ShopEmpty")?.SceneObject.SetActive(false);

        var card = Panel(offers, "ShopDrillOffer", Top, new Vector2(0f, -200f), new Vector2(1000f, 340f));
        var halo = Image(card, "DrillHalo", MenuArt.Circle, MenuPalette.Secondary.WithAlpha(0.14f));
        Place(halo.RectTransform, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(250f, 250f));
        Icon(halo.RectTransform, "DrillPicture", BoosterArt.DrillSprite, Middle, new Vector2(0f, 6f), 210f);

        var title = Label(card, "Title", "Drill", 72f, MenuPalette.PanelText, TextAlignment.MiddleLeft);
        Place(title.RectTransform, new Vector2(0f, 0.5f), new Vector2(475f, 50f), new Vector2(360f, 100f));
        var sub = Label(card, "Sub", "+1 holding hole", 40f, MenuPalette.PanelTextSoft, TextAlignment.MiddleLeft);
        Place(sub.RectTransform, new Vector2(0f, 0.5f), new Vector2(475f, -42f), new Vector2(360f, 70f));

        // Opens the drill popup instead of buying at once, so a purchase from the shop goes
        // through the same confirmation and controller as one from the HUD.
        var shopBuy = Button(card, "ShopDrillButton", DrillPrice.ToString(CultureInfo.InvariantCulture), MenuPalette.Primary, new Vector2(1f, 0.5f),
            new Vector2(-170f, 0f), new Vector2(260f, 150f), popup.OpenForShop, MenuArt.Coin, 64f);
        DimWhenUnaffordable(shopBuy, DrillPrice);
    }

    /// <summary>
    /// Used for the popup buy buttons, the slot tags and the shop card. The price passed in must be
    /// the one printed on the button, since the dimming does not read the label.
    /// </summary>
    private static void DimWhenUnaffordable(Button button, int price)
    {
        var dim = button.SceneObject.AddComponent<PriceAffordance>();
        dim.price = price;
        // Reuses a canvas group already on the button, so the object does not end up with two
        // competing ones.
        dim.group = button.SceneObject.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Made without an action; the caller connects it to ClosePopup after creating its controller.
    /// </summary>
    private static Button CloseButton(RectTransform panel, string name) =>
        Button(panel, name, "", MenuPalette.Secondary, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(130f, 130f), null, MenuArt.Cross);
}

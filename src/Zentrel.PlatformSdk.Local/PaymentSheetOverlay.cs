using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The SDK's own payment sheet, drawn over everything in the game: a dimmed screen that swallows touches and a card
/// at the bottom with the product, its price, Pay and Cancel. It follows <see cref="PaymentSheets.Current"/> every
/// frame; the back key cancels.
/// </summary>
public sealed class PaymentSheetOverlay : Behaviour
{
    /// <summary>Name of the overlay's scene object.</summary>
    public const string ObjectName = "TarnixSdkPaymentSheet";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    private const float CardHeight = 740f;

    /// <summary>
    /// The dimmed screen, with the card as its child. Switching it off hides both, while this
    /// behaviour sits on the parent object and keeps polling.
    /// </summary>
    private SceneObject? sheetRoot;
    private TextLabel? product;
    private TextLabel? price;
    private TextLabel? detail;
    private TextLabel? payLabel;
    /// <summary>
    /// The sheet the labels describe. Update alone sets it, so a press answers the payment the
    /// player was reading, even if PaymentSheets.Current has changed since.
    /// </summary>
    private PaymentSheet? shown;

    /// <summary>The sheet on screen now, or null.</summary>
    public PaymentSheet? Shown => shown;

    /// <summary>The Pay button (for scripted input and tests).</summary>
    public Button? PayButton { get; private set; }

    /// <summary>The Cancel button.</summary>
    public Button? CancelButton { get; private set; }

    /// <summary>Creates the overlay in the current world unless one is there; it survives scene loads.</summary>
    public static PaymentSheetOverlay? EnsureInstalled() => SheetUi.Install<PaymentSheetOverlay>(ObjectName, SortingOrder);

    protected override void Awake()
    {
        sheetRoot = SheetUi.DimScreen(Transform);
        var card = SheetUi.Card(sheetRoot.Transform, out var cardRect);
        cardRect.AnchorMin = new Vector2(0.04f, 0f);
        cardRect.AnchorMax = new Vector2(0.96f, 0f);
        cardRect.Pivot = new Vector2(0.5f, 0f);
        cardRect.AnchoredPosition = new Vector2(0f, 40f);
        cardRect.SizeDelta = new Vector2(0f, CardHeight);

        // Laid out from the card's bottom edge up, in canvas units.
        SheetUi.Label(card.Transform, "Title", "Confirm purchase", 40f, 640f, SheetUi.Secondary);
        product = SheetUi.Label(card.Transform, "Product", "", 64f, 540f, SheetUi.Ink);
        detail = SheetUi.Label(card.Transform, "Detail", "", 34f, 460f, SheetUi.Ink with { A = 0.6f });
        price = SheetUi.Label(card.Transform, "Price", "", 56f, 380f, SheetUi.Ink);
        PayButton = SheetUi.MakeButton(card.Transform, "Pay", SheetUi.Primary, 190f, () => shown?.Pay(), out payLabel);
        CancelButton = SheetUi.MakeButton(card.Transform, "Cancel", SheetUi.Secondary, 50f, () => shown?.Cancel(), out _);
        payLabel.Text = "Pay";
        sheetRoot.SetActive(false);
    }

    protected override void Update()
    {
        var current = PaymentSheets.Current;
        // A sheet marks itself answered before it is cleared from PaymentSheets, so an answered
        // one can still be read here; it counts as none.
        if (current is not null && current.IsAnswered)
        {
            current = null;
        }
        // Compared by reference: two purchases of the same product are separate sheets, and the
        // second must replace the first.
        if (!ReferenceEquals(current, shown))
        {
            shown = current;
            if (current is not null)
            {
                // The product id stands in for an empty description. With "500 coins" at "$0.99"
                // the card reads "500 coins", the id and "$0.99", and the button "Pay $0.99".
                product!.Text = current.Description.Length > 0 ? current.Description : current.ProductId;
                detail!.Text = current.ProductId;
                price!.Text = current.PriceLabel;
                payLabel!.Text = "Pay " + current.PriceLabel;
            }
            sheetRoot!.SetActive(current is not null);
        }
        // Checked after the sync above, so the key cancels the sheet now on screen. If the sheet
        // was answered in the meantime, its own guard ignores this cancel.
        if (shown is { } sheet && (Zentrel.Engine.Input.BackPressed || Zentrel.Engine.Input.GetKeyDown(Key.Escape)))
        {
            sheet.Cancel();
        }
    }
}

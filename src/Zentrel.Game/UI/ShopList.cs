using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Store;

namespace Zentrel.Game.UI;

/// <summary>
/// The shop's coin packs: one card per product of the store catalog, made from the card template, rebuilt whenever
/// the catalog changes. Every Buy button is off while a purchase is in progress. While the list is on screen the
/// remote catalog is told so, and refreshes it.
/// </summary>
public sealed class ShopList : Behaviour
{
    /// <summary>An inactive object in the scene holding a text "Amount", a button "BuyButton" and under it a text "Price".</summary>
    public SceneObject? cardTemplate;

    /// <summary>Where the cards go.</summary>
    public RectTransform? content;

    /// <summary>Cards per row; the cards are placed in rows from the top of <see cref="content"/>.</summary>
    public int columns = 2;

    /// <summary>Cards to a row on a landscape window (0: as <see cref="columns"/>).</summary>
    public int landscapeColumns;

    private int arrangedColumns;

    public Vector2 spacing = new(40f, 40f);

    /// <summary>Optional: kept just under the last row of cards (the offer that follows the coin packs).</summary>
    public RectTransform? footer;

    public float footerGap = 50f;

    public readonly List<SceneObject> cards = new();

    protected override void OnEnable()
    {
        StoreCatalogService.Changed -= Rebuild;
        StoreCatalogService.Changed += Rebuild;
        PurchaseService.BusyChanged -= RefreshInteractable;
        PurchaseService.BusyChanged += RefreshInteractable;
        Rebuild();
        StoreRemote.ShopVisible = true;
        StoreRemote.OnShopOpened();
    }

    protected override void OnDisable()
    {
        StoreCatalogService.Changed -= Rebuild;
        PurchaseService.BusyChanged -= RefreshInteractable;
        StoreRemote.OnShopClosed();
    }

    public void Rebuild()
    {
        if (!cardTemplate.Alive() || !content.Alive())
        {
            return;
        }
        cardTemplate!.SetActive(false);
        foreach (var old in cards)
        {
            SceneObject.Destroy(old);
        }
        cards.Clear();

        foreach (var product in StoreCatalogService.Current.iap)
        {
            var card = SceneObject.Instantiate(cardTemplate, content!.Transform);
            card.Name = "Card " + product.productId;
            card.SetActive(true);
            var amount = Label(card, "Amount");
            if (amount is not null)
            {
                amount.Text = Ui.Num(product.Coins);
                FitOneLine(amount);
            }
            // Optional: what a pack gives besides coins ("+3 drills"), shown only when there is something.
            if (Label(card, "Bonus/Text") is { } bonus)
            {
                bonus.Text = BonusText(product);
                card.Transform.Find("Bonus")!.SceneObject.SetActive(bonus.Text.Length > 0);
            }
            var price = Label(card, "BuyButton/Price");
            if (price is not null)
            {
                price.Text = product.PriceLabel;
            }
            var buy = card.Transform.Find("BuyButton")?.SceneObject.GetComponent<Button>();
            if (buy is not null)
            {
                var bought = product;
                buy.OnClick.RemoveAllListeners();
                buy.OnClick.AddListener(() => PurchaseService.Buy(bought));
            }
            cards.Add(card);
        }
        Arrange();
        RefreshInteractable();
    }

    public void RefreshInteractable()
    {
        bool usable = !PurchaseService.Busy;
        foreach (var card in cards)
        {
            if (card.Alive() && card.Transform.Find("BuyButton")?.SceneObject.GetComponent<Button>() is { } buy)
            {
                buy.Interactable = usable;
            }
        }
    }

    /// <summary>Lets a label shrink to one line instead of wrapping.</summary>
    public static void FitOneLine(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!label.AutoSize)
        {
            label.FontSizeMax = label.FontSize;
            label.FontSizeMin = MathF.Max(10f, label.FontSize * 0.45f);
            label.AutoSize = true;
        }
        label.WordWrapping = false;
        label.Overflow = TextOverflowMode.Overflow;
    }

    /// <summary>The rewards other than coins, as "+2 drills".</summary>
    public static string BonusText(StoreCatalog.Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var parts = new List<string>();
        foreach (var r in product.rewards)
        {
            if (r.itemId == ItemIds.Drill)
            {
                parts.Add("+" + Ui.Num(r.amount) + (r.amount == 1 ? " drill" : " drills"));
            }
        }
        return string.Join("  ", parts);
    }

    private static TextLabel? Label(SceneObject card, string path) => card.Transform.Find(path)?.SceneObject.GetComponent<TextLabel>();

    private int ColumnsNow => landscapeColumns > 0 && Screen.Width > Screen.Height ? landscapeColumns : columns;

    // A window turned to landscape or back lays the cards out again.
    protected override void LateUpdate()
    {
        if (cards.Count > 0 && ColumnsNow != arrangedColumns)
        {
            Arrange();
        }
    }

    private void Arrange()
    {
        if (cardTemplate!.RectTransform is not { } template)
        {
            return;
        }
        int perRow = Math.Max(1, ColumnsNow);
        arrangedColumns = perRow;
        var cell = template.SizeDelta;
        int rows = (cards.Count + perRow - 1) / perRow;
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].RectTransform is not { } rt)
            {
                continue;
            }
            int row = i / perRow;
            int col = i % perRow;
            int inRow = Math.Min(perRow, cards.Count - row * perRow);
            float x = (col - (inRow - 1) * 0.5f) * (cell.X + spacing.X);
            float y = -(row * (cell.Y + spacing.Y) + cell.Y * 0.5f);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x, y);
        }
        if (footer.Alive() && content!.Transform.Parent == footer!.Transform.Parent)
        {
            float height = rows == 0 ? 0f : rows * cell.Y + (rows - 1) * spacing.Y;
            float top = content.AnchoredPosition.Y + content.SizeDelta.Y * (1f - content.Pivot.Y);
            footer.AnchoredPosition = new Vector2(footer.AnchoredPosition.X, top - height - footerGap - footer.SizeDelta.Y * 0.5f);
        }
    }
}

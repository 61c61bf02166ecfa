using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.UI;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Menus;

/// <summary>Authors the coin-pack lists: the Shop tab's, and the compact one inside the "Not enough coins!" popup.</summary>
internal static class ShopBuilder
{
    public static readonly Vector2 CardSize = new(500f, 430f);
    public static readonly Vector2 CompactCardSize = new(420f, 330f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The packs at the top of <paramref name="offers"/>, two to a row, over whatever offers follow.</summary>
    public static ShopList Build(RectTransform offers)
    {
        float height = 2f * CardSize.Y + 40f;
        var packs = Place(Rect("CoinPacks", offers), Top, new Vector2(0f, -20f - height * 0.5f), new Vector2(1100f, height));
        var list = AddList(packs, CardTemplate(offers, "CoinPackCard", CardSize, 1f));
        // A landscape window has the width for all four packs in a row and not the height for two rows.
        list.landscapeColumns = 4;
        return list;
    }

    /// <summary>The packs in a smaller grid whose top edge is <paramref name="top"/> below the top of <paramref name="panel"/>.</summary>
    public static ShopList BuildCompact(RectTransform panel, float top)
    {
        float height = 2f * CompactCardSize.Y + 30f;
        var packs = Place(Rect("StoreCoinPacks", panel), Top, new Vector2(0f, -top - height * 0.5f), new Vector2(900f, height));
        var list = AddList(packs, CardTemplate(panel, "CompactCoinPackCard", CompactCardSize, 0.8f));
        list.spacing = new Vector2(30f, 30f);
        return list;
    }

    private static ShopList AddList(RectTransform packs, SceneObject template)
    {
        template.SetActive(false);
        var list = packs.SceneObject.AddComponent<ShopList>();
        list.cardTemplate = template;
        list.content = packs;
        return list;
    }

    /// <summary>A white card: a coin stack, the amount, the word coins and the Buy button with the price on it.</summary>
    private static SceneObject CardTemplate(Transform parent, string name, Vector2 size, float k)
    {
        var root = Place(Rect(name, parent), Top, Vector2.Zero, size);
        var card = root.SceneObject;
        Shadow(root, spread: 26f, drop: 12f);
        var body = Image(root, "Body", MenuArt.Fill, MenuPalette.Panel, sliced: true, touches: true);
        Stretch(body.RectTransform);

        var glow = Image(root, "CoinGlow", MenuArt.Circle, MenuPalette.Gold.WithAlpha(0.22f));
        Place(glow.RectTransform, Top, new Vector2(0f, -105f * k), new Vector2(190f * k, 190f * k));
        Icon(root, "CoinBack", MenuArt.Coin, Top, new Vector2(-42f * k, -118f * k), 110f * k);
        Icon(root, "CoinBack", MenuArt.Coin, Top, new Vector2(42f * k, -118f * k), 110f * k);
        Icon(root, "CoinFront", MenuArt.Coin, Top, new Vector2(0f, -92f * k), 130f * k);

        var amount = Label(root, "Amount", "0", 84f * k, MenuPalette.PanelText);
        Place(amount.RectTransform, Middle, new Vector2(0f, 8f * k), new Vector2(size.X - 60f, 96f * k));
        var caption = Label(root, "Caption", "coins", 40f * k, MenuPalette.PanelTextSoft);
        Place(caption.RectTransform, Middle, new Vector2(0f, -58f * k), new Vector2(size.X - 60f, 50f * k));

        // A ribbon over the card's corner for what the pack gives besides coins.
        var bonus = Image(root, "Bonus", MenuArt.Fill, MenuPalette.Secondary, sliced: true);
        Place(bonus.RectTransform, new Vector2(1f, 1f), new Vector2(-95f * k, -40f * k), new Vector2(190f * k, 62f * k));
        var bonusText = Label(bonus.RectTransform, "Text", "", 34f * k, Color.White);
        Stretch(bonusText.RectTransform);
        bonus.SceneObject.SetActive(false);

        var buy = Button(root, "BuyButton", "$0.00", MenuPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 68f * k), new Vector2(size.X - 100f, 108f * k), null, null, 60f * k);
        if (buy.Transform.Find("Label") is { } label)
        {
            label.SceneObject.Name = "Price";
        }
        return card;
    }
}

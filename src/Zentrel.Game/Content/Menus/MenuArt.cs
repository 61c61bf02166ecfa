using System.Numerics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.UI;

namespace Zentrel.Game.Content.Menus;

/// <summary>The menus' sprites, made once per process on first use and shared by every scene load.</summary>
internal static class MenuArt
{
    private const int IconSize = 128;

    private static readonly Lazy<Sprite> shadow = new(() => Sprite.Create(RenderedPictureCache.Load("Shadow", () => MenuTextures.Shadow(96, 24f, 14f)), new Vector4(44f)));
    private static readonly Lazy<Sprite> backdrop = new(() => Sprite.Create(RenderedPictureCache.Load("Backdrop", () => MenuTextures.Gradient(MenuPalette.BackdropTop, MenuPalette.BackdropBottom))));
    private static readonly Lazy<Sprite> glow = new(() => Sprite.Create(RenderedPictureCache.Load("Glow", () => MenuTextures.Glow(128))));
    private static readonly Lazy<Sprite> circle = Icon("Circle", () => MenuTextures.Circle(IconSize));
    private static readonly Lazy<Sprite> coin = Icon("Coin", () => MenuTextures.Coin(IconSize));
    private static readonly Lazy<Sprite> gear = Icon("Gear", () => MenuTextures.Gear(IconSize));
    private static readonly Lazy<Sprite> home = Icon("Home", () => MenuTextures.Home(IconSize));
    private static readonly Lazy<Sprite> bag = Icon("Bag", () => MenuTextures.Bag(IconSize));
    private static readonly Lazy<Sprite> cards = Icon("Cards", () => MenuTextures.Cards(IconSize));
    private static readonly Lazy<Sprite> note = Icon("Note", () => MenuTextures.Note(IconSize));
    private static readonly Lazy<Sprite> slash = Icon("Slash", () => MenuTextures.Slash(IconSize));
    private static readonly Lazy<Sprite> padlock = Icon("Lock", () => MenuTextures.Lock(IconSize));
    private static readonly Lazy<Sprite> star = Icon("Star", () => MenuTextures.Star(IconSize));
    private static readonly Lazy<Sprite> cross = Icon("Cross", () => MenuTextures.Cross(IconSize));
    private static readonly Lazy<Sprite> restart = Icon("Restart", () => MenuTextures.Restart(IconSize));
    private static readonly Lazy<Sprite> play = Icon("Play", () => MenuTextures.Play(IconSize));
    private static readonly Lazy<Sprite> hand = Icon("Hand", () => MenuTextures.Hand(IconSize));

    /// <summary>The rounded white fill every panel and button is drawn with (nine-sliced): the overlay UI's own.</summary>
    public static Sprite Fill => Ui.Fill;

    public static Sprite Shadow => shadow.Value;

    public static Sprite Backdrop => backdrop.Value;

    /// <summary>A soft round light fading to nothing at its edge.</summary>
    public static Sprite Glow => glow.Value;

    public static Sprite Circle => circle.Value;

    public static Sprite Coin => coin.Value;

    public static Sprite Gear => gear.Value;

    public static Sprite Home => home.Value;

    public static Sprite Bag => bag.Value;

    public static Sprite Cards => cards.Value;

    public static Sprite Note => note.Value;

    public static Sprite Slash => slash.Value;

    public static Sprite Lock => padlock.Value;

    public static Sprite Star => star.Value;

    public static Sprite Cross => cross.Value;

    public static Sprite Restart => restart.Value;

    public static Sprite Play => play.Value;

    public static Sprite Hand => hand.Value;

    /// <summary>Starts drawing every picture on worker threads; first uses then take the result or wait for it.</summary>
    public static void DrawAhead()
    {
        Lazy<Sprite>[] all = [shadow, backdrop, circle, coin, gear, home, bag, cards, note, slash, padlock, star, cross, restart, play, hand];
        // A few pictures per thread: enough to spread the painting, not so many that the threads outnumber the cores.
        for (int i = 0; i < all.Length; i += 4)
        {
            int from = i;
            WarmUp.Ahead(() =>
            {
                for (int k = from; k < Math.Min(from + 4, all.Length); k++)
                {
                    _ = all[k].Value;
                }
            });
        }
    }

    // Painted once and kept in the cache folder: painting them all keeps cores busy while the window opens.
    private static Lazy<Sprite> Icon(string name, Func<Texture2D> draw) => new(() => Sprite.Create(RenderedPictureCache.Load(name, draw)));
}

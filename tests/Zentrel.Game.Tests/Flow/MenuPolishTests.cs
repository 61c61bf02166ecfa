/*
 * Plays the main scene through MainSceneHarness, over a catalogue of three small levels, and
 * checks what the menus and level screens show in answer to a click or a win. xUnit builds a new
 * instance for each test case, so each starts with its own harness, and Dispose takes it down. The
 * tests click controls by name, then run some game time before looking, because shakes, toasts and
 * fades take several frames. StartLevel brings a test from the home screen to the board, while
 * StarsOf, Lit and Header find the images and rectangles that the asserts measure.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

/// <summary>The menus' small answers: stars a win earned, a locked card's "why", the zoom's buttons, the drill's message line.</summary>
public sealed class MenuPolishTests : IDisposable
{
    /// <summary>
    /// Three levels give a fresh save one open card and locked ones behind it; after the first win
    /// they give a won, a reached and a locked card.
    /// </summary>
    private readonly MainSceneHarness game = new(MainSceneHarness.Catalogue(3));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Needs the home screen to be showing: the first click opens the pre-level popup, and the
    /// second presses the play button on it.
    /// </summary>
    private void StartLevel()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
    }

    /// <summary>
    /// An unearned star may still be drawn, only in another colour, so being active is not enough:
    /// a card that earned 2 has three active stars, of which two are white.
    /// </summary>
    private static int Lit(IEnumerable<Image> stars) => stars.Count(s => s.SceneObject.ActiveInHierarchy && s.Color == Color.White);

    /// <summary>
    /// Inactive children are included because cards without a win hide their stars; left out, the
    /// hidden-star checks on cards 2 and 3 would run over an empty list.
    /// </summary>
    private List<Image> StarsOf(string card)
    {
        var list = new List<Image>();
        game.Find(card).GetComponentsInChildren(list, includeInactive: true);
        return list.Where(i => i.SceneObject.Name == "Star").ToList();
    }

    /// <summary>
    /// The expected stars are 3 minus the drilled holes.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_win_earns_a_star_less_per_drilled_hole_and_the_card_shows_what_it_earned(int drills, int stars)
    {
        StartLevel();
        // The hole count is set on the receiver itself, so the case depends neither on the drill
        // button nor on how many drills the save holds.
        var holes = game.Host.World.FindFirst<PinFallbackReceiver>()!;
        holes.activeExtraHoles = drills;

        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.5f);

        // The same count must reach three places: the recorded win, the stars lit on the win panel
        // and the saved entry of the first level, index 0.
        Assert.Equal(stars, LevelFlowManager.Instance.RecordedWin!.Stars);
        Assert.Equal(stars, Lit(LevelFlowManager.Instance.SceneObject.World!.FindObject("WinPanel")!.GetComponentsInChildren<Image>().Where(i => i.SceneObject.Name == "Star")));
        Assert.Equal(stars, SaveManager.Data.levelStars[0]);

        // The frames after the return let the home screen come up; Click throws when it finds no
        // active object of that name.
        LevelFlowManager.Instance!.ReturnToHomeFresh();
        game.Host.Steps(3);
        game.Click("CardsTab");

        var first = StarsOf("LevelCard1");
        Assert.Equal(3, first.Count(s => s.SceneObject.ActiveInHierarchy));
        Assert.Equal(stars, Lit(first));
        // The level reached but not won yet, and a locked one, show none.
        Assert.All(StarsOf("LevelCard2"), s => Assert.False(s.SceneObject.ActiveInHierarchy));
        Assert.All(StarsOf("LevelCard3"), s => Assert.False(s.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData("win", "WinPanel/Ribbon")]
    [InlineData("shop", "TeamBar (1)")]
    [InlineData("settings", "SettingsPanel/Ribbon")]
    public void The_coin_toast_stays_clear_of_the_header_of_the_screen_it_shows_on(string screen, string header)
    {
        // Installed before any coins are added, so that the toast is there to answer the change.
        CoinToast.Install();
        switch (screen)
        {
            case "win":
                // No coins are added by hand here: the win itself has to bring up the toast.
                StartLevel();
                LevelFlowManager.Instance!.WinLevel();
                break;
            case "shop":
                game.Click("ShopTab");
                Inventory.Add(ItemIds.Coin, 500, "purchase");
                break;
            default:
                game.OpenSettings("SettingsPopupButton");
                Inventory.Add(ItemIds.Coin, 300, "redeem");
                break;
        }
        game.Run(0.6f);

        // Single also fails the test when two coin toasts are visible at once, or none.
        var toast = game.Host.World.FindAll<TextLabel>().Single(l => l.Text.StartsWith("coin +", StringComparison.Ordinal) && l.SceneObject.ActiveInHierarchy);
        var box = toast.SceneObject.Transform.Parent!.SceneObject.RectTransform!.WorldRect;
        var head = Header(header).WorldRect;
        // Only the vertical ranges count, so a toast beside the header at the same height fails. A
        // box from 100 to 140 clears a header from 150 to 200, as 140 < 150.
        Assert.True(box.Max.Y < head.Min.Y || box.Min.Y > head.Max.Y, $"the toast {box} covers the header {head}");
    }

    /// <summary>
    /// The first name is looked up in the whole scene and the rest child by child from there, which
    /// tells the Ribbon of WinPanel from that of SettingsPanel. A path without a slash skips the
    /// loop.
    /// </summary>
    private RectTransform Header(string path)
    {
        var parts = path.Split('/');
        var at = game.Find(parts[0]).Transform;
        for (int i = 1; i < parts.Length; i++)
        {
            at = at.Find(parts[i]) ?? throw new InvalidOperationException("no " + path);
        }
        return (RectTransform)at;
    }

    [Fact]
    public void Stars_keep_the_best_win_and_a_level_passed_before_stars_were_kept_counts_as_three()
    {
        // Levels 0 to 3 count as passed and level 4 as reached but not won, with no stars stored
        // for them yet.
        var d = new SaveData { highestUnlockedLevelIndex = 4 };

        Assert.Equal(3, LevelStars.Earned(d, 2));
        // Two stars do not beat the three that the passed level already counts for, so Record
        // refuses them.
        Assert.False(LevelStars.Record(d, 2, 2));
        Assert.Equal(0, LevelStars.Earned(d, 4));
        Assert.True(LevelStars.Record(d, 4, 1));
        Assert.True(LevelStars.Record(d, 4, 2));
        Assert.False(LevelStars.Record(d, 4, 1));
        Assert.Equal(2, LevelStars.Earned(d, 4));
        // The list grew with zeros up to index 4, and the zero at index 2 shows that the refused
        // call stored nothing.
        Assert.Equal(new[] { 0, 0, 0, 0, 2 }, d.levelStars);
    }

    [Fact]
    public void A_locked_card_shakes_and_says_which_level_to_finish_and_opens_nothing()
    {
        game.Click("CardsTab");
        var card = game.Find("LevelCard3").RectTransform!;
        // Read before the click, since the shake moves the card away from this position.
        var home = card.AnchoredPosition;

        game.Click("LevelCard3");
        var shake = card.SceneObject.GetComponent<UiShake>()!;
        Assert.True(shake.IsShaking);
        bool moved = false;
        // Movement is gathered over ten frames, because a shaking card may pass through its home
        // position in any single one.
        for (int i = 0; i < 10; i++)
        {
            game.Host.Step();
            moved |= card.AnchoredPosition != home;
        }
        game.Run(0.6f);

        Assert.True(moved);
        Assert.Equal(home, card.AnchoredPosition);
        Assert.False(game.IsShown("PreLevelPopup"));
        // The message names level 1, the next one to finish, and not the level just before the
        // clicked card.
        Assert.Contains(game.Host.World.FindAll<TextLabel>(), l => l.Text == "Finish level 1 first" && l.SceneObject.ActiveInHierarchy);

        // An open card clicked the same way does bring up the popup, so its absence above comes
        // from the lock.
        game.Click("LevelCard1");
        game.Run(0.5f);
        Assert.True(game.IsShown("PreLevelPlayButton"));
    }

    [Fact]
    public void The_zoom_buttons_step_the_zoom_both_ways_and_stop_at_its_ends()
    {
        StartLevel();
        var root = game.Find("PuzzleRoot").Transform;
        float fitted = root.LocalScale.X;
        var slider = game.Find("ZoomSlider").GetComponent<Slider>()!;

        game.Click("ZoomIn");
        game.Click("ZoomIn");
        // Each press moves the slider a tenth of its range, so two presses give 0.2.
        Assert.Equal(0.2f, slider.NormalizedValue, 3);
        game.Run(1f);
        Assert.True(root.LocalScale.X > fitted);

        // Two presses would undo the two above; the other two must leave the slider at 0.
        for (int i = 0; i < 4; i++)
        {
            game.Click("ZoomOut");
        }
        Assert.Equal(0f, slider.NormalizedValue, 3);
        game.Run(1f);
        Assert.Equal(fitted, root.LocalScale.X, 3);
    }

    [Fact]
    public void The_drill_message_sits_on_a_backdrop_that_hugs_it_and_fades_with_it()
    {
        StartLevel();
        // A fresh save holds one drill, so this press has one to use.
        game.Click("DrillButton");
        game.Run(1.2f);
        Assert.Equal("+1 hole added.", game.Text("DrillStatus"));
        var label = game.Find("DrillStatus").GetComponent<TextLabel>()!;
        var backdrop = game.Find("DrillStatusBackdrop").GetComponent<Image>()!;

        Assert.True(backdrop.SceneObject.ActiveInHierarchy);
        var text = label.RectTransform.WorldRect;
        var back = backdrop.RectTransform.WorldRect;
        Assert.True(back.Width < text.Width, "the backdrop hugs the text, not the whole line");
        // PreferredWidth is in the label's own units, so it is scaled by drawn width over
        // SizeDelta.X. For example, a 400 wide label drawn 200 wide turns a preferred 160 into 80.
        float textWidth = label.PreferredWidth * text.Width / label.RectTransform.SizeDelta.X;
        Assert.True(back.Min.X < text.Min.X && back.Max.X > text.Min.X + textWidth);

        game.Run(3f);
        Assert.Equal(0f, label.Color.A);
        Assert.False(backdrop.SceneObject.ActiveInHierarchy);
    }
}

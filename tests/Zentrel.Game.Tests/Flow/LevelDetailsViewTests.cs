/*
 * Checks what a player reads about a level before starting it. The first test opens the pre-level
 * popup in the main scene and compares its visible dots with the expected pin colours, in order;
 * the second compares the difficulty name with the HardFrom threshold, with no scene at all.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class LevelDetailsViewTests
{
    [Theory]
    [InlineData(0, new[] { PinColor.Red, PinColor.Yellow, PinColor.Blue })]
    [InlineData(2, new[] { PinColor.Red, PinColor.Yellow, PinColor.Orange, PinColor.Turquoise, PinColor.Violet })]
    public void The_pre_level_dots_show_the_colours_of_the_levels_own_pins(int levelIndex, PinColor[] expected)
    {
        using var game = new MainSceneHarness();
        // Set before the popup opens, so that it opens on the level under test.
        LevelProgressManager.Instance!.SetCurrentLevel(levelIndex);
        game.Click("PlayButton");
        game.Run(0.5f);

        var details = game.Find("PreLevelOverlay").GetComponentInChildren<LevelDetailsView>()!;
        // Dots the level does not need are inactive, so only active ones count.
        var shown = details.colorDots!.Where(d => d!.SceneObject.ActiveSelf).ToList();
        Assert.Equal(expected.Length, shown.Count);
        // The tone is read from the Image on each dot's first child.
        Assert.Equal(expected.Select(PinPalette.Tone), shown.Select(d => d!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color));
        // Centred: the row's first and last shown dots sit either side of the middle.
        var first = (RectTransform)shown[0]!.Transform;
        var last = (RectTransform)shown[^1]!.Transform;
        Assert.Equal(-first.AnchoredPosition.X, last.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_level_card_calls_a_level_hard_exactly_when_its_popup_tags_it_hard(int difficulty)
    {
        bool named = LevelDetailsView.DifficultyName(difficulty).Contains("hard", StringComparison.OrdinalIgnoreCase);
        Assert.Equal(difficulty >= LevelDetailsView.HardFrom, named);
    }
}

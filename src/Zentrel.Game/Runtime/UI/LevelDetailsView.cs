using System.Globalization;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Shows the current level's reward and difficulty on the pre-level popup each time it opens.</summary>
public sealed class LevelDetailsView : Behaviour
{
    public TextLabel? rewardText;
    public TextLabel? difficultyText;
    public Graphic? difficultyBadge;

    private static readonly string[] Names = { "Easy", "Normal", "Hard", "Expert" };

    /// <summary>Name shown for a difficulty level (1 easy … 4 and above expert).</summary>
    public static string DifficultyName(int difficulty) => Names[Math.Clamp(difficulty, 1, Names.Length) - 1];

    protected override void OnEnable()
    {
        var level = LevelProgressManager.Instance?.GetCurrentLevel();
        if (level is null)
        {
            return;
        }
        if (rewardText.Alive())
        {
            rewardText.Text = "+" + level.rewardCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (difficultyText.Alive())
        {
            difficultyText.Text = DifficultyName(level.difficultyLevel);
        }
        if (difficultyBadge.Alive())
        {
            difficultyBadge.Color = level.difficultyLevel switch
            {
                <= 1 => Color.FromHex("#43A047"),
                2 => Color.FromHex("#1E88E5"),
                3 => Color.FromHex("#FB8C00"),
                _ => Color.FromHex("#E53935"),
            };
        }
    }
}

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

    /// <summary>Shown on levels of difficulty <see cref="HardFrom"/> and above.</summary>
    public SceneObject? hardLabel;

    /// <summary>The lowest difficulty the popup calls a hard level.</summary>
    public const int HardFrom = 5;

    private static readonly string[] Names = { "Easy", "Normal", "Hard", "Expert", "Very hard", "Super hard" };

    /// <summary>Name shown for a difficulty level (1 easy … 6 and above super hard).</summary>
    public static string DifficultyName(int difficulty) => Names[Math.Clamp(difficulty, 1, Names.Length) - 1];

    protected override void OnEnable()
    {
        var progress = LevelProgressManager.Instance;
        var level = progress?.GetCurrentLevel();
        if (level is null)
        {
            return;
        }
        if (rewardText.Alive())
        {
            // A level played again pays nothing.
            rewardText.Text = progress!.IsReplaying ? "Replay" : "+" + level.rewardCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (hardLabel.Alive())
        {
            hardLabel.SetActive(level.difficultyLevel >= HardFrom);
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
                4 => Color.FromHex("#E53935"),
                _ => Color.FromHex("#8E24AA"),
            };
        }
    }
}

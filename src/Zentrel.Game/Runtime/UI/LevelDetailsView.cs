using System.Globalization;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Shows the current level's reward, difficulty and pin colours on the pre-level popup each time it opens: one dot
/// per colour the level's pins come in, in colour order, centred in a row; dots left over are hidden.
/// </summary>
public sealed class LevelDetailsView : Behaviour
{
    public TextLabel? rewardText;

    /// <summary>The reward's caption, coin and amount, hidden on a replay, which shows <see cref="replayNote"/> instead.</summary>
    public SceneObject? rewardItems;
    public SceneObject? replayNote;
    public TextLabel? difficultyText;
    public Graphic? difficultyBadge;
    public Graphic?[]? colorDots;

    /// <summary>The part of each dot that takes the colour (the dot itself where this has no entry).</summary>
    public Graphic?[]? colorFills;
    public float dotSpacing = 100f;

    /// <summary>The tone each pin colour is shown in, by colour; set by the scene.</summary>
    public Func<PinColor, Color>? toneOf;

    private readonly List<PinInteract> pins = new(64);

    /// <summary>Shown on levels of difficulty <see cref="HardFrom"/> and above.</summary>
    public SceneObject? hardLabel;

    /// <summary>The lowest difficulty the popup calls a hard level.</summary>
    public const int HardFrom = 5;

    private static readonly string[] Names = { "Easy", "Normal", "Tricky", "Expert", "Hard", "Super hard" };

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
        // A level played again pays nothing.
        bool replay = progress!.IsReplaying;
        if (rewardText.Alive())
        {
            rewardText.Text = replay ? "Replay" : "+" + level.rewardCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (rewardItems.Alive() && replayNote.Alive())
        {
            rewardItems.SetActive(!replay);
            replayNote.SetActive(replay);
        }
        if (hardLabel.Alive())
        {
            hardLabel.SetActive(level.difficultyLevel >= HardFrom);
        }
        if (difficultyText.Alive())
        {
            difficultyText.Text = DifficultyName(level.difficultyLevel);
        }
        ShowColors(level);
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

    /// <summary>The distinct colours of a level's pins, in colour order.</summary>
    public List<PinColor> ColorsOf(LevelDefinition level)
    {
        var colors = new List<PinColor>(12);
        if (!level.puzzlePrefab.Alive())
        {
            return colors;
        }
        pins.Clear();
        level.puzzlePrefab.GetComponentsInChildren(pins, includeInactive: true);
        foreach (var pin in pins)
        {
            if (!colors.Contains(pin.pinColor))
            {
                colors.Add(pin.pinColor);
            }
        }
        pins.Clear();
        colors.Sort();
        return colors;
    }

    private void ShowColors(LevelDefinition level)
    {
        if (colorDots is null)
        {
            return;
        }
        var colors = ColorsOf(level);
        int shown = Math.Min(colors.Count, colorDots.Length);
        for (int i = 0; i < colorDots.Length; i++)
        {
            var dot = colorDots[i];
            if (!dot.Alive())
            {
                continue;
            }
            dot.SceneObject.SetActive(i < shown);
            if (i < shown)
            {
                var fill = colorFills is not null && i < colorFills.Length && colorFills[i].Alive() ? colorFills[i]! : dot;
                fill.Color = toneOf?.Invoke(colors[i]) ?? Color.White;
                if (dot.Transform is RectTransform rt)
                {
                    rt.AnchoredPosition = new System.Numerics.Vector2((i - (shown - 1) * 0.5f) * dotSpacing, rt.AnchoredPosition.Y);
                }
            }
        }
    }
}

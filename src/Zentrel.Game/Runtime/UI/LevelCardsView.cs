using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Shows the catalogue as a scrolling grid of cards each time it opens: reached levels open, the current one
/// marked and scrolled into view, the ones above the highest reached locked. A reached level's card opens its
/// pre-level popup (an earlier level plays as a replay); a drag or the wheel scrolls the list.
/// </summary>
public sealed class LevelCardsView : Behaviour
{
    public ScrollRect? scroll;
    public SceneObject? cardTemplate;
    public int columns = 3;
    public Vector2 cardSize = new(340f, 380f);
    public float spacing = 36f;
    public float starSpacing = 46f;
    public Color openColor = Color.White;
    public Color lockedColor = new(0.78f, 0.74f, 0.86f, 0.85f);

    private int builtCount = -1;

    public void Rebuild()
    {
        var content = scroll.Alive() ? scroll.Content : null;
        if (!content.Alive() || cardTemplate is null || scroll!.Transform is not RectTransform viewport)
        {
            return;
        }
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(content.GetChild(i).SceneObject);
        }
        var progress = LevelProgressManager.Instance;
        var db = progress?.levelDatabase;
        if (progress is null || db is null || db.Count == 0)
        {
            builtCount = 0;
            return;
        }
        int count = db.Count;
        int cols = Math.Max(1, columns);
        int rows = (count + cols - 1) / cols;
        // Cards keep their size (shrunk only to fit the columns across); the list scrolls instead.
        float scale = MathF.Min(1f, (viewport.Size.X + spacing) / (cols * (cardSize.X + spacing)));
        var cell = (cardSize + new Vector2(spacing)) * scale;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, rows * cell.Y + spacing * scale);
        float left = -(cols - 1) * cell.X * 0.5f;
        RectTransform? current = null;
        for (int i = 0; i < count; i++)
        {
            var level = db.GetLevel(i)!;
            var card = SceneObject.Instantiate(cardTemplate, content);
            card.Name = "LevelCard" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var rt = card.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = cardSize;
            rt.LocalScale = new Vector3(scale, scale, 1f);
            rt.AnchoredPosition = new Vector2(left + i % cols * cell.X, -(spacing * scale * 0.5f) - (i / cols + 0.5f) * cell.Y);
            Fill(card.GetComponent<LevelCard>(), level, i, progress);
            card.SetActive(true);
            if (i == progress.CurrentLevelIndex)
            {
                current = rt;
            }
        }
        builtCount = count;
        scroll.ScrollTo(0f);
        if (current is not null)
        {
            scroll.CenterOn(current);
        }
    }

    /// <summary>Cards built by the last rebuild.</summary>
    public int BuiltCount => builtCount;

    protected override void OnEnable() => Rebuild();

    private void Fill(LevelCard? card, LevelDefinition level, int index, LevelProgressManager progress)
    {
        if (card is null)
        {
            return;
        }
        bool unlocked = progress.IsLevelUnlocked(index);
        if (card.numberText.Alive())
        {
            card.numberText.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            card.numberText.SceneObject.SetActive(unlocked);
        }
        if (card.nameText.Alive())
        {
            card.nameText.Text = level.displayName;
        }
        if (card.difficultyText.Alive())
        {
            card.difficultyText.Text = unlocked ? LevelDetailsView.DifficultyName(level.difficultyLevel) : "Locked";
        }
        if (card.face.Alive())
        {
            card.face.Color = unlocked ? openColor : lockedColor;
        }
        if (card.lockIcon.Alive())
        {
            card.lockIcon.SetActive(!unlocked);
        }
        if (card.button.Alive())
        {
            card.button.Interactable = unlocked;
            if (unlocked)
            {
                int chosen = index;
                card.button.OnClick.AddListener(() => LevelFlowManager.Instance?.OpenLevel(chosen));
            }
        }
        if (card.currentMarker.Alive())
        {
            card.currentMarker.SetActive(index == progress.CurrentLevelIndex);
        }
        if (card.stars is not null)
        {
            // One star per difficulty step, centred over the card.
            int shown = unlocked ? Math.Clamp(level.difficultyLevel, 1, card.stars.Length) : 0;
            for (int s = 0; s < card.stars.Length; s++)
            {
                var star = card.stars[s];
                if (!star.Alive())
                {
                    continue;
                }
                star.SetActive(s < shown);
                if (star.RectTransform is { } rt)
                {
                    rt.AnchoredPosition = new Vector2((s - (shown - 1) * 0.5f) * starSpacing, rt.AnchoredPosition.Y);
                }
            }
        }
    }
}

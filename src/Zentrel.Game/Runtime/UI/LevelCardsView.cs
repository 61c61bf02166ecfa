using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Shows the catalogue as a scrolling grid of cards: reached levels open, the current one marked and scrolled
/// into view each time the tab opens, the ones above the highest reached locked. The cards are made once for a
/// catalogue; a later opening only refreshes the cards whose marks changed and scrolls to the current one. A
/// reached level's card opens its pre-level popup (an earlier level plays as a replay); a drag or the wheel
/// scrolls the list.
/// </summary>
public sealed class LevelCardsView : Behaviour
{
    public ScrollRect? scroll;
    public SceneObject? cardTemplate;
    public int columns = 3;
    public Vector2 cardSize = new(340f, 380f);
    public float spacing = 36f;
    public Color unearnedStarColor = new(0.42f, 0.35f, 0.5f, 0.25f);
    public Color openColor = Color.White;
    public Color lockedColor = new(0.78f, 0.74f, 0.86f, 0.85f);
    public Color lockedNumberColor = new(0.42f, 0.35f, 0.5f, 0.45f);

    // The cards made for the catalogue in builtFor, in catalogue order, and the marks each one shows now.
    private readonly List<LevelCard?> cards = new();
    private readonly List<RectTransform> cardRects = new();
    private readonly List<(bool Unlocked, bool Current, int Stars)> shown = new();
    private LevelDatabase? builtFor;
    private float laidOutScale = -1f;
    private int refreshed;

    /// <summary>Brings the list up to date: makes the cards when the catalogue is new, else refreshes their marks.</summary>
    public void Rebuild()
    {
        var content = scroll.Alive() ? scroll.Content : null;
        if (!content.Alive() || cardTemplate is null || scroll!.Transform is not RectTransform viewport)
        {
            return;
        }
        var progress = LevelProgressManager.Instance;
        var db = progress?.levelDatabase;
        if (progress is null || db is null || db.Count == 0)
        {
            Clear(content);
            return;
        }
        if (!ReferenceEquals(db, builtFor) || cards.Count != db.Count || cardRects.Exists(r => !r.Alive()))
        {
            Build(content, db);
        }
        LayOut(content, viewport);
        refreshed = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            var marks = (progress.IsLevelUnlocked(i), i == progress.CurrentLevelIndex, LevelStars.Earned(SaveManager.Data, i));
            if (shown[i] != marks)
            {
                Mark(cards[i], db.GetLevel(i)!, marks.Item1, marks.Item2, marks.Item3);
                shown[i] = marks;
                refreshed++;
            }
        }
        scroll.ScrollTo(0f);
        int current = progress.CurrentLevelIndex;
        if (current >= 0 && current < cardRects.Count)
        {
            scroll.CenterOn(cardRects[current]);
        }
    }

    /// <summary>Cards the list holds.</summary>
    public int BuiltCount => builtFor is null ? -1 : cards.Count;

    /// <summary>Cards whose marks the last opening changed (all of them when the cards were just made).</summary>
    public int RefreshedCount => refreshed;

    protected override void OnEnable() => Rebuild();

    /// <summary>What a locked card says: the level to finish next, the one the player has reached.</summary>
    public static string LockedText(int highestReachedIndex) =>
        "Finish level " + (highestReachedIndex + 1).ToString(CultureInfo.InvariantCulture) + " first";

    /// <summary>A reached level opens its pre-level popup; a locked one shakes and tells the player why.</summary>
    public void OnCardClicked(int index)
    {
        var progress = LevelProgressManager.Instance;
        if (progress is null)
        {
            return;
        }
        if (progress.IsLevelUnlocked(index))
        {
            LevelFlowManager.Instance?.OpenLevel(index);
            return;
        }
        var card = index < cards.Count ? cards[index] : null;
        if (card.Alive())
        {
            (card.GetComponent<UiShake>() ?? card.SceneObject.AddComponent<UiShake>()).Play();
        }
        // Low on the screen, where the coin toast goes: the cards' header stays readable.
        Toast.Show(LockedText(progress.HighestUnlockedLevelIndex), new ToastOptions
        {
            anchor = ToastAnchor.Bottom,
            offset = Zentrel.Game.Meta.CoinToast.Offset,
            mergeKey = "locked_level",
        });
    }

    private void Clear(RectTransform content)
    {
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(content.GetChild(i).SceneObject);
        }
        cards.Clear();
        cardRects.Clear();
        shown.Clear();
        builtFor = null;
        laidOutScale = -1f;
    }

    // One card per level, with what never changes (number, name, the click); the marks come after.
    private void Build(RectTransform content, LevelDatabase db)
    {
        Clear(content);
        for (int i = 0; i < db.Count; i++)
        {
            var level = db.GetLevel(i)!;
            var card = SceneObject.Instantiate(cardTemplate!, content);
            card.Name = "LevelCard" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var view = card.GetComponent<LevelCard>();
            if (view is not null)
            {
                if (view.numberText.Alive())
                {
                    view.numberText.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
                }
                if (view.nameText.Alive())
                {
                    view.nameText.Text = level.displayName;
                }
                if (view.button.Alive())
                {
                    int chosen = i;
                    view.button.OnClick.AddListener(() => OnCardClicked(chosen));
                }
            }
            card.SetActive(true);
            cards.Add(view);
            cardRects.Add(card.RectTransform!);
            // Marks no card can show, so the first refresh fills every card.
            shown.Add((false, true, -1));
        }
        builtFor = db;
    }

    // Places the cards on the grid; again only when the window's width changed the cards' scale.
    private void LayOut(RectTransform content, RectTransform viewport)
    {
        int cols = Math.Max(1, columns);
        // Cards keep their size (shrunk only to fit the columns across); the list scrolls instead.
        float scale = MathF.Min(1f, (viewport.Size.X + spacing) / (cols * (cardSize.X + spacing)));
        if (scale == laidOutScale)
        {
            return;
        }
        laidOutScale = scale;
        int rows = (cardRects.Count + cols - 1) / cols;
        var cell = (cardSize + new Vector2(spacing)) * scale;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, rows * cell.Y + spacing * scale);
        float left = -(cols - 1) * cell.X * 0.5f;
        for (int i = 0; i < cardRects.Count; i++)
        {
            var rt = cardRects[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = cardSize;
            rt.LocalScale = new Vector3(scale, scale, 1f);
            rt.AnchoredPosition = new Vector2(left + i % cols * cell.X, -(spacing * scale * 0.5f) - (i / cols + 0.5f) * cell.Y);
        }
    }

    // What a card shows for being reached or locked and for being the current level.
    private void Mark(LevelCard? card, LevelDefinition level, bool unlocked, bool current, int earned)
    {
        if (card is null)
        {
            return;
        }
        if (card.numberText.Alive())
        {
            // A locked level keeps its number, dimmed under the padlock, so the player can see how far it is.
            card.numberText.Color = unlocked ? card.numberColor : lockedNumberColor;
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
            // A locked card still answers a click: it says why it does not open.
            card.button.Interactable = true;
        }
        if (card.currentMarker.Alive())
        {
            card.currentMarker.SetActive(current);
        }
        if (card.stars is not null)
        {
            // A won level shows its star slots, the earned ones lit; a level not won yet shows none.
            for (int s = 0; s < card.stars.Length; s++)
            {
                var star = card.stars[s];
                if (!star.Alive())
                {
                    continue;
                }
                star.SetActive(earned > 0);
                if (star.GetComponent<Image>() is { } image)
                {
                    image.Color = s < earned ? Color.White : unearnedStarColor;
                }
            }
        }
    }
}

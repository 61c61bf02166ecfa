/*
 * Runs a collect sequence as coroutines. Enabling the popup works out the reward and the two ends
 * of the count and shows the lower one. A click on next starts one collecting routine, which
 * launches the coin flights, waits for the count and then moves on. The flights and the collecting
 * routine share a flag, so whichever gets there first starts the count and the other leaves it
 * alone. The start and target totals must be set before a count starts, because the count takes
 * its range from them.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.UI;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// The win popup's reward: shows the level's coins and the total; the next button sends coin pictures flying
/// to the total, counts it up and starts the next level. The coins were paid when the level was won; only a win
/// that could not be saved then is paid here.
/// </summary>
public sealed class WinRewardController : Behaviour
{
    /// <summary>The popup's stars, left to right; the ones the win did not earn are shown as empty slots.</summary>
    public Image?[]? stars;

    /// <summary>Tint of a star the win did not earn.</summary>
    public Color unearnedStarColor = new(0.42f, 0.35f, 0.5f, 0.22f);

    public TextLabel? rewardText;
    public TextLabel? totalCoinsText;
    public Button? nextButton;
    public SceneObject?[]? objectsToHideOnCollect;
    public Transform? rewardStartPoint;
    public Transform? coinFlyTarget;
    public RectTransform? rewardCoinsContainer;
    public SceneObject? coinFlyPrefab;
    /// <summary>
    /// Zero launches no coins; the count then starts from Collect.
    /// </summary>
    public int visualCoinsCount = 8;
    public float dropDuration = 0.18f;
    public float downDistance = 60f;
    public float scatterX = 30f;
    public float scatterY = 12f;
    public float flyDuration = 0.5f;
    public float flyArcHeight = 80f;
    public float coinSpawnInterval = 0.03f;
    public AudioSource? audioSource;
    public AudioClip? coinSpawnClip;
    public float coinSpawnVolume = 0.7f;
    public bool playSoundForEachCoin = true;
    /// <summary>
    /// Seconds for the whole count, shared out evenly among its steps.
    /// </summary>
    public float countDuration = 0.6f;

    public int rewardAmount;
    /// <summary>
    /// Blocks further clicks from the start of Collect until the popup is enabled again or
    /// ResetCountPreview runs.
    /// </summary>
    public bool isProcessing;
    public bool countStarted;
    public bool rewardGranted;
    public int displayedCoinsStart;
    public int displayedCoinsTarget;
    public Routine? countRoutine;

    private readonly Random random = new();

    /// <summary>
    /// Fast start, slow end: halfway through the time, 1 - 0.5³ puts the coin at 0.875 of the way.
    /// </summary>
    public static float EaseOutCubic(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>
    /// Two cubic halves that meet at 0.5: t = 0.25 gives 0.0625 and t = 0.75 gives 0.9375.
    /// </summary>
    public static float EaseInOutCubic(float t)
    {
        if (t < 0.5f)
        {
            return 4f * t * t * t;
        }
        float u = 2f - 2f * t;
        return 1f - u * u * u / 2f;
    }

    /// <summary>
    /// Starts at a and ends at c; b only pulls the path, with a weight of one half at t = 0.5.
    /// </summary>
    public static Vector3 EvaluateQuadraticBezier(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * b + t * t * c;
    }

    public void OnNextButtonClicked()
    {
        if (!isProcessing)
        {
            StartRoutine(Collect());
        }
    }

    /// <summary>
    /// Stops the count first, so a running one cannot overwrite the total shown here.
    /// </summary>
    public void ResetCountPreview()
    {
        StopCount();
        countStarted = false;
        ShowTotal(CurrentCoins());
        SetHidden(false);
        SetNextInteractable(true);
        isProcessing = false;
    }

    /// <summary>
    /// Replays only the count: no coins fly and nothing is paid.
    /// </summary>
    public void RestartCountPreview()
    {
        StopCount();
        ResetCountToSaved();
        SetHidden(false);
        SetHidden(true);
        StartCount();
    }

    protected override void OnEnable()
    {
        // A recorded win has already paid and moved the progress on: show what it paid.
        var win = RecordedWin;
        // With neither a recorded win nor a current level, the amount is null and rewardAmount
        // keeps its earlier value.
        int? amount = win is not null ? win.Reward : LevelProgressManager.Instance?.GetCurrentLevel()?.rewardCoins;
        if (amount is int value)
        {
            rewardAmount = value;
            if (rewardText.Alive())
            {
                rewardText.Text = Ui.Num(rewardAmount);
            }
        }
        isProcessing = false;
        countStarted = false;
        rewardGranted = false;
        SetNextInteractable(true);
        // Must follow the assignment of rewardAmount, which sets the target when no win is
        // recorded.
        ResetCountToSaved();
        SetHidden(false);
        ShowStars(win?.Stars ?? LevelStars.Max);
    }

    private void ShowStars(int earned)
    {
        if (stars is null)
        {
            return;
        }
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i].Alive())
            {
                stars[i]!.Color = i < earned ? Color.White : unearnedStarColor;
            }
        }
    }

    /// <summary>
    /// Releases the held-back coins, so closing the popup in the middle of a count does not leave
    /// the coin display short.
    /// </summary>
    protected override void OnDisable()
    {
        var coins = CurrencyManager.Instance;
        if (coins is not null)
        {
            coins.DisplayHold = 0;
        }
    }

    private IEnumerator Collect()
    {
        isProcessing = true;
        SetNextInteractable(false);
        SetHidden(true);
        ResetCountToSaved();
        yield return StartRoutine(CoinFlight());
        // Covers a flight in which no coin landed, such as one without a prefab, so the total
        // still counts up.
        if (!countStarted)
        {
            countStarted = true;
            StartCount();
        }
        // The count clears this field when it ends, so null and finished both mean there is
        // nothing to wait for.
        if (countRoutine is { IsDone: false })
        {
            yield return countRoutine;
        }
        var coins = CurrencyManager.Instance;
        // A recorded win counts as granted, which keeps AddCoins below from paying it a second
        // time.
        if (RecordedWin is not null)
        {
            rewardGranted = true;
        }
        if (!rewardGranted && coins is not null)
        {
            coins.AddCoins(rewardAmount, "level_win");
            rewardGranted = true;
        }
        yield return new WaitForSeconds(0.08f);
        LevelFlowManager.Instance?.NextLevel();
    }

    private IEnumerator CoinFlight()
    {
        // Ending early is harmless to the sequence: Collect carries on with the count.
        if (coinFlyPrefab is null || !rewardStartPoint.Alive() || !coinFlyTarget.Alive())
        {
            yield break;
        }
        var parent = rewardCoinsContainer.Alive() ? rewardCoinsContainer : rewardStartPoint.Parent as RectTransform;
        if (!parent.Alive())
        {
            yield break;
        }
        for (int i = 0; i < visualCoinsCount; i++)
        {
            var coin = SceneObject.Instantiate(coinFlyPrefab, parent);
            if (coin.RectTransform is null)
            {
                SceneObject.Destroy(coin);
                continue;
            }
            var start = rewardStartPoint.Position;
            coin.Transform.Position = start;
            coin.Transform.LocalScale = Vector3.One;
            PlayCoinSound();
            // With the default values a coin drops 48 to 72 units and drifts up to 30 to either
            // side.
            var dropEnd = start + new Vector3(Range(scatterX), Range(scatterY) - downDistance, 0f);
            var flightEnd = coinFlyTarget.Position;
            // Not waited for, so coins overlap in the air, each launched coinSpawnInterval after
            // the one before.
            StartRoutine(SingleCoin(coin, dropEnd, flightEnd));
            yield return new WaitForSeconds(coinSpawnInterval);
        }
        // Outlasts the last coin. By default eight launches take 0.24 s and this wait 0.8 s, while
        // the first coin lands after about 0.68 s, so the count is already running when this ends.
        yield return new WaitForSeconds(dropDuration + flyDuration + 0.12f);
    }

    private IEnumerator SingleCoin(SceneObject coin, Vector3 dropEnd, Vector3 flightEnd)
    {
        if (!coin.Alive())
        {
            yield break;
        }
        var t = coin.Transform;
        var start = t.Position;
        var drop = new Tween(dropDuration, EaseOutCubic);
        while (drop.Step(out float e))
        {
            t.Position = Vector3.Lerp(start, dropEnd, e);
            yield return null;
        }
        // Lands exactly on the point where the curve starts, so the coin does not jump between the
        // two phases.
        t.Position = dropEnd;
        // The curve rises by half the control point's lift: a height of 80 raises its middle 40
        // above the straight line.
        var control = (dropEnd + flightEnd) * 0.5f + Vector3.UnitY * flyArcHeight;
        var flight = new Tween(flyDuration, EaseInOutCubic);
        while (flight.Step(out float e))
        {
            t.Position = EvaluateQuadraticBezier(dropEnd, control, flightEnd, e);
            yield return null;
        }
        t.Position = flightEnd;
        // The first coin to arrive starts the count.
        if (!countStarted)
        {
            countStarted = true;
            StartCount();
        }
        SceneObject.Destroy(coin);
    }

    private void StartCount()
    {
        // Only one count may write the label at a time.
        StopCount();
        countRoutine = StartRoutine(CountUp(displayedCoinsStart, displayedCoinsTarget));
    }

    private void StopCount()
    {
        if (countRoutine is not null)
        {
            StopRoutine(countRoutine);
            countRoutine = null;
        }
    }

    private IEnumerator CountUp(int from, int to)
    {
        var text = totalCoinsText;
        if (!text.Alive())
        {
            yield break;
        }
        // No gain means no steps; leaving here also keeps the division by steps below from
        // dividing by zero.
        if (to - from <= 0)
        {
            ShowTotal(to);
            countRoutine = null;
            yield break;
        }
        // A gain of 3 takes 3 steps of 0.2 s by default; a gain of 250 takes 10 steps of 25 coins,
        // 0.06 s each.
        int steps = Math.Min(to - from, 10);
        float stepDelay = countDuration / steps;
        var scale = text.Transform.LocalScale;
        for (int i = 1; i <= steps; i++)
        {
            // Computed in double, so the product cannot overflow an int. From 100 to 125 the first
            // step is 102.5, shown as 102, and the last is exactly 125.
            ShowTotal((int)Math.Round(from + (to - from) * (double)i / steps, MidpointRounding.ToEven));
            text.Transform.LocalScale = scale * 1.18f;
            yield return new WaitForSeconds(0.35f * stepDelay);
            text.Transform.LocalScale = scale;
            yield return new WaitForSeconds(0.65f * stepDelay);
        }
        ShowTotal(to);
        text.Transform.LocalScale = scale;
        countRoutine = null;
    }

    private void PlayCoinSound()
    {
        if (!playSoundForEachCoin || coinSpawnClip is null)
        {
            return;
        }
        if (audioSource.Alive())
        {
            audioSource.PlayOneShot(coinSpawnClip, coinSpawnVolume);
        }
        else
        {
            Zentrel.Engine.Audio.Audio.PlayClipAtPoint(coinSpawnClip, Vector3.Zero, coinSpawnVolume);
        }
    }

    /// <summary>
    /// A recorded win's coins are already in the balance, so its own before and after figures are
    /// used; adding the reward to the current balance would show it twice.
    /// </summary>
    private void ResetCountToSaved()
    {
        if (RecordedWin is { } win)
        {
            displayedCoinsStart = win.CoinsBefore;
            displayedCoinsTarget = win.CoinsAfter;
            ShowTotal(displayedCoinsStart);
            return;
        }
        displayedCoinsStart = CurrentCoins();
        // The balance saturates at the largest int; so does the count, rather than wrapping negative.
        displayedCoinsTarget = (int)Math.Clamp((long)displayedCoinsStart + rewardAmount, int.MinValue, int.MaxValue);
        ShowTotal(displayedCoinsStart);
    }

    /// <summary>
    /// Read afresh at each use; without a flow manager it is null, and the win is treated as
    /// unpaid.
    /// </summary>
    private static LevelWin? RecordedWin => LevelFlowManager.Instance?.RecordedWin;

    private static int CurrentCoins() => CurrencyManager.Instance?.Coins ?? 0;

    private void ShowTotal(int value)
    {
        if (totalCoinsText.Alive())
        {
            totalCoinsText.Text = Ui.Num(value);
        }
        // The win paid already; the coin pill above keeps step with this total until the count reaches it.
        var coins = CurrencyManager.Instance;
        if (coins is not null)
        {
            // Holds back what the count has yet to show: with 125 coins after a reward of 25, a
            // total of 110 holds 15 and a total of 125 holds none.
            coins.DisplayHold = RecordedWin is { } win ? Math.Clamp(win.CoinsAfter - value, 0, win.Reward) : 0;
        }
    }

    private void SetNextInteractable(bool value)
    {
        if (nextButton.Alive())
        {
            nextButton.Interactable = value;
        }
    }

    private void SetHidden(bool hidden)
    {
        if (objectsToHideOnCollect is null)
        {
            return;
        }
        foreach (var o in objectsToHideOnCollect)
        {
            if (o.Alive())
            {
                o.SetActive(!hidden);
            }
        }
    }

    /// <summary>
    /// Uniform from -extent up to, but not including, +extent: for 30, a draw of 0 gives -30 and
    /// 0.75 gives 15.
    /// </summary>
    private float Range(float extent) => (float)(random.NextDouble() * 2.0 - 1.0) * extent;
}

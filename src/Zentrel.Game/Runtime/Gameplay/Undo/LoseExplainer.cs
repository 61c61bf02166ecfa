using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Rules;

namespace Zentrel.Game.Runtime.Gameplay.Undo;

/// <summary>
/// On the lose popup: how many pulls back a winning order still existed, found by searching the level's
/// checkpoints from the newest back on a worker thread, shown as "A win was still possible N pulls ago" with an
/// "Undo N" button beside Try Again that takes those pulls back. Nothing is offered while the search runs or
/// when no checkpoint can be won.
/// </summary>
public sealed class LoseExplainer : Behaviour
{
    /// <summary>States each checkpoint's search may open.</summary>
    public const int SearchBudget = 400_000;

    public TextLabel? line;
    public Button? undoButton;
    public TextLabel? undoLabel;
    public RectTransform? restartButton;
    public Vector2 restartAlone;
    public Vector2 restartBeside;
    public Vector2 restartAloneSize;
    public Vector2 restartBesideSize;

    private Task? job;
    private int found;
    private bool asked;

    /// <summary>Pulls back to the newest position still winnable, 0 while unknown or none.</summary>
    public int PullsBack { get; private set; }

    /// <summary>The line for a number of pulls.</summary>
    public static string Line(int pulls) => pulls == 1 ? "A win was still possible 1 pull ago" : $"A win was still possible {pulls} pulls ago";

    protected override void OnEnable()
    {
        PullsBack = 0;
        asked = false;
        Offer(0);
    }

    protected override void Update()
    {
        var history = PlayHistory.Instance;
        if (!asked && history is not null && !history.Settling && history.Rules is { } rules)
        {
            asked = true;
            // The positions are copied here: the worker reads its own.
            var states = new List<BoardState>();
            for (int i = history.Checkpoints.Count - 2; i >= 0; i--)
            {
                states.Add(history.Checkpoints[i].State.Copy());
            }
            found = 0;
            job = Task.Run(() =>
            {
                var solver = new StateSolver(rules, SearchBudget);
                for (int k = 0; k < states.Count; k++)
                {
                    if (solver.Solve(states[k]).Outcome == SolveOutcome.Winnable)
                    {
                        Volatile.Write(ref found, k + 1);
                        return;
                    }
                }
            });
        }
        if (job is { IsCompleted: true })
        {
            job = null;
            PullsBack = Volatile.Read(ref found);
            Log.Info(PullsBack > 0 ? "[Lose] " + Line(PullsBack) : "[Lose] no earlier position could be won");
            Offer(PullsBack);
        }
    }

    /// <summary>The button's click: the pulls back, through the same undo as the play button's.</summary>
    public void OnUndoClicked()
    {
        if (PullsBack > 0)
        {
            PlayHistory.Instance?.Undo(PullsBack);
        }
    }

    private void Offer(int pulls)
    {
        bool offer = pulls > 0;
        if (line.Alive())
        {
            line.Text = offer ? Line(pulls) : "";
        }
        if (undoButton.Alive())
        {
            undoButton.SceneObject.SetActive(offer);
        }
        if (undoLabel.Alive() && offer)
        {
            undoLabel.Text = "Undo " + pulls;
        }
        if (restartButton.Alive())
        {
            restartButton.AnchoredPosition = offer ? restartBeside : restartAlone;
            restartButton.SizeDelta = offer ? restartBesideSize : restartAloneSize;
        }
    }
}

using Zentrel.Engine;
using Zentrel.Game.Runtime.Analysis;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Gameplay.Boxes;

/// <summary>
/// Keeps a receiver box in every unlocked box slot and chooses each new box's colour from the board
/// analysis and the level's difficulty.
/// </summary>
public sealed class UIBoxSpawnManager : Behaviour
{
    public List<BoxSlotRef?> slots = new();
    public List<UIBoxController?> boxPrefabs = new();
    public Transform? spawnParent;
    public bool autoStartLevel;
    public bool revealAfterAppear = true;
    public float revealDelayAfterAppear = 0.28f;
    public bool useSmartSpawn = true;
    public int difficultyLevel = 1;
    public int historySize = 2;
    public List<PinColor> spawnHistory = new();

    /// <summary>The random rule's generator; tests may seed it.</summary>
    internal Random random = Random.Shared;

    private Action<UIBoxController>? onBoxFinished;

    // Boxes ready to be placed, per template: clones made at the level's start and boxes that left a slot, taken again
    // by a later spawn of their template. So a spawn in play only places a box that is ready.
    private readonly Dictionary<UIBoxController, List<UIBoxController>> readyBoxes = new();
    private readonly List<RevealRun> reveals = new();
    private readonly List<UIBoxController> fallbackPool = new();

    protected override void Awake()
    {
        onBoxFinished = OnBoxFinished;
    }

    protected override void OnDestroy() => DropReadyBoxes();

    /// <summary>Destroys the ready boxes (made ahead, or back from a slot) that no spawn has taken.</summary>
    internal void DropReadyBoxes()
    {
        foreach (var stock in readyBoxes.Values)
        {
            foreach (var box in stock)
            {
                SceneObject.Destroy(box.SceneObject);
            }
            stock.Clear();
        }
    }

    protected override void Start()
    {
        if (autoStartLevel)
        {
            StartLevel();
        }
    }

    /// <summary>Fills every unlocked slot, one after the other.</summary>
    public void StartLevel()
    {
        foreach (var slot in slots)
        {
            if (slot is not null)
            {
                slot.currentBox = null;
            }
        }
        spawnHistory.Clear();
        StockBoxes();
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || !IsSlotUnlocked(i))
            {
                continue;
            }
            if (!slot.spawnPoint.Alive() || !slot.idlePoint.Alive())
            {
                Log.Warning("[UIBoxSpawnManager] Slot '" + slot.slotName + "' missing spawnPoint or idlePoint.");
                continue;
            }
            if (!slot.currentBox.Alive())
            {
                SpawnNextBoxInSlot(slot);
            }
        }
    }

    public void HandleSlotUnlocked(int slotIndex)
    {
        if (slotIndex < 0 || slotIndex >= slots.Count)
        {
            return;
        }
        var slot = slots[slotIndex];
        if (slot is null || !IsSlotUnlocked(slotIndex))
        {
            return;
        }
        slot.forceEasyNextSpawn = true;
        if (!slot.currentBox.Alive())
        {
            SpawnNextBoxInSlot(slot);
        }
    }

    public void OnBoxFinished(UIBoxController? box)
    {
        if (!box.Alive())
        {
            return;
        }
        var slot = FindOwnerSlot(box);
        if (slot is null)
        {
            return;
        }
        slot.currentBox = null;
        DropReveal(box);
        Retire(box);
        int index = GetSlotIndex(slot);
        if (index >= 0 && IsSlotUnlocked(index))
        {
            SpawnNextBoxInSlot(slot);
        }
    }

    public void SpawnNextBoxInSlot(BoxSlotRef? slot)
    {
        if (slot is null)
        {
            return;
        }
        int index = GetSlotIndex(slot);
        if (index >= 0 && !IsSlotUnlocked(index))
        {
            return;
        }
        UIBoxController? template;
        if (slot.forceEasyNextSpawn)
        {
            template = GetEasyUnlockPrefab();
            slot.forceEasyNextSpawn = false;
        }
        else
        {
            template = useSmartSpawn ? GetBestPrefab() : GetFallbackPrefab();
        }
        if (template is null)
        {
            return;
        }
        var parent = spawnParent.Alive() ? spawnParent : Transform;
        var box = TakeBox(template, parent);
        box.spawnPoint = slot.spawnPoint;
        box.idlePoint = slot.idlePoint;
        box.lidIdlePoint = slot.lidIdlePoint.Alive() ? slot.lidIdlePoint : slot.idlePoint;
        box.ResetVisualState();
        box.PlayAppear();
        box.onBoxSequenceFinished += onBoxFinished ??= OnBoxFinished;
        slot.currentBox = box;
        PinReceiverManager.Instance?.RefreshBoxes();
        if (revealAfterAppear)
        {
            StartReveal(box);
        }
    }

    // ------------------------------------------------------------ boxes made ahead

    /// <summary>
    /// Clones, for each template, as many boxes as can stand in the slots at once: one per three pins of the colour on
    /// the board and in the holes, since a box leaves only with three new pins, and one more for the box left standing
    /// at the end, but no more than there are slots, since a box that leaves is used again. Boxes still ready from an
    /// earlier start are kept. A spawn beyond the stock clones its box then, and that box is used again too.
    /// </summary>
    internal void StockBoxes()
    {
        int slotCount = Math.Max(1, slots.Count);
        var stats = PinAnalyzer.Analyze();
        foreach (var template in boxPrefabs)
        {
            if (!template.Alive() || TemplateBox(template) is not { } receiver)
            {
                continue;
            }
            int need = 1;
            if (stats.TryGetValue(receiver.boxColor, out var s))
            {
                need += (s.freeCount + s.oneBlockCount + s.deepBlockCount + s.fallbackCount) / 3;
            }
            need = Math.Min(need, slotCount);
            var stock = StockOf(template);
            while (stock.Count < need)
            {
                var box = SceneObject.PrepareInstance(template);
                box.PrepareAhead();
                box.madeFrom = template;
                stock.Add(box);
            }
        }
        // One reveal waits per slot at most; each has its steps and handle made now.
        while (reveals.Count < slots.Count)
        {
            reveals.Add(new RevealRun(this));
        }
    }

    /// <summary>How many boxes of a template are ready to be placed.</summary>
    internal int ReadyCount(UIBoxController template) => readyBoxes.TryGetValue(template, out var stock) ? stock.Count : 0;

    private List<UIBoxController> StockOf(UIBoxController template)
    {
        if (!readyBoxes.TryGetValue(template, out var stock))
        {
            // Room for every box of the template that can be in play at once, and one more.
            stock = new List<UIBoxController>(Math.Max(1, slots.Count) + 1);
            readyBoxes[template] = stock;
        }
        return stock;
    }

    private UIBoxController TakeBox(UIBoxController template, Transform parent)
    {
        if (readyBoxes.TryGetValue(template, out var stock))
        {
            while (stock.Count > 0)
            {
                var ready = stock[^1];
                stock.RemoveAt(stock.Count - 1);
                var obj = ready.SceneObject;
                if (obj.IsPrepared)
                {
                    SceneObject.PlaceInstance(obj, parent);
                    return ready;
                }
                if (IsRetired(ready))
                {
                    if (obj.Transform.Parent != parent)
                    {
                        obj.Transform.SetParent(parent, keepWorldPose: false);
                    }
                    obj.SetActive(true);
                    return ready;
                }
            }
        }
        var made = SceneObject.Instantiate(template, parent);
        made.madeFrom = template;
        return made;
    }

    /// <summary>
    /// A box that has left its slot goes back to its template's stock, switched off, with its pins, reservations and
    /// listeners gone; the spawn that takes it again resets it as it does a new box. It is taken after the boxes that
    /// are ready, so it comes back at once only when no other box of its template is left.
    /// </summary>
    private void Retire(UIBoxController box)
    {
        box.onBoxSequenceFinished -= onBoxFinished;
        var template = box.madeFrom;
        if (template is null || template.IsDestroyed || box.IsDestroyed || box.SceneObject.World != SceneObject.World)
        {
            SceneObject.Destroy(box.SceneObject);
            return;
        }
        box.Retire();
        StockOf(template).Insert(0, box);
    }

    private bool IsRetired(UIBoxController box) =>
        !box.IsDestroyed && box.SceneObject.World == SceneObject.World && !box.SceneObject.ActiveSelf;

    private void StartReveal(UIBoxController box)
    {
        foreach (var run in reveals)
        {
            if (!run.IsWaiting)
            {
                run.Play(box);
                return;
            }
        }
        // More reveals wait than there are slots (a slot bought meanwhile): one more run, kept for later ones.
        var extra = new RevealRun(this);
        reveals.Add(extra);
        extra.Play(box);
    }

    // A reveal still waiting for a box that is destroyed would find it gone and do nothing: it ends now, so its
    // steps are free for the next box.
    private void DropReveal(UIBoxController box)
    {
        foreach (var run in reveals)
        {
            if (run.IsWaiting && run.Box == box)
            {
                run.Stop();
            }
        }
    }

    /// <summary>One delayed reveal, made ahead: the wait, then the reveal of a box that is still there.</summary>
    private sealed class RevealRun
    {
        private readonly UIBoxSpawnManager spawner;
        private readonly Sequence steps;
        private bool waited;

        public RevealRun(UIBoxSpawnManager spawner)
        {
            this.spawner = spawner;
            steps = new Sequence(spawner)
                .Call(() => waited = Box.Alive())
                .Wait(() => this.spawner.revealDelayAfterAppear).When(() => waited)
                .Call(Reveal);
        }

        public UIBoxController? Box { get; private set; }

        public bool IsWaiting => steps.IsPlaying;

        public void Play(UIBoxController box)
        {
            Box = box;
            steps.Play();
        }

        public void Stop()
        {
            steps.Stop();
            Box = null;
        }

        private void Reveal()
        {
            var b = Box;
            Box = null;
            if (waited && b.Alive() && b.revealHandler.Alive())
            {
                b.revealHandler.RevealNow();
            }
        }
    }

    public bool IsSlotUnlocked(int slotIndex) => BoxSlotUnlockManager.Instance is not { } unlocks || unlocks.IsSlotUnlocked(slotIndex);

    public int GetSlotIndex(BoxSlotRef? slot) => slot is null ? -1 : slots.IndexOf(slot);

    public BoxSlotRef? FindOwnerSlot(UIBoxController? box)
    {
        if (box is null)
        {
            return null;
        }
        foreach (var slot in slots)
        {
            if (slot is not null && slot.currentBox == box)
            {
                return slot;
            }
        }
        return null;
    }

    public bool IsColorAlreadyActive(PinColor color)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || !IsSlotUnlocked(i))
            {
                continue;
            }
            var box = slot.currentBox;
            if (box.Alive() && box.receiverBox.Alive() && box.receiverBox.boxColor == color)
            {
                return true;
            }
        }
        return false;
    }

    // ------------------------------------------------------------ choice rules

    public UIBoxController? GetBestPrefab()
    {
        var stats = PinAnalyzer.Analyze();
        if (difficultyLevel == 1)
        {
            var easy = GetDifficultyOnePrefab(stats);
            if (easy is not null)
            {
                return easy;
            }
        }
        bool found = false;
        PinColor best = default;
        int bestTotal = int.MinValue;
        foreach (var (color, s) in stats)
        {
            if (IsColorAlreadyActive(color))
            {
                continue;
            }
            int score = s.GetScore(difficultyLevel);
            int bonus = 0;
            if (s.fallbackCount >= 2)
            {
                bonus = (s.freeCount > 0 ? 10 : 0) + (s.oneBlockCount >= 2 ? 6 : 0);
            }
            else if (s.fallbackCount == 1)
            {
                bonus = s.oneBlockCount >= 2 ? 6 : 0;
            }
            int penalty = (spawnHistory.Count > 0 && spawnHistory[^1] == color ? 15 : 0) + (spawnHistory.Contains(color) ? 5 : 0);
            int total = unchecked(score + bonus - penalty);
            if (total > bestTotal)
            {
                bestTotal = total;
                best = color;
                found = true;
            }
        }
        if (found && GetPrefabByColor(best) is { } template)
        {
            RegisterSpawn(best);
            return template;
        }
        return GetFallbackPrefab();
    }

    public UIBoxController? GetDifficultyOnePrefab(IReadOnlyDictionary<PinColor, ColorStats>? stats)
    {
        if (stats is null)
        {
            return null;
        }
        bool found = false;
        PinColor best = default;
        ColorStats? b = null;
        // The analysis' own map is walked by index: walking it through the interface would box its enumerator.
        if (stats is OrderedDictionary<PinColor, ColorStats> ordered)
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var (color, s) = ordered.GetAt(i);
                Consider(color, s, ref found, ref best, ref b);
            }
        }
        else
        {
            foreach (var (color, s) in stats)
            {
                Consider(color, s, ref found, ref best, ref b);
            }
        }
        if (!found || GetPrefabByColor(best) is not { } template)
        {
            return null;
        }
        RegisterSpawn(best);
        return template;
    }

    private void Consider(PinColor color, ColorStats s, ref bool found, ref PinColor best, ref ColorStats? b)
    {
        if (IsColorAlreadyActive(color) || (s.freeCount <= 0 && s.fallbackCount <= 0 && s.oneBlockCount <= 0))
        {
            return;
        }
        if (!found || Better(s, b!))
        {
            found = true;
            best = color;
            b = s;
        }
    }

    private static bool Better(ColorStats a, ColorStats b)
    {
        if (a.freeCount != b.freeCount)
        {
            return a.freeCount > b.freeCount;
        }
        if (a.fallbackCount != b.fallbackCount)
        {
            return a.fallbackCount > b.fallbackCount;
        }
        if (a.oneBlockCount != b.oneBlockCount)
        {
            return a.oneBlockCount > b.oneBlockCount;
        }
        return a.deepBlockCount < b.deepBlockCount;
    }

    public UIBoxController? GetEasyUnlockPrefab() => GetDifficultyOnePrefab(PinAnalyzer.Analyze()) ?? GetFallbackPrefab();

    /// <summary>The random rule: any template of a colour without a box, else any template at all.</summary>
    public UIBoxController? GetFallbackPrefab()
    {
        if (boxPrefabs is null || boxPrefabs.Count == 0)
        {
            return null;
        }
        var pool = fallbackPool;
        pool.Clear();
        foreach (var t in boxPrefabs)
        {
            if (t.Alive() && TemplateBox(t) is { } box && !IsColorAlreadyActive(box.boxColor))
            {
                pool.Add(t);
            }
        }
        var chosen = pool.Count > 0 ? pool[random.Next(pool.Count)] : boxPrefabs[random.Next(boxPrefabs.Count)];
        pool.Clear();
        if (chosen is not null && TemplateBox(chosen) is { } chosenBox)
        {
            RegisterSpawn(chosenBox.boxColor);
        }
        return chosen;
    }

    public UIBoxController? GetPrefabByColor(PinColor color)
    {
        foreach (var t in boxPrefabs)
        {
            if (t.Alive() && TemplateBox(t) is { } box && box.boxColor == color)
            {
                return t;
            }
        }
        return null;
    }

    public void RegisterSpawn(PinColor color)
    {
        spawnHistory.Add(color);
        if (spawnHistory.Count > historySize)
        {
            spawnHistory.RemoveAt(0);
        }
    }

    // A template's controller has not woken up, so its receiver box may still be unset: look on its object too.
    private static PinReceiverBox? TemplateBox(UIBoxController template)
    {
        if (template.IsDestroyed)
        {
            return null;
        }
        var box = template.receiverBox;
        if (box.Alive())
        {
            return box;
        }
        return template.SceneObject.GetComponent<PinReceiverBox>();
    }
}

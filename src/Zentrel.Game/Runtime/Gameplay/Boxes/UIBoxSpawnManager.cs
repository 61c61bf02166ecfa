using Zentrel.Engine;
using Zentrel.Game.Rules;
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

    // Which recent spawns the random rule drew, newest in the lowest bit: a drawn colour has no pin left anywhere.
    private uint drawnSpawns;

    /// <summary>The random rule's generator; tests may seed it, a position put back restores its state.</summary>
    internal BoxDraws draws = BoxDraws.Unseeded();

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
        drawnSpawns = 0;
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
        Place(slot, template);
    }

    /// <summary>
    /// Puts a box of the colour in the slot, sliding in as any new box, without asking the choice or counting it as
    /// a spawn: a position put back has its boxes already chosen. False when there is no template of the colour.
    /// </summary>
    internal bool PlaceBox(BoxSlotRef slot, PinColor color)
    {
        if (GetPrefabByColor(color) is not { } template)
        {
            return false;
        }
        Place(slot, template);
        return true;
    }

    /// <summary>Takes the box out of its slot at once, with whatever sits in it.</summary>
    internal void RemoveBox(BoxSlotRef slot)
    {
        if (slot.currentBox is { } box && box.Alive())
        {
            DropReveal(box);
            SceneObject.DestroyImmediate(box.SceneObject);
        }
        slot.currentBox = null;
        PinReceiverManager.Instance?.RefreshBoxes();
    }

    /// <summary>The recent spawns, which of them the random rule drew, and its generator, as a position put back had them.</summary>
    internal void RestoreSpawns(IReadOnlyList<PinColor> recent, uint drawn, ulong drawState)
    {
        spawnHistory.Clear();
        spawnHistory.AddRange(recent);
        drawnSpawns = drawn;
        draws.State = drawState;
    }

    /// <summary>Which recent spawns the random rule drew (newest in the lowest bit).</summary>
    internal uint DrawnSpawns => drawnSpawns;

    private void Place(BoxSlotRef slot, UIBoxController template)
    {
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

    /// <summary>The template for a box replacing one that left (its colour registered as spawned), by the box choice.</summary>
    public UIBoxController? GetBestPrefab() => Chosen(BoxRule.Standard);

    /// <summary>The template for the first box of a slot just bought: the easy rule, else the random one.</summary>
    public UIBoxController? GetEasyUnlockPrefab() => Chosen(BoxRule.Easy);

    private UIBoxController? Chosen(BoxRule rule)
    {
        int colour = ChooseColour(PinAnalyzer.Analyze(), rule);
        if (colour >= 0 && GetPrefabByColor((PinColor)colour) is { } template)
        {
            RegisterSpawn((PinColor)colour);
            return template;
        }
        return GetFallbackPrefab();
    }

    // Colours the choice can name; the twelve, with room for a few more a test may cast.
    private const int ChoiceColours = 64;

    /// <summary>
    /// The box choice on the scene's analysis: the colours in the order the analysis met them, which of them have a
    /// box in an open slot, which the spawner has a template for, and the recent spawns. -1 leaves it to the random
    /// rule.
    /// </summary>
    internal int ChooseColour(OrderedDictionary<PinColor, ColorStats> stats, BoxRule rule)
    {
        Span<int> met = stackalloc int[ChoiceColours];
        Span<ColourTally> tally = stackalloc ColourTally[ChoiceColours];
        Span<bool> hasBox = stackalloc bool[ChoiceColours];
        Span<bool> hasTemplate = stackalloc bool[ChoiceColours];
        int n = 0;
        for (int i = 0; i < stats.Count; i++)
        {
            var (color, s) = stats.GetAt(i);
            int c = (int)color;
            if ((uint)c >= ChoiceColours)
            {
                continue;
            }
            met[n++] = c;
            tally[c] = s.Tally;
            hasBox[c] = IsColorAlreadyActive(color);
            hasTemplate[c] = GetPrefabByColor(color) is not null;
        }
        int recentCount = Math.Min(spawnHistory.Count, ChoiceColours);
        Span<int> recent = stackalloc int[recentCount];
        for (int h = 0; h < recentCount; h++)
        {
            recent[h] = (int)spawnHistory[spawnHistory.Count - recentCount + h];
        }
        return BoxChoice.Choose(met[..n], tally, hasBox, recent, difficultyLevel, rule, hasTemplate);
    }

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
        var chosen = pool.Count > 0 ? pool[draws.Next(pool.Count)] : boxPrefabs[draws.Next(boxPrefabs.Count)];
        pool.Clear();
        if (chosen is not null && TemplateBox(chosen) is { } chosenBox)
        {
            RegisterSpawn(chosenBox.boxColor, drawn: true);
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

    public void RegisterSpawn(PinColor color) => RegisterSpawn(color, drawn: false);

    /// <summary>True when the recent spawn <paramref name="age"/> spawns back (0: the newest) came from the random rule.</summary>
    internal bool WasDrawn(int age) => age is >= 0 and < 32 && (drawnSpawns >> age & 1) != 0;

    private void RegisterSpawn(PinColor color, bool drawn)
    {
        drawnSpawns = drawnSpawns << 1 | (drawn ? 1u : 0u);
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

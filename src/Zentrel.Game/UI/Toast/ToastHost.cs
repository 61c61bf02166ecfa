/*
 * Enqueue decides whether a message merges into an entry with the same key, is dropped, takes a
 * place on screen or waits in the queue. Update then drives what is shown: it steps the fades,
 * fills free places from the queue, recomputes the stack and eases the views toward their targets.
 * An Entry holds a message's state and borrows a View from the pool only while it is in the
 * visible list; RemoveNow ends it and gives the view back. Layout must size a view before Restack
 * runs, because the stack is built from the views' heights.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.UI.Toast;

/// <summary>
/// Owns the toasts: the queue, the views on screen and their fades and glides. One host, made on first use on an
/// object of its own that survives scene loads; it draws over everything and never takes a touch. All times are
/// the unscaled clock, so a paused game still shows its messages.
/// </summary>
public sealed class ToastHost : Behaviour
{
    private static readonly Vector2 ReferenceResolution = new(1170f, 2532f);
    /// <summary>
    /// A host whose world is disposed counts as gone in HasInstance, so the Instance property then
    /// makes a new one.
    /// </summary>
    private static ToastHost? instance;

    private readonly List<Entry> visible = new();
    private readonly List<Entry> queued = new();
    private readonly Stack<View> pool = new();
    private readonly Dictionary<string, float> lastShownByText = new(StringComparer.Ordinal);
    private RectTransform safeRoot = null!;
    private UiRect lastSafeArea;
    /// <summary>
    /// The world whose SceneLoaded this host subscribed to, kept so that OnDestroy unsubscribes
    /// from that same one.
    /// </summary>
    private World? listening;

    /// <summary>The host, made now when there is none.</summary>
    public static ToastHost Instance => HasInstance ? instance! : Create();

    /// <summary>True while a host exists.</summary>
    public static bool HasInstance => instance.Alive() && instance.SceneObject.World is { IsDisposed: false };

    /// <summary>Entries on screen, oldest first.</summary>
    internal IReadOnlyList<Entry> Visible => visible;

    /// <summary>Entries waiting, in the order they will be shown.</summary>
    internal IReadOnlyList<Entry> Queued => queued;

    private static float Now => Time.UnscaledTime;

    private static ToastHost Create()
    {
        if (World.Current is not { IsDisposed: false })
        {
            throw new InvalidOperationException("Toasts need a running world.");
        }
        var root = new SceneObject("[ToastHost]", null, ui: true) { Layer = Ui.Layer };
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ToastConfig.SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // Scales by height alone, so 2532 units span the screen's height whatever its width.
        scaler.MatchWidthOrHeight = 1f;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var host = root.AddComponent<ToastHost>();
        host.safeRoot = Ui.Rect("SafeArea", root.Transform);
        Ui.FitSafeArea(host.safeRoot);
        host.lastSafeArea = Screen.SafeArea;
        host.listening = root.World;
        host.listening!.SceneLoaded += host.OnSceneLoaded;
        instance = host;
        return host;
    }

    internal ToastHandle Enqueue(string? text, ToastOptions options)
    {
        float now = Now;
        if (!string.IsNullOrEmpty(options.mergeKey))
        {
            // A toast on screen is preferred and takes merges for as long as it has a view, even
            // while fading out. A waiting one takes them only within MergeWindowSeconds of its
            // last merge, or of its creation when there was none; after that the message becomes
            // an entry of its own.
            var target = FindByKey(visible, options.mergeKey) ?? FindByKey(queued, options.mergeKey);
            if (target is not null && (target.view is not null || now - target.lastMergeTime <= ToastConfig.MergeWindowSeconds))
            {
                Merge(target, text, options, now);
                return target.handle;
            }
        }
        if (options.mergeText is not null)
        {
            text = options.mergeText(options.mergeValue);
        }
        if (string.IsNullOrEmpty(text))
        {
            return new ToastHandle(null);
        }
        if (string.IsNullOrEmpty(options.mergeKey))
        {
            // Only unkeyed texts are throttled. With the default 0.3 s, the same text at 0, 0.2
            // and 0.35 s passes, is dropped, then passes again: a dropped repeat does not renew
            // the noted time, so steady repeats cannot silence a text for good.
            if (lastShownByText.TryGetValue(text, out float last) && now - last < ToastConfig.ThrottleSeconds)
            {
                return new ToastHandle(null);
            }
            lastShownByText[text] = now;
        }
        var entry = new Entry(this, text, options, now);
        if (visible.Count >= ToastConfig.MaxVisible)
        {
            if (options.immediate || options.queuePolicy == ToastQueuePolicy.ReplaceOldest)
            {
                // Show appends to the list, so index 0 is the oldest toast. Removing it at once,
                // without a fade, makes room for the Show below.
                RemoveNow(visible[0]);
            }
            else if (options.queuePolicy == ToastQueuePolicy.DropIfFull || queued.Count >= ToastConfig.MaxQueued)
            {
                // The entry never reaches a list, so it is marked finished here for its handle to
                // report inactive.
                entry.finished = true;
                return entry.handle;
            }
            else
            {
                // Inserts before the first entry of lower priority, which keeps the queue sorted
                // from high to low and first come, first served among equals. With 5, 3, 1
                // waiting, a new 3 goes to index 2; a new 0 finds nothing lower and goes to the
                // end.
                int at = queued.FindIndex(q => q.options.priority < options.priority);
                queued.Insert(at < 0 ? queued.Count : at, entry);
                return entry.handle;
            }
        }
        Show(entry);
        return entry.handle;
    }

    internal void Close(Entry e)
    {
        // A waiting entry ends right here. A shown one only switches to fading out and stays
        // active until Advance removes it; one already fading is left alone, so that closing twice
        // does not restart the fade.
        if (queued.Remove(e))
        {
            e.finished = true;
        }
        else if (e.view is not null && e.phase != 2)
        {
            e.phase = 2;
            e.phaseTime = 0f;
        }
    }

    internal void HideAll()
    {
        foreach (var q in queued)
        {
            q.finished = true;
        }
        queued.Clear();
        // Runs backwards because RemoveNow takes the entry out of this list.
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            RemoveNow(visible[i]);
        }
    }

    internal void ClearByKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        for (int i = queued.Count - 1; i >= 0; i--)
        {
            if (queued[i].options.mergeKey == key)
            {
                queued[i].finished = true;
                queued.RemoveAt(i);
            }
        }
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i].options.mergeKey == key)
            {
                RemoveNow(visible[i]);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A rotation or resize changes the width that the text limit is taken from, so the shown
        // toasts are measured again.
        if (Screen.SafeArea != lastSafeArea)
        {
            lastSafeArea = Screen.SafeArea;
            Ui.FitSafeArea(safeRoot);
            foreach (var e in visible)
            {
                Layout(e);
            }
        }

        float dt = Time.UnscaledDeltaTime;
        bool changed = false;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            changed |= Advance(visible[i], dt);
        }
        // Runs after the fades, so a place freed in this frame is filled in the same frame. It
        // also fills places freed elsewhere, such as by ClearByKey or a scene load.
        while (queued.Count > 0 && visible.Count < ToastConfig.MaxVisible)
        {
            var next = queued[0];
            queued.RemoveAt(0);
            Show(next);
            changed = true;
        }
        if (changed)
        {
            Restack(null);
        }

        // Frame-rate independent easing toward each view's place.
        float f = Math.Clamp(1f - MathF.Exp(-18f * dt), 0f, 1f);
        foreach (var e in visible)
        {
            var rt = e.view!.rect;
            var p = rt.AnchoredPosition;
            // Only the height glides; the horizontal offset is set directly. At 60 frames a second
            // f is 1 - exp(-0.3), about 0.26, so a view covers about a quarter of the remaining
            // way per frame.
            rt.AnchoredPosition = new Vector2(OffsetOf(e.options).X, p.Y + f * (e.view.targetY - p.Y));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (listening is not null)
        {
            listening.SceneLoaded -= OnSceneLoaded;
            listening = null;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    internal static void ResetForTests() => instance = null;

    // Steps one entry's fade; true when it was removed.
    private bool Advance(Entry e, float dt)
    {
        // The phases run 0, 1, 2, and the clock restarts at zero with each change, so a long frame
        // moves an entry on by one phase at most.
        e.phaseTime += dt;
        var group = e.view!.group;
        switch (e.phase)
        {
            case 0:
                group.Alpha = Math.Clamp(e.phaseTime / ToastConfig.FadeInSeconds, 0f, 1f);
                if (e.phaseTime >= ToastConfig.FadeInSeconds)
                {
                    e.phase = 1;
                    e.phaseTime = 0f;
                }
                return false;
            case 1:
                if (e.phaseTime >= (e.options.holdSeconds ?? ToastConfig.HoldSeconds))
                {
                    e.phase = 2;
                    e.phaseTime = 0f;
                }
                return false;
            default:
                group.Alpha = 1f - Math.Clamp(e.phaseTime / ToastConfig.FadeOutSeconds, 0f, 1f);
                if (e.phaseTime >= ToastConfig.FadeOutSeconds)
                {
                    RemoveNow(e);
                    // Tells Update to restack, so that the remaining toasts close the gap.
                    return true;
                }
                return false;
        }
    }

    private void Merge(Entry e, string? text, ToastOptions options, float now)
    {
        // The entry keeps the options it was created with; from the merging call only the value or
        // the text is used. With a mergeText, an entry begun with 1 and merged with 2 shows the
        // text for 3. Without one, an empty text leaves the old words but still renews the merge
        // time.
        if (e.options.mergeText is not null)
        {
            e.mergedValue += options.mergeValue;
            e.text = e.options.mergeText(e.mergedValue);
        }
        else if (!string.IsNullOrEmpty(text))
        {
            e.text = text;
        }
        e.lastMergeTime = now;
        // A waiting entry has nothing on screen to update; Show will use the new text.
        if (e.view is null)
        {
            return;
        }
        e.view.label.Text = e.text;
        Layout(e);
        if (e.phase != 0)
        {
            // Back to a full hold; a toast that had begun to fade out comes back at full opacity.
            e.phase = 1;
            e.phaseTime = 0f;
            e.view.group.Alpha = 1f;
        }
    }

    private void Show(Entry e)
    {
        // A pooled view still carries the look of its last toast, so the colours, font size,
        // opacity and text are all set again below.
        var view = pool.Count > 0 ? pool.Pop() : NewView();
        view.rect.SceneObject.SetActive(true);
        view.rect.SetAsLastSibling();
        e.view = view;
        e.phaseTime = 0f;
        // An immediate toast skips the fade-in and starts holding at full opacity.
        e.phase = e.options.immediate ? 1 : 0;
        view.group.Alpha = e.options.immediate ? 1f : 0f;
        view.label.FontSize = e.options.fontSize ?? Ui.SizeBody;
        view.label.Color = e.options.textColor ?? ToastConfig.TextColor;
        view.background.Color = e.options.backgroundColor ?? ToastConfig.Background;
        view.label.Text = e.text;
        Layout(e);
        visible.Add(e);
        // The entry must be in the list by now to get a place. Passing it as the snapped one puts
        // it there directly instead of letting it glide from where its view was last used.
        Restack(e);
    }

    private void Layout(Entry e)
    {
        var view = e.view!;
        var label = view.label;
        var pad = ToastConfig.Padding;
        label.Margins = new Vector4(pad.X, pad.Y, pad.X, pad.Y);
        label.LineSpacing = ToastConfig.LineSpacing;
        var area = safeRoot.Rect.Size;

        label.WordWrapping = false;
        // Measures the text on one line first. The measured size is taken to include the margins,
        // so the padding comes off here and is added back for the final size.
        var one = label.GetPreferredValues(e.text, float.PositiveInfinity, float.PositiveInfinity);
        float w = one.X - 2f * pad.X;
        float h = one.Y - 2f * pad.Y;
        // An option can narrow a toast but not widen it past MaxWidthRatio. In a safe area 1000
        // wide, the defaults leave 1000 * 0.8 - 104 = 696 for the text, and the box is at most 800
        // wide.
        float maxW = area.X * MathF.Min(e.options.maxWidthRatio ?? ToastConfig.MaxWidthRatio, ToastConfig.MaxWidthRatio) - 2f * pad.X;
        if (w > maxW)
        {
            label.WordWrapping = true;
            h = label.GetPreferredValues(e.text, maxW + 2f * pad.X, float.PositiveInfinity).Y - 2f * pad.Y;
            w = maxW;
        }
        int lines = e.options.maxLines ?? ToastConfig.MaxLines;
        label.MaxVisibleLines = lines;

        var anchor = e.options.anchor switch
        {
            ToastAnchor.Top => new Vector2(0.5f, 1f),
            ToastAnchor.Bottom => new Vector2(0.5f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var rt = view.rect;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // With the pivot equal to the anchor, the offset is measured from the matching edge, and a
        // taller toast grows away from that edge.
        rt.Pivot = anchor;
        // Caps the text height at the allowed lines, counted as 1.25 font sizes each, and the
        // whole box at 90% of the safe area. A 40-unit font with 3 lines gives 150, or 210 with
        // the default padding.
        float tallest = MathF.Min(label.FontSize * 1.25f * lines, area.Y * 0.9f - 2f * pad.Y);
        rt.SizeDelta = new Vector2(w + 2f * pad.X, MathF.Min(h, tallest) + 2f * pad.Y);
    }

    /// <summary>
    /// Gives the toasts of each anchor their target heights, newest first: the newest sits at its
    /// own offset and older ones are pushed on by the heights and gaps before them. Top stacks grow
    /// downward, the others upward. With 100-unit toasts, the default gap of 18 and the default
    /// bottom offset, the targets are 240, 358 and 476.
    /// </summary>
    private void Restack(Entry? snapped)
    {
        for (int a = 0; a < 3; a++)
        {
            var anchor = (ToastAnchor)a;
            float sum = 0f;
            for (int i = visible.Count - 1; i >= 0; i--)
            {
                var e = visible[i];
                if (e.options.anchor != anchor)
                {
                    continue;
                }
                var offset = OffsetOf(e.options);
                float y = anchor == ToastAnchor.Top ? offset.Y - sum : offset.Y + sum;
                e.view!.targetY = y;
                if (e == snapped)
                {
                    e.view.rect.AnchoredPosition = new Vector2(offset.X, y);
                }
                sum += e.view.rect.SizeDelta.Y + ToastConfig.Spacing;
            }
        }
    }

    private void RemoveNow(Entry e)
    {
        // Marks the entry first for its handle, then hides the view and returns it to the pool.
        // The reference is cleared because the view may soon belong to another entry. Restacking
        // is left to the caller.
        e.finished = true;
        visible.Remove(e);
        if (e.view is not null)
        {
            e.view.rect.SceneObject.SetActive(false);
            pool.Push(e.view);
            e.view = null;
        }
    }

    private void OnSceneLoaded(int buildIndex)
    {
        // Waiting and shown toasts are both dropped at a scene load unless their options let them
        // persist; both loops run backwards because they remove as they go.
        for (int i = queued.Count - 1; i >= 0; i--)
        {
            if (!queued[i].options.persistAcrossScenes)
            {
                queued[i].finished = true;
                queued.RemoveAt(i);
            }
        }
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (!visible[i].options.persistAcrossScenes)
            {
                RemoveNow(visible[i]);
            }
        }
    }

    private View NewView()
    {
        var background = Ui.Img(safeRoot, "Toast", Ui.Fill, Color.White, sliced: true);
        var group = background.SceneObject.AddComponent<CanvasGroup>();
        // Keeps the toast from catching touches meant for the game beneath.
        group.BlocksRaycasts = false;
        var label = Ui.Stretch(Ui.Text(background.RectTransform, "", Ui.SizeBody, Color.White));
        label.Bold = true;
        label.CharacterSpacing = 2f;
        label.Overflow = TextOverflowMode.Ellipsis;
        return new View(background.RectTransform, group, background, label);
    }

    private static Vector2 OffsetOf(ToastOptions o) => o.offset ?? ToastConfig.DefaultOffset(o.anchor);

    private static Entry? FindByKey(List<Entry> list, string key)
    {
        foreach (var e in list)
        {
            if (!e.finished && e.options.mergeKey == key)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>One toast, from the call that made it until it is finished.</summary>
    internal sealed class Entry
    {
        public readonly ToastHost host;
        public readonly ToastOptions options;
        public readonly ToastHandle handle;
        public string text;
        public long mergedValue;
        public float lastMergeTime;
        public float phaseTime;

        /// <summary>0 fading in, 1 holding, 2 fading out.</summary>
        public int phase;

        public bool finished;
        public View? view;

        public Entry(ToastHost host, string text, ToastOptions options, float now)
        {
            this.host = host;
            this.text = text;
            this.options = options;
            // Starts the running total with the first call's own value, so that Merge only has to
            // add later ones.
            mergedValue = options.mergeValue;
            lastMergeTime = now;
            handle = new ToastHandle(this);
        }
    }

    /// <summary>One reusable toast on screen: background, fade group and label.</summary>
    internal sealed class View
    {
        public readonly RectTransform rect;
        public readonly CanvasGroup group;
        public readonly Image background;
        public readonly TextLabel label;
        /// <summary>
        /// Set by Restack and approached by Update; the view's actual position may lag behind it.
        /// </summary>
        public float targetY;

        public View(RectTransform rect, CanvasGroup group, Image background, TextLabel label)
        {
            this.rect = rect;
            this.group = group;
            this.background = background;
            this.label = label;
        }
    }
}

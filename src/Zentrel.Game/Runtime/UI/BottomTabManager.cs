/*
 * Switches the home screen between tabs by showing the chosen tab's screen and hiding the others.
 * Awake records where each button rests and hooks its click to OpenTab, then Start opens startTab.
 * OpenTab places every button from that recorded position, so the recording has to come before the
 * first opening.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The home screen's tab bar: one tab open at a time; its button is enlarged, raised and underlined.</summary>
public sealed class BottomTabManager : Behaviour
{
    public TabData[]? tabs;
    public RectTransform? movingVisual;
    public float selectedScale = 1.15f;
    public float normalScale = 1f;
    public float selectedMoveUp = 25f;
    public TabType startTab = TabType.Home;
    public bool debugLog = true;

    /// <summary>
    /// The handler added to each button, kept because removing a listener needs the same delegate
    /// that was added.
    /// </summary>
    private readonly Dictionary<Button, Action> listeners = new();

    public void OpenHome() => OpenTab(TabType.Home);

    public void OpenShop() => OpenTab(TabType.Shop);

    public void OpenCards() => OpenTab(TabType.Cards);

    /// <summary>
    /// A type that no tab has hides every tab's screen and leaves movingVisual where it was.
    /// </summary>
    public void OpenTab(TabType type)
    {
        if (tabs is null || tabs.Length == 0)
        {
            return;
        }
        RectTransform? selected = null;
        foreach (var tab in tabs)
        {
            if (tab is null)
            {
                continue;
            }
            bool isSelected = tab.type == type;
            if (tab.screen.Alive())
            {
                tab.screen.SetActive(isSelected);
            }
            if (tab.buttonTransform.Alive())
            {
                float s = isSelected ? selectedScale : normalScale;
                tab.buttonTransform.LocalScale = new Vector3(s, s, s);
                // Worked out from the rest position, not the present one, so reopening a tab does
                // not lift its button further: resting at Y 10 with selectedMoveUp 25, it sits at
                // 35 each time.
                tab.buttonTransform.AnchoredPosition = tab.originalAnchoredPosition + (isSelected ? new Vector2(0f, selectedMoveUp) : Vector2.Zero);
                if (isSelected)
                {
                    selected = tab.buttonTransform;
                }
            }
        }
        if (movingVisual.Alive() && selected is not null)
        {
            movingVisual.SceneObject.SetActive(true);
            // Only X follows the button; the visual keeps its own Y, so the selected button's
            // raise does not move it.
            movingVisual.AnchoredPosition = new Vector2(selected.AnchoredPosition.X, movingVisual.AnchoredPosition.Y);
        }
        if (debugLog)
        {
            Log.Info("[BottomTabManager] Opened tab: " + type);
        }
    }

    protected override void Awake()
    {
        if (tabs is not null)
        {
            foreach (var tab in tabs)
            {
                if (tab?.buttonTransform.Alive() == true)
                {
                    tab.originalAnchoredPosition = tab.buttonTransform.AnchoredPosition;
                }
            }
        }
        if (tabs is null || tabs.Length == 0)
        {
            Log.Error("[BottomTabManager] Tabs array is empty.");
            return;
        }
        foreach (var tab in tabs)
        {
            var button = tab?.button;
            if (tab is null || !button.Alive())
            {
                continue;
            }
            // Only the listeners added at run time are replaced; authored ones stay.
            if (listeners.Remove(button, out var old))
            {
                button.OnClick.RemoveListener(old);
            }
            // Copied at wiring time, so a later change to tab.type does not alter what the click
            // opens.
            var type = tab.type;
            Action open = () => OpenTab(type);
            listeners[button] = open;
            button.OnClick.AddListener(open);
        }
    }

    protected override void Start()
    {
        if (movingVisual.Alive())
        {
            movingVisual.SceneObject.SetActive(true);
        }
        OpenTab(startTab);
    }
}

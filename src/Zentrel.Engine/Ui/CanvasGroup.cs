namespace Zentrel.Engine.Ui;

/// <summary>
/// Settings for a whole UI subtree: its opacity, whether its selectables take input and whether its graphics
/// receive touches. Nested groups multiply their alpha and AND their flags, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of everything below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>When false, selectables below do not react to input (they still block touches).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below receive no touches: presses pass through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha, interactable and blocks-raycasts of every enabled group on the object and above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(SceneObject obj)
    {
        float a = 1f;
        bool interactable = true, blocks = true;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    a *= g.alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
            {
                break;
            }
        }
        return (a, interactable, blocks);
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>A hand picture on the UI that follows the pointer (plus an offset), smoothly or at once.</summary>
public sealed class MouseHandFollowerUI : Behaviour
{
    public RectTransform? handRect;
    public Canvas? canvas;
    public Vector2 offset;
    public bool smoothFollow = true;
    public float followSpeed = 15f;
    public RectTransform? canvasRect;

    protected override void Awake()
    {
        handRect ??= SceneObject.RectTransform;
        if (canvasRect is null && canvas.Alive())
        {
            canvasRect = canvas.RectTransform;
        }
    }

    protected override void Update()
    {
        if (!canvasRect.Alive() || !handRect.Alive())
        {
            return;
        }
        // Screen-overlay canvases need no camera: their world space is the screen's pixels.
        var local = canvasRect.ScreenPointToLocalPoint(Input.MousePosition);
        var target = local + offset;
        if (smoothFollow)
        {
            float t = MathUtil.Clamp01(Time.DeltaTime * followSpeed);
            handRect.AnchoredPosition += (target - handRect.AnchoredPosition) * t;
        }
        else
        {
            handRect.AnchoredPosition = target;
        }
    }
}

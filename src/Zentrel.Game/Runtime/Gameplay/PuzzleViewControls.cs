using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>Maps the zoom slider (0 to 1) to a scale of the puzzle root between two multiples of its initial scale.</summary>
public sealed class PuzzleViewControls : Behaviour
{
    public Transform? puzzleRoot;
    public Slider? zoomSlider;
    public float minScaleMultiplier = 1f;
    public float maxScaleMultiplier = 1.5f;
    public float scaleLerpSpeed = 8f;

    /// <summary>How far one notch of the mouse wheel moves the zoom (as a slider fraction).</summary>
    public float wheelStep = 0.1f;

    /// <summary>The zoom as a slider fraction, 0 to 1; the wheel moves it and the slider follows.</summary>
    public float zoomValue;

    public Vector3 initialScale;
    public Vector3 targetScale;
    public bool initialized;

    public void OnZoomSliderChanged(float normalizedValue)
    {
        if (IsPlaying())
        {
            ApplyZoom(normalizedValue);
        }
    }

    public void ApplyZoom(float normalizedValue)
    {
        if (!IsPlaying())
        {
            return;
        }
        Initialize();
        if (!puzzleRoot.Alive())
        {
            return;
        }
        float t = MathUtil.Clamp01(normalizedValue);
        zoomValue = t;
        float m = minScaleMultiplier + (maxScaleMultiplier - minScaleMultiplier) * t;
        targetScale = initialScale * m;
    }

    public void ResetZoomToDefault()
    {
        Initialize();
        if (!puzzleRoot.Alive())
        {
            return;
        }
        SetSlider(0f);
        zoomValue = 0f;
        targetScale = initialScale;
    }

    public void CaptureCurrentAsInitial()
    {
        Initialize();
        if (!puzzleRoot.Alive())
        {
            return;
        }
        initialScale = puzzleRoot.LocalScale;
        targetScale = initialScale;
        SetSlider(0f);
        zoomValue = 0f;
    }

    protected override void Start()
    {
        Initialize();
        if (zoomSlider.Alive())
        {
            zoomSlider.MinValue = 0f;
            zoomSlider.MaxValue = 1f;
            zoomSlider.Value = 0f;
            zoomSlider.OnValueChanged.RemoveListener(OnZoomSliderChanged);
            zoomSlider.OnValueChanged.AddListener(OnZoomSliderChanged);
        }
    }

    /// <summary>The mouse wheel zooms as the slider does: the slider moves with it, or the zoom alone without one.</summary>
    public void ApplyWheel(float notches)
    {
        if (notches == 0f || !IsPlaying())
        {
            return;
        }
        float next = MathUtil.Clamp01(zoomValue + notches * wheelStep);
        if (zoomSlider.Alive())
        {
            zoomSlider.NormalizedValue = next;
        }
        else
        {
            ApplyZoom(next);
        }
    }

    protected override void Update()
    {
        if (!initialized || !puzzleRoot.Alive() || !IsPlaying())
        {
            return;
        }
        // A popup or overlay under the pointer takes the wheel, as it takes presses and drags.
        if (Input.MouseWheel != 0f && Input.TouchCount == 0 && !Input.IsPointerOverUi())
        {
            ApplyWheel(Input.MouseWheel);
        }
        var scale = puzzleRoot.LocalScale;
        float t = MathUtil.Clamp01(Time.DeltaTime * scaleLerpSpeed);
        puzzleRoot.LocalScale = scale + (targetScale - scale) * t;
    }

    private void Initialize()
    {
        if (initialized)
        {
            return;
        }
        if (!puzzleRoot.Alive())
        {
            puzzleRoot = Transform;
        }
        initialScale = targetScale = puzzleRoot.LocalScale;
        initialized = true;
    }

    private void SetSlider(float value)
    {
        if (zoomSlider.Alive())
        {
            zoomSlider.Value = value;
        }
    }

    private static bool IsPlaying() => GameStateManager.Instance?.IsState(GameState.Playing) == true;
}

using System.Numerics;
using System.Text;

namespace Zentrel.Engine;

/// <summary>
/// The input of the current frame: touches, the mouse, keys, typed text and the back key. Screen positions
/// are pixels with the origin at the bottom left, y up. Sources write it in <see cref="IInputSource.Poll"/>.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 128;
    private const int ButtonCount = 3;
    private readonly List<Touch> touches = new(10);
    private readonly bool[] buttonsHeld = new bool[ButtonCount];
    private readonly bool[] buttonsDown = new bool[ButtonCount];
    private readonly bool[] buttonsUp = new bool[ButtonCount];
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly StringBuilder typed = new(16);
    private string typedText = "";

    /// <summary>Number of fingers this frame.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The touch at the index.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Mouse position in pixels (bottom-left origin).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>True when the mouse is over the window.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Text typed this frame.</summary>
    public string InputString => typedText;

    /// <summary>The back key (Escape on desktop) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>Set by the UI event system when this frame's press began over a touch-receiving element.</summary>
    public bool PressCapturedByUi { get; set; }

    /// <summary>Answers whether a pointer (finger id, or -1 for the mouse) is over a touch-receiving UI element.</summary>
    public Func<int, bool>? PointerOverUiTest { get; set; }

    /// <summary>True when the pointer (finger id, or -1 for the mouse) is over a UI element that receives touches.</summary>
    public bool IsPointerOverUi(int pointerId = -1) => PointerOverUiTest?.Invoke(pointerId) ?? false;

    /// <summary>Button held (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && buttonsHeld[button];

    /// <summary>Button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && buttonsDown[button];

    /// <summary>Button came up this frame.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && buttonsUp[button];

    /// <summary>Key held.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keysHeld[(int)key];

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keysDown[(int)key];

    /// <summary>Key came up this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keysUp[(int)key];

    // ------------------------------------------------ written by sources

    /// <summary>Adds a touch for this frame.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Sets a mouse button's state this frame; down/up edges are derived from the previous frame
    /// unless the source reports them with <see cref="PressButton"/>/<see cref="ReleaseButton"/>.</summary>
    public void SetButtonHeld(int button, bool held)
    {
        if ((uint)button >= ButtonCount)
        {
            return;
        }
        if (held && !buttonsHeld[button])
        {
            buttonsDown[button] = true;
        }
        if (!held && buttonsHeld[button])
        {
            buttonsUp[button] = true;
        }
        buttonsHeld[button] = held;
    }

    /// <summary>Reports a press edge this frame (held from now on).</summary>
    public void PressButton(int button)
    {
        if ((uint)button < ButtonCount)
        {
            buttonsDown[button] = true;
            buttonsHeld[button] = true;
        }
    }

    /// <summary>Reports a release edge this frame.</summary>
    public void ReleaseButton(int button)
    {
        if ((uint)button < ButtonCount)
        {
            buttonsUp[button] = true;
            buttonsHeld[button] = false;
        }
    }

    /// <summary>Sets a key's held state; edges are derived from the previous frame.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount)
        {
            return;
        }
        if (held && !keysHeld[k])
        {
            keysDown[k] = true;
        }
        if (!held && keysHeld[k])
        {
            keysUp[k] = true;
        }
        keysHeld[k] = held;
    }

    /// <summary>Reports a key press edge this frame (a tap: down and, unless held, up next frame).</summary>
    public void PressKey(Key key)
    {
        int k = (int)key;
        if ((uint)k < KeyCount)
        {
            keysDown[k] = true;
            keysHeld[k] = true;
        }
    }

    /// <summary>Adds typed characters.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>Adds one typed character.</summary>
    public void Type(char c) => typed.Append(c);

    internal void BeginFrame()
    {
        touches.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        typed.Clear();
        MouseWheel = 0f;
        BackPressed = false;
        PressCapturedByUi = false;
    }

    internal void EndPoll()
    {
        typedText = typed.Length == 0 ? "" : typed.ToString();
        if (keysDown[(int)Key.Escape])
        {
            BackPressed = true;
        }
    }
}

/*
 * Forwards each static input query to the InputState of the current world, so calling code can
 * read input without holding a world. The class keeps no state of its own: each member goes
 * through State, which looks the world up again on every access. What a query returns is therefore
 * whatever the input source last wrote into that world's state, and a change of current world
 * takes effect at the next call.
 */
using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Static view of the current world's input.</summary>
public static class Input
{
    /// <summary>
    /// Throws instead of answering with neutral values, so even a plain read such as TouchCount
    /// needs a current world. The same exception covers a world whose Input is null.
    /// </summary>
    private static InputState State => World.Current?.Input ?? throw new InvalidOperationException("No world is running.");

    /// <inheritdoc cref="InputState.TouchCount"/>
    public static int TouchCount => State.TouchCount;

    /// <inheritdoc cref="InputState.GetTouch"/>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <inheritdoc cref="InputState.MousePosition"/>
    public static Vector2 MousePosition => State.MousePosition;

    /// <inheritdoc cref="InputState.MousePresent"/>
    public static bool MousePresent => State.MousePresent;

    /// <inheritdoc cref="InputState.MouseWheel"/>
    public static float MouseWheel => State.MouseWheel;

    /// <inheritdoc cref="InputState.InputString"/>
    public static string InputString => State.InputString;

    /// <inheritdoc cref="InputState.BackPressed"/>
    public static bool BackPressed => State.BackPressed;

    /// <inheritdoc cref="InputState.GetMouseButton"/>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <inheritdoc cref="InputState.GetMouseButtonDown"/>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <inheritdoc cref="InputState.GetMouseButtonUp"/>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <inheritdoc cref="InputState.GetKey"/>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <inheritdoc cref="InputState.GetKeyDown"/>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <inheritdoc cref="InputState.GetKeyUp"/>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <inheritdoc cref="InputState.IsPointerOverUi"/>
    public static bool IsPointerOverUi(int pointerId = -1) => State.IsPointerOverUi(pointerId);
}

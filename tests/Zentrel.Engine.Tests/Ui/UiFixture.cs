/*
 * Sets up a headless host with one canvas and offers helpers that place images and buttons on it
 * and send clicks or taps. A test makes a fixture, builds its objects under Canvas, drives input
 * through Host or the helpers here, and disposes the fixture to release the host. Screen size is
 * static state, so the constructor sets it before making the host and canvas, and it stays set
 * after Dispose.
 */
using System.Numerics;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

/// <summary>A headless world with one screen-sized canvas (one canvas unit per pixel) and helpers to build UI in it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 1170)
    {
        Screen.Width = width;
        Screen.Height = height;
        Host = new HeadlessHost();
        Canvas = AddCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    /// <summary>
    /// Looked up from the world on each read, so the fixture holds no reference of its own.
    /// </summary>
    public EventSystem Events => EventSystem.For(World);

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name, null, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI object placed by its centre and size in the parent's units.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var rt = (RectTransform)obj.Transform;
        // With both anchors on the parent's lower left corner and the pivot in the middle,
        // AnchoredPosition is the centre measured from that corner. As the anchors coincide,
        // SizeDelta is the full size and does not follow the parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return obj;
    }

    public static Image AddImage(string name, Transform parent, Vector2 centre, Vector2 size) =>
        Rect(name, parent, centre, size).AddComponent<Image>();

    public Button AddButton(string name, Transform parent, Vector2 centre, Vector2 size, Action onClick)
    {
        var image = AddImage(name, parent, centre, size);
        var button = image.SceneObject.AddComponent<Button>();
        // The button and its image share one object, and the image is set as the button's target
        // explicitly.
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Runs two frames after the click, so a caller can check the outcome as soon as this returns.
    /// </summary>
    public void Click(Vector2 screenPoint)
    {
        Host.Input.Click(screenPoint);
        Host.Steps(2);
    }

    /// <summary>
    /// The touch counterpart of Click; finger tells apart touches made by different fingers.
    /// </summary>
    public void Tap(Vector2 screenPoint, int finger = 0)
    {
        Host.Input.Tap(screenPoint, finger);
        Host.Steps(2);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

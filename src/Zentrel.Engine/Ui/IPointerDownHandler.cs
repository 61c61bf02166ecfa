namespace Zentrel.Engine.Ui;

/// <summary>Receives presses that begin over the element (or a child that is hit).</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer went down over the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}

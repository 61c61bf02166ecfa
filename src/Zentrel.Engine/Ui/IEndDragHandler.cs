namespace Zentrel.Engine.Ui;

/// <summary>Receives the end of a drag of the element.</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended (the pointer was released).</summary>
    void OnEndDrag(PointerEventData eventData);
}

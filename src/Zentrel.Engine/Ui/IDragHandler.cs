namespace Zentrel.Engine.Ui;

/// <summary>Receives the pointer's moves while the element is dragged.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during the drag.</summary>
    void OnDrag(PointerEventData eventData);
}

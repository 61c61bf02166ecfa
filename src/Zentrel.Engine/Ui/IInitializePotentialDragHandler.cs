namespace Zentrel.Engine.Ui;

/// <summary>Told when a press may turn into a drag of the element (it may switch off the drag threshold).</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A press that may become a drag began.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

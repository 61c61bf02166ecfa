namespace Zentrel.Engine.Ui;

/// <summary>Receives the pointer leaving the element and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left the element.</summary>
    void OnPointerExit(PointerEventData eventData);
}

namespace Zentrel.Engine.Ui;

/// <summary>Receives the release of a press that went down on the element.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press that began on the element ended.</summary>
    void OnPointerUp(PointerEventData eventData);
}

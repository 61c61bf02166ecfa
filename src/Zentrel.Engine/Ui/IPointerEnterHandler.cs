namespace Zentrel.Engine.Ui;

/// <summary>Receives the pointer entering the element or a child.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer came over the element.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

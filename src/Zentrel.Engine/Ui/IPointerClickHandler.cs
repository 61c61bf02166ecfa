namespace Zentrel.Engine.Ui;

/// <summary>Receives clicks: press and release on the same element.</summary>
public interface IPointerClickHandler
{
    /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

namespace Zentrel.Engine.Ui;

/// <summary>Told when the element becomes the event system's selected (focused) object.</summary>
public interface ISelectHandler
{
    /// <summary>The element was selected.</summary>
    void OnSelect();
}

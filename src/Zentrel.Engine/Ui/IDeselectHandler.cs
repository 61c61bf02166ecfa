namespace Zentrel.Engine.Ui;

/// <summary>Told when the element stops being the selected (focused) object.</summary>
public interface IDeselectHandler
{
    /// <summary>The element lost the selection.</summary>
    void OnDeselect();
}

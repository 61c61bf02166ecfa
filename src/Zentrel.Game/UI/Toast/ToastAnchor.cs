namespace Zentrel.Game.UI.Toast;

/// <summary>Where a toast sits on the screen.</summary>
public enum ToastAnchor
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}

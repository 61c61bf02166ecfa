namespace Zentrel.Engine.Raylib;

/// <summary>Tells scene content from overlay content: objects under a UI rectangle belong to a canvas.</summary>
internal static class UiSpace
{
    public static bool IsOnCanvas(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x is RectTransform)
            {
                return true;
            }
        }
        return false;
    }
}

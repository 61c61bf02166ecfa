using System.Collections;
using Zentrel.Engine;

namespace Zentrel.Game.UI;

/// <summary>
/// Carries out the wide-screen fit on an object of its own that survives scene loads: one frame after each load,
/// and again whenever the menu canvas changes width (a resized window).
/// </summary>
internal sealed class WideScreenFitRunner : Behaviour
{
    private Routine? pending;
    private WideScreenFit.Fit? fit;

    public static WideScreenFitRunner For(World world)
    {
        foreach (var root in world.Roots)
        {
            if (root.Alive() && root.GetComponent<WideScreenFitRunner>() is { } found && found.Alive())
            {
                return found;
            }
        }
        var o = new SceneObject("[WideScreenFit]");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<WideScreenFitRunner>();
    }

    /// <summary>The fit of the current scene's menu, once made.</summary>
    public WideScreenFit.Fit? Current => fit;

    public void SceneLoaded()
    {
        StopRoutine(pending);
        fit = null;
        pending = StartRoutine(ApplyNextFrame());
    }

    protected override void LateUpdate()
    {
        if (fit is null || !fit.Canvas.Alive())
        {
            return;
        }
        float extra = fit.CanvasWidth - WideScreenFit.ColumnWidth;
        float wanted = extra >= 1f ? extra : 0f;
        if (MathF.Abs(wanted - fit.Extra) > 0.5f)
        {
            fit.Apply(wanted);
        }
    }

    private IEnumerator ApplyNextFrame()
    {
        yield return null;
        pending = null;
        if (SceneObject.World is { } world)
        {
            fit = WideScreenFit.ApplyToScene(world);
        }
    }
}

using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The completed-box counter: "collected/total", growing by a fixed step per filled box.</summary>
public sealed class PinLevelCounter : Behaviour
{
    private static PinLevelCounter? instance;

    public TextLabel? counterText;
    public int pinsPerCompletedBox = 3;
    public int currentCount;
    public int totalCount;

    [ThreadStatic]
    private static List<PinPieceMetadata>? scratch;

    /// <summary>The last created counter, or null when it is gone.</summary>
    public static PinLevelCounter? Instance => SingleInstance.Get(instance);

    protected override void Awake() => SingleInstance.Replace(ref instance, this);

    protected override void Start()
    {
        currentCount = 0;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    public void ResetCounter()
    {
        currentCount = 0;
        RefreshTotal();
        UpdateText();
    }

    public void ResetCounterOnly()
    {
        currentCount = 0;
        UpdateText();
    }

    /// <summary>Total ← the pin pieces of the loaded model (inactive ones included).</summary>
    public void RefreshTotal()
    {
        var list = scratch ??= new List<PinPieceMetadata>(512);
        list.Clear();
        SceneObject.World?.FindAll(list, includeInactive: true);
        int n = 0;
        foreach (var m in list)
        {
            if (m.Alive() && m.isPin)
            {
                n++;
            }
        }
        list.Clear();
        totalCount = n;
        UpdateText();
    }

    public void AddCompletedBox()
    {
        currentCount = Math.Min(totalCount, currentCount + pinsPerCompletedBox);
        UpdateText();
    }

    public void UpdateText()
    {
        if (counterText.Alive())
        {
            counterText.Text = currentCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + totalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

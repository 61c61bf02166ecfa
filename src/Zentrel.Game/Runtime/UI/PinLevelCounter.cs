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

    // Every text the counter can show for the current total, made when the total is set so that a filled box
    // changes the text without formatting it.
    private const int MostTextsKept = 4096;
    private string[]? texts;
    private int textsTotal = -1;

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
            counterText.Text = TextFor(currentCount, totalCount);
        }
    }

    private string TextFor(int count, int total)
    {
        if (textsTotal != total && total >= 0 && total < MostTextsKept)
        {
            texts = new string[total + 1];
            textsTotal = total;
            for (int i = 0; i <= total; i++)
            {
                texts[i] = Format(i, total);
            }
        }
        return textsTotal == total && texts is not null && (uint)count < (uint)texts.Length ? texts[count] : Format(count, total);
    }

    private static string Format(int count, int total) =>
        count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + total.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

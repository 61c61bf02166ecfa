using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.UI;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Shows the coin balance, following every change within the frame.</summary>
public sealed class CurrencyTextBinder : Behaviour
{
    public TextLabel? targetText;
    public string prefix = "";

    private int shown = int.MinValue;
    private string? shownPrefix;
    private string? lastText;

    protected override void Update()
    {
        var coins = CurrencyManager.Instance;
        if (coins is null || !targetText.Alive())
        {
            return;
        }
        int value = coins.DisplayedCoins;
        // Rebuilt only when the balance or the prefix moves, so steady frames do not allocate.
        if (value != shown || !ReferenceEquals(prefix, shownPrefix) || !ReferenceEquals(targetText.Text, lastText))
        {
            shown = value;
            shownPrefix = prefix;
            lastText = prefix + Ui.Num(value);
            targetText.Text = lastText;
        }
    }
}

using Zentrel.Engine;
using Zentrel.Game.Host;

namespace Zentrel.Game.UI;

/// <summary>The settings popup's gift-code button: asks the host services for the panel.</summary>
public sealed class GiftCodeButton : Behaviour
{
    public void Open() => HostServices.RequestGiftCode();
}

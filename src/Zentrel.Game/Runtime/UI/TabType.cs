namespace Zentrel.Game.Runtime.UI;

/// <summary>The tabs of the home screen's bottom bar.</summary>
public enum TabType
{
    Home = 0,
    Shop = 1,
    Cards = 2,
}

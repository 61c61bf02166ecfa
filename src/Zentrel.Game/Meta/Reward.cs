namespace Zentrel.Game.Meta;

/// <summary>An amount of one item: what a coin pack or a gift code gives, and what pending purchases remember.</summary>
public record struct Reward
{
    public int itemId;
    public int amount;

    public Reward(int itemId, int amount)
    {
        this.itemId = itemId;
        this.amount = amount;
    }
}

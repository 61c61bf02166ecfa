namespace Zentrel.Game.Meta;

/// <summary>One change of an item count, as <see cref="Inventory.Changed"/> announces it.</summary>
public readonly record struct ItemChange
{
    public readonly int itemId;
    public readonly int oldValue;
    public readonly int newValue;
    public readonly string source;

    public ItemChange(int itemId, int oldValue, int newValue, string source)
    {
        this.itemId = itemId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        this.source = source;
    }

    public int Delta => newValue - oldValue;
}

namespace Kobble.Menu;

/// <summary>One accessory item of a screen's category: its price, and whether it is owned (1), copied from the store when the screen opens.</summary>
[Serializable]
public sealed class ItemsObejct
{
    public int Cost;
    public int Purchased;
}

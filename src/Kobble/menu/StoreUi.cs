using System.Globalization;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>What the store and accessory screens do to their widgets.</summary>
static class StoreUi
{
    /// <summary>Shows or hides a node the scene may have left out.</summary>
    public static void Show(SceneNode? node, bool shown)
    {
        if (node.IsAlive()) node.SetActive(shown);
    }

    /// <summary>The node a text sits on: its parent is the price panel.</summary>
    public static SceneNode? PanelOf(Platform.UI.Text? text) => text.OrNull()?.Node.Parent;

    /// <summary>Opens a copy of a pop-up template beside it (under the same parent) and returns the copy.</summary>
    public static SceneNode? OpenPopup(SceneNode? template)
    {
        if (!template.IsAlive()) return null;
        var copy = template.Instantiate(template.Parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The scene's wallet; without one nothing can be bought (a warning says so).</summary>
    public static CoinsManagerScript? Wallet(GameLog log)
    {
        var wallet = CoinsManagerScript._instance;
        if (!wallet) log.Warning("The store has no wallet in this scene: nothing can be bought or fed.");
        return wallet ? wallet : null;
    }

    /// <summary>A price from the catalogue as coins; a text that is not a whole number buys nothing and logs an error.</summary>
    public static bool TryReadPrice(string text, string what, GameLog log, out int price)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out price)) return true;
        log.Error($"The price of {what} is \"{text}\", not a number of coins: it cannot be bought.");
        return false;
    }

    /// <summary>
    /// Buys store entry <paramref name="number"/> (from 1) with coins: its owned state is stored through
    /// <paramref name="setStats"/>, its price taken and the entry marked owned. False with nothing changed when the
    /// price is not a number, the scene has no wallet, or the coins are too few (the not-enough pop-up opens).
    /// </summary>
    public static bool Buy(BirdObjects entry, int number, Action<int, string> setStats, SceneNode? notEnoughDialog, GameLog log)
    {
        if (!TryReadPrice(entry.getCash(), entry.name, log, out int price)) return false;
        var wallet = Wallet(log);
        if (wallet is null) return false;
        if (wallet.GetCoin() < price)
        {
            OpenPopup(notEnoughDialog);
            return false;
        }
        setStats(number, "1");
        wallet.CoinValueChange(-price);
        entry.StateOfObjSet("1");
        return true;
    }

    /// <summary>
    /// Shows item <paramref name="index"/> of an accessory list and hides the rest. An index the list does not
    /// have (a bad save) shows item 0, with a warning.
    /// </summary>
    public static void ShowOnly(List<SceneNode?> nodes, int index, string what, GameLog log)
    {
        if (nodes.Count == 0) return; // a model without this category
        index = StoredIndex.Pick(index, nodes.Count, what, log);
        for (int i = 0; i < nodes.Count; i++) Show(nodes[i], false);
        Show(nodes[index], true);
    }

    /// <summary>
    /// Steps the shown store entry by <paramref name="step"/>, wrapping round: hides the entry on show and the
    /// selected one, shows the new one. False for an empty list.
    /// </summary>
    public static bool Browse(List<BirdObjects> entries, ref int shown, int selected, int step)
    {
        int count = entries.Count;
        if (count == 0) return false;
        Show(entries[shown].BirdObject, false);
        shown = ((shown + step) % count + count) % count;
        Show(entries[selected].BirdObject, false);
        Show(entries[shown].BirdObject, true);
        return true;
    }
}

using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The balances shown on a store screen: while the screen is open its texts are among the wallet's balance texts,
/// so they show the balances at once and follow every purchase and meal.
/// </summary>
public sealed class StoreBalanceTexts : Behaviour
{
    public Text? Coins, Bones;

    protected override void OnEnable()
    {
        var wallet = CoinsManagerScript._instance;
        if (!wallet.IsAlive()) return;
        wallet.CoinTextObjects = With(wallet.CoinTextObjects, Coins);
        wallet.BoneTextObjects = With(wallet.BoneTextObjects, Bones);
        wallet.UpdateAllCoinText();
        wallet.UpdateAllBoneText();
    }

    protected override void OnDisable()
    {
        var wallet = CoinsManagerScript._instance;
        if (!wallet.IsAlive()) return;
        wallet.CoinTextObjects = Without(wallet.CoinTextObjects, Coins);
        wallet.BoneTextObjects = Without(wallet.BoneTextObjects, Bones);
    }

    static Text[] With(Text[] texts, Text? text) => text is null || Array.IndexOf(texts, text) >= 0 ? texts : [.. texts, text];

    static Text[] Without(Text[] texts, Text? text) => text is null || Array.IndexOf(texts, text) < 0 ? texts : Array.FindAll(texts, t => !ReferenceEquals(t, text));
}

using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.State;

/// <summary>
/// A text that shows the coin balance it is told through <see cref="CoinsManagerScript.CoinUpdate"/>, while it is
/// enabled. It starts with the wallet's balance when the scene has a wallet.
/// </summary>
public sealed class coinTextManager : Behaviour
{
    [NonSerialized] Text? _text;

    protected override void OnEnable()
    {
        _text = GetBehaviour<Text>();
        CoinsManagerScript.CoinUpdate += UpdateCoinText;
        var wallet = CoinsManagerScript._instance;
        if (wallet.IsAlive()) UpdateCoinText(wallet.GetCoin());
    }

    protected override void OnDisable() => CoinsManagerScript.CoinUpdate -= UpdateCoinText;

    public void UpdateCoinText(int coins)
    {
        if (_text.IsAlive()) _text.Content = coins.ToString(CultureInfo.InvariantCulture);
    }
}

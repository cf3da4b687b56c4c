using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;

namespace Kobble.Ads;

/// <summary>A named link of a text and the address it opens.</summary>
[Serializable]
public sealed class HyperLinkDetails
{
    public string hyperlinkName = "";
    public string hyperlinkURL = "";
}

/// <summary>Opens the address of a tapped link of the rich text on its own node.</summary>
public sealed class HrefManager : Behaviour
{
    public List<HyperLinkDetails> hyperLinkDetails = [];

    [NonSerialized] RichText? _text;
    static readonly Action<HrefManager, string> Tapped = static (h, name) => h.OnHrefClick(name);

    // Listening from enable to disable (not only from the first start) keeps the links working when the
    // panel holding the text is hidden and shown again.
    protected override void OnEnable()
    {
        _text = Node.GetBehaviour<RichText>();
        if (_text.IsAlive()) _text.LinkTapped.AddListener(this, Tapped);
    }

    protected override void OnDisable()
    {
        if (_text.IsAlive()) _text.LinkTapped.RemoveListener(this, Tapped);
        _text = null;
    }

    public void OnHrefClick(string name)
    {
        Runtime.Log.Info("Click on the " + name);
        for (int i = 0; i < hyperLinkDetails.Count; i++)
        {
            if (hyperLinkDetails[i].hyperlinkName != name) continue;
            ExternalAddress.Open(hyperLinkDetails[i].hyperlinkURL);
            return;
        }
    }
}

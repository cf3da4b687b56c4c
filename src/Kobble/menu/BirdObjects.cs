using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>
/// One entry of a store list: the model in the menu set, its name and attribute texts, and the price and
/// ownership state the store copies from the catalogue when it opens ("1": owned; anything else: locked).
/// </summary>
[Serializable]
public sealed class BirdObjects
{
    public string cash = "";
    public string state = "";
    public SceneNode? BirdObject;
    public string name = "";
    public string Attack1 = "", Jump1 = "", Run1 = "", Feed1 = "";

    public void setCashAndState(string cash, string state)
    {
        this.cash = cash;
        this.state = state;
    }

    public void StateOfObjSet(string state) => this.state = state;

    public string StateOfBird() => state;

    public string getCash() => cash;
}

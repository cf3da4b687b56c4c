using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Objectives;

/// <summary>
/// One quest's row: its text, "done / target", a bar that fills, a tick when finished, and the reward button
/// while the reward waits to be claimed. Claiming pays 50 coins or 2 bones, once.
/// </summary>
public sealed class LevelQuestTab : Behaviour
{
    public const int RewardCoins = 50, RewardBones = 2;

    /// <summary>Reward states kept under the quest key + "rd".</summary>
    public const int RewardNone = 0, RewardEarned = 1, RewardClaimed = 2;

    /// <summary>The quest's text.</summary>
    public new Text? Name;

    /// <summary>"done / target".</summary>
    public Text? Count;

    public SceneNode? Tick;
    public Image? Filler;

    /// <summary>The node with the claim button, shown while the reward waits.</summary>
    public SceneNode? Reward;

    /// <summary>The quest key of this row.</summary>
    public string temp = "";

    public void SetDetails(string text, bool done, int p, int target, string key)
    {
        if (Name.IsAlive()) Name.Content = text;
        if (Tick.IsAlive()) Tick.SetActive(done);
        ShowProgress(p, target);
        if (Runtime.Prefs.GetInt(RewardKey(key)) == RewardEarned) SetReward(true);
        temp = key;
    }

    /// <summary>The quest is finished: tick it, and earn its reward if it never was.</summary>
    public void CompleteFun(string key)
    {
        if (Tick.IsAlive()) Tick.SetActive(true);
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(RewardKey(key)) == RewardNone)
        {
            prefs.SetInt(RewardKey(key), RewardEarned);
            SetReward(true);
        }
        temp = key;
        if (Filler.IsAlive()) Filler.FillAmount = 1f;
    }

    public void SetDetailNew(bool done, int p, int target) => ShowProgress(p, target);

    /// <summary>The reward button: 2 bones or 50 coins, even odds, paid once.</summary>
    public void claimReward()
    {
        var prefs = Runtime.Prefs;
        string key = RewardKey(temp);
        if (prefs.GetInt(key) != RewardEarned)
        {
            SetReward(false);
            return;
        }
        var wallet = CoinsManagerScript._instance;
        if (!wallet.IsAlive())
        {
            // Without a wallet nothing could be paid: the reward stays waiting rather than being lost.
            Runtime.Log.Warning("Quest reward not paid: no wallet in this scene");
            return;
        }
        prefs.SetInt(key, RewardClaimed);
        SetReward(false);
        if (Runtime.Random.Range(0, 2) == 0) wallet.BoneValueChange(RewardBones);
        else wallet.CoinValueChange(RewardCoins);
    }

    static string RewardKey(string questKey) => questKey + "rd";

    void SetReward(bool shown)
    {
        if (Reward.IsAlive()) Reward.SetActive(shown);
    }

    void ShowProgress(int p, int target)
    {
        if (Filler.IsAlive()) Filler.FillAmount = target > 0 ? Math.Clamp((float)p / target, 0f, 1f) : 1f;
        if (Count.IsAlive()) Count.Content = p.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);
    }
}

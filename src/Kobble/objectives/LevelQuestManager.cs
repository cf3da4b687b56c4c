using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// A chapter's side quests and their panel. Markers on the chapter's things report a quest key; every quest with
/// that key counts one more, in the store, so progress carries over levels and runs. A finished quest ticks its row
/// and offers its reward once. Every few reports the pet's mood shows as a message.
/// </summary>
public sealed class LevelQuestManager : Behaviour
{
    /// <summary>Height of one row in canvas units; the container grows by this much per row.</summary>
    public const float RowHeight = 95f;

    /// <summary>The mood messages, by the number drawn when one is due.</summary>
    public static readonly string[] Moods = ["Nasty KOBBLE", "Crazy KOBBLE", "Happy KOBBLE"];

    /// <summary>The start of this chapter's quest keys: quest q keeps its progress under prefix + q.</summary>
    public string QuestStoreString = "";

    /// <summary>The quests; a quest's place in this array is its number in the store.</summary>
    public QuestTab[] LevelQuest = [];

    /// <summary>The row template (inactive); its parent is the list container, which grows with the rows.</summary>
    public SceneNode? QuestTabRowObject;

    /// <summary>Where the rows are made.</summary>
    public SceneNode? TabInstantiateTo;

    /// <summary>The rows made, in quest order.</summary>
    public List<LevelQuestTab> LQTList = [];

    /// <summary>Reports since the last mood message (restarted at the mood's number).</summary>
    public int count;

    /// <summary>Reports that bring the next mood message.</summary>
    public int MaxCount = 10;

    protected override void Start()
    {
        var container = QuestTabRowObject.OrNull()?.Parent;
        Runtime.Log.Info(container.IsAlive() ? container.Name : "(no quest rows)");
        var template = QuestTabRowObject.OrNull()?.GetBehaviour<LevelQuestTab>();
        var containerRect = container.OrNull()?.GetBehaviour<RectTransform>();
        var prefs = Runtime.Prefs;
        for (int q = 0; q < LevelQuest.Length; q++)
        {
            var quest = LevelQuest[q];
            if (quest is null) continue;
            LevelQuestTab? row = null;
            if (template)
            {
                var copy = QuestTabRowObject!.Instantiate(TabInstantiateTo);
                if (containerRect.IsAlive()) containerRect.SizeDelta = new Vector2(0f, containerRect.Size.Y + RowHeight);
                // Rows stack under each other in quest order.
                var rect = copy.GetBehaviour<RectTransform>();
                if (rect.IsAlive()) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, LQTList.Count * RowHeight);
                row = copy.GetBehaviour<LevelQuestTab>();
            }
            string key = PrefKeys.QuestProgress(QuestStoreString, q);
            int progress = prefs.GetInt(key);
            if (progress < quest.Count)
            {
                if (row.IsAlive()) row.SetDetails(quest.QuestDetails, false, progress, quest.Count, key);
            }
            else
            {
                quest.CompleteCheck = true;
                if (row.IsAlive())
                {
                    row.SetDetails(quest.QuestDetails, true, progress, quest.Count, key);
                    row.CompleteFun(key);
                }
            }
            if (!row.IsAlive()) continue;
            LQTList.Add(row!);
            row.Node.SetActive(true);
        }
    }

    /// <summary>A marker reported <paramref name="questKey"/>: the mood count moves on, and every open quest with that key counts one more.</summary>
    public void QuestReceiver(string questKey)
    {
        count++;
        if (count >= MaxCount)
        {
            // The drawn mood also restarts the count, so the next message comes MaxCount - count reports later.
            count = Runtime.Random.Range(0, Moods.Length);
            MaxCount = Runtime.Random.Range(6, 12);
            var messages = NotificationManager._instance;
            if (messages.IsAlive()) messages.StartRoutine(messages.GiveMessageToUserAfter(Moods[count]));
        }

        var prefs = Runtime.Prefs;
        for (int q = 0; q < LevelQuest.Length; q++)
        {
            var quest = LevelQuest[q];
            if (quest is null || quest.QuestID != questKey || quest.CompleteCheck) continue;
            string key = ProgressKey(q);
            int progress = prefs.GetInt(key);
            if (progress >= quest.Count)
            {
                // Finished in the store already (a report before the panel was built): it counts no further.
                quest.CompleteCheck = true;
                continue;
            }
            progress++;
            prefs.SetInt(key, progress);
            var row = RowOf(key);
            if (row.IsAlive()) row.SetDetailNew(false, progress, quest.Count);
            if (progress < quest.Count) continue;

            quest.CompleteCheck = true;
            var messages = NotificationManager._instance;
            if (messages.IsAlive()) messages.ActivateRewardPopup();
            if (row.IsAlive()) row.CompleteFun(key);
            if (messages.IsAlive()) messages.StartRoutine(messages.GiveNotificationAfter(quest.QuestDetails));
        }
    }

    [NonSerialized] string[] _progressKeys = [];
    [NonSerialized] string? _keysFor;

    /// <summary>Quest q's progress key, made once: a report (a coin, a touch) builds no string.</summary>
    string ProgressKey(int q)
    {
        if (_keysFor != QuestStoreString || _progressKeys.Length != LevelQuest.Length)
        {
            _progressKeys = new string[LevelQuest.Length];
            for (int i = 0; i < _progressKeys.Length; i++) _progressKeys[i] = PrefKeys.QuestProgress(QuestStoreString, i);
            _keysFor = QuestStoreString;
        }
        return _progressKeys[q];
    }

    LevelQuestTab? RowOf(string key)
    {
        for (int i = 0; i < LQTList.Count; i++)
            if (LQTList[i] && LQTList[i].temp == key) return LQTList[i];
        return null;
    }

    /// <summary>Game seconds a hit effect's copy lives.</summary>
    public const float HitEffectSeconds = 5f;

    /// <summary>A copy of one of the HUD's hit effects, shown at <paramref name="at"/>; nothing when the HUD has none.</summary>
    internal static void ShowHitEffect(Vector3 at)
    {
        var hud = ItemInteractManager.Instance;
        var effect = hud.OrNull()?.GetHitPoint();
        if (!effect.IsAlive()) return;
        effect.Position = at;
        effect.SetActive(true);
        effect.Scene.GetSystem<CopyStock>().RecycleAfter(effect, HitEffectSeconds);
    }
}

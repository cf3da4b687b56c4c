using Kobble.Objectives;
using Kobble.Platform.Nodes;

namespace Kobble.Scenes;

/// <summary>
/// One Park quest: its text, key and size, and which of the park's things count for it: the things named
/// <see cref="Thing"/> in the world's group <see cref="Group"/>, each reporting once a play in the way <see cref="How"/> says.
/// </summary>
public sealed record ParkQuest(string QuestID, string QuestDetails, int Count, QuestMarkerKind How, string Group, string Thing,
    string NameOfObject, int ItemPoint);

/// <summary>
/// The Park's side quests, in their stored order: a quest's place in <see cref="All"/> is its number under the
/// chapter's quest prefix, so add new quests at the end and never reorder them. Every quest is one the park's
/// pickups and furniture can fulfil with the pet's body; the bigger ones take more than one visit.
/// </summary>
public static class ParkQuests
{
    public static readonly ParkQuest[] All =
    [
        new("Coins", "Collect 40 coins", 40, QuestMarkerKind.Touch, "Coins", "Coin", "Coin", 2),
        new("Bones", "Dig up 8 bones", 8, QuestMarkerKind.Destroy, "Bones", "Bone", "Bone", 5),
        new("Lamps", "Visit 6 lamp posts", 6, QuestMarkerKind.Touch, "Furniture", "Lamp", "Lamp Post", 3),
        new("Benches", "Sniff 5 benches", 5, QuestMarkerKind.Touch, "Furniture", "Bench", "Bench", 3),
        new("Balls", "Chase 3 beach balls", 3, QuestMarkerKind.Touch, "Furniture", "BeachBall", "Beach Ball", 5),
        new("Bolts", "Catch 4 lightning bolts", 4, QuestMarkerKind.Destroy, "Flashes", "Flash", "Lightning", 10),
    ];

    /// <summary>The quest records of the quest manager.</summary>
    public static QuestTab[] Tabs()
    {
        var tabs = new QuestTab[All.Length];
        for (int i = 0; i < tabs.Length; i++)
            tabs[i] = new QuestTab { QuestID = All[i].QuestID, QuestDetails = All[i].QuestDetails, Count = All[i].Count };
        return tabs;
    }

    /// <summary>Marks the park's things under <paramref name="world"/> for their quests; returns how many were marked.</summary>
    public static int Mark(SceneNode world, LevelQuestManager manager)
    {
        int marked = 0;
        foreach (var quest in All)
        {
            var group = world.FindChild(quest.Group);
            if (group is null) continue;
            foreach (var thing in group.Children)
            {
                if (thing.Name != quest.Thing) continue;
                LevelQuestMarkers.Add(thing, quest.How, quest.QuestID, quest.NameOfObject, quest.ItemPoint, manager);
                marked++;
            }
        }
        return marked;
    }
}

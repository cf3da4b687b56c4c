using Kobble.Platform.Nodes;

namespace Kobble.Objectives;

/// <summary>How a quest's things report to their quest.</summary>
public enum QuestMarkerKind
{
    /// <summary>The pet's body (or whatever carries the marker's tag) touches the thing.</summary>
    Touch,
    /// <summary>The thing is destroyed in play: picked up, eaten, smashed.</summary>
    Destroy,
    /// <summary>The pet's head attack hits the thing.</summary>
    HeadAttack,
    /// <summary>The pet's head or tongue catches the thing.</summary>
    Lick,
}

/// <summary>Puts quest markers on a chapter's things.</summary>
public static class LevelQuestMarkers
{
    /// <summary>The tag of whatever does the thing in the way <paramref name="how"/> says: the pet's body, head attack or tongue.</summary>
    public static string TagOf(QuestMarkerKind how) => how switch
    {
        QuestMarkerKind.HeadAttack => Tags.DogHeadAttack,
        QuestMarkerKind.Lick => Tags.DogHead,
        _ => Tags.Player,
    };

    /// <summary>Marks <paramref name="thing"/> for quest <paramref name="questId"/>; the HUD scores it as <paramref name="nameOfObject"/>.</summary>
    public static Behaviour Add(SceneNode thing, QuestMarkerKind how, string questId, string nameOfObject, int points,
        LevelQuestManager manager, string touchTag = Tags.Player) => how switch
        {
            QuestMarkerKind.Touch => thing.AddBehaviour<LevelQuestTouchBehaviour>(m =>
            {
                m.QuestID = questId; m.NameOfObject = nameOfObject; m.ItemPoint = points; m.Tag = touchTag; m.LQMReference = manager;
            }),
            QuestMarkerKind.Destroy => thing.AddBehaviour<LevelQuestDestroyBehaviour>(m =>
            {
                m.QuestID = questId; m.NameOfObject = nameOfObject; m.ItemPoint = points; m.LQMReference = manager;
            }),
            _ => thing.AddBehaviour<LevelQuestBehaviour>(m =>
            {
                m.QuestID = questId; m.NameOfObject = nameOfObject; m.ItemPoint = points; m.LQMReference = manager;
                m.questType = how == QuestMarkerKind.Lick ? LevelQuestBehaviour.QuestType.DogHead : LevelQuestBehaviour.QuestType.DogHeadAttack;
            }),
        };
}

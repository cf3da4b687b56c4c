namespace Kobble.Objectives;

/// <summary>One side quest of a chapter: act on <see cref="Count"/> marked things whose markers carry <see cref="QuestID"/>.</summary>
[Serializable]
public sealed class QuestTab
{
    /// <summary>The quest's text in its row and in the message when it is done ("Collect 40 coins").</summary>
    public string QuestDetails = "";

    /// <summary>The key the quest's markers report.</summary>
    public string QuestID = "";

    /// <summary>Reports that finish the quest.</summary>
    public int Count = 1;

    /// <summary>Set while playing once the quest is done (or found done when the panel is built).</summary>
    public bool CompleteCheck;
}

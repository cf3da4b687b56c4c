using Kobble.Platform.Nodes;

namespace Kobble.Objectives;

/// <summary>One objective of a mission level: a group of objects and how many of them must be reached.</summary>
[Serializable]
public sealed class InteractionItems
{
    /// <summary>The objective's key; also the key of its HUD row.</summary>
    public string Name = "";

    /// <summary>The objective's text in its HUD row.</summary>
    public string TaskDetail = "";

    /// <summary>The tag the touching object (or the tongue's message) must carry for a report to count.</summary>
    public string DetectionTag = "";

    /// <summary>The objective's objects; empty slots are skipped.</summary>
    public SceneNode?[] InteractItems = [];

    /// <summary>Reports that complete the objective.</summary>
    public int TargetNumber = 1;

    public int count;
    public bool Complete;
}

/// <summary>
/// The first-play tutorial that a level's sequencer hands control to: it sits disabled on the sequencer's node, is
/// enabled when the tutorial is due, and calls <see cref="LevelObjectiveManager.StartLevelAfterTutorial"/> when it ends.
/// </summary>
public interface ILevelObjectiveTutorial { }

using System.Collections;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.World;

namespace Kobble.Scenes;

/// <summary>
/// Starts a timed level: a moment after the level begins its start card shows, and its button switches the
/// objects on and starts the clock.
/// </summary>
public sealed class TimedLevelStart : Behaviour
{
    public const float CardDelaySeconds = 4f;

    public ObjectiveObjectHandler? Handler;
    public SceneNode? Panel;

    protected override void Start() => StartRoutine(ShowCard());

    IEnumerator ShowCard()
    {
        yield return Wait.Realtime(CardDelaySeconds);
        if (Panel) Panel!.SetActive(true);
        var hud = ItemInteractManager.Instance;
        if (hud) hud!.DeActivateGameUI();
    }

    /// <summary>The card's start button.</summary>
    public void Begin()
    {
        if (Panel) Panel!.SetActive(false);
        var hud = ItemInteractManager.Instance;
        if (hud) hud!.ActivateGameUI();
        if (!Handler) return;
        Handler!.ObjectCallBackStart();
        Handler.StartCountdown();
    }
}

using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Rewards;

namespace Kobble.Pet;

/// <summary>The pet's little party when an objective is achieved: a short message and a burst of confetti.</summary>
public sealed class DogParticleHandler : Behaviour
{
    public const float PartySeconds = 1.2f;

    public SceneNode? PartyParticles;

    /// <summary>Called by the level's objective sequencer for each achieved objective.</summary>
    public void SpwanLevelObjectParticle()
    {
        var messages = NotificationManager._instance;
        if (messages.IsAlive()) messages.GiveLevelObjectiveToUserMini();
        if (!PartyParticles.IsAlive()) return;
        PartyParticles.SetActive(true);
        StartRoutine(EndParty());
    }

    IEnumerator EndParty()
    {
        yield return Wait.Realtime(PartySeconds);
        if (PartyParticles.IsAlive()) PartyParticles.SetActive(false);
    }
}

using System.Collections;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.World;

namespace Kobble.Pet;

/// <summary>
/// The pet's energy: drains one point a second of game time while the player plays, colours and fills the energy bar, shows hunger and
/// danger effects, points to food while hungry, and ends the level when it runs out unless the refill offer is taken.
/// </summary>
public sealed class DogHealthHandler : Behaviour
{
    public enum EnergyState { Out, Critical, Hungry, Healthy }

    /// <summary>Below this share of the maximum the pet is in danger.</summary>
    public const float CriticalShare = 0.2f;
    public const float RefillHealth = 150f;
    public const float HeartBeatVolume = 0.5f;
    public const float CollapseToLossSeconds = 2f;
    public const float GainEffectSeconds = 2f;

    public float MaxHealth = 100f;
    public float health = 100f;
    public float ParticleHealth = 50f;
    public SceneNode? HealthParticle;
    public SceneNode? StartDamageParticle;
    public SceneNode? DamageParticles;
    public Image? healthImage;
    public Color FullHealth = new(0.35f, 0.85f, 0.35f);
    public Color HalfHealth = new(1f, 0.75f, 0.2f);
    public Color AlmostDeadHealth = new(0.95f, 0.25f, 0.2f);
    public GameManagerScript? GMS;
    public SceneNode? HealthObj;
    public SceneNode? HealthRewardPopou;

    [NonSerialized] TimedRoutine? _check;

    protected override void Start() => StartCheck();

    void StartCheck()
    {
        if (_check is { IsRunning: true }) return;
        _check = StartRoutine(CheckHealth());
    }

    /// <summary>The state a check finds for an energy value.</summary>
    public static EnergyState StateOf(float health, float maxHealth, float hungryAt)
    {
        if (health <= 0f) return EnergyState.Out;
        if (health < CriticalShare * maxHealth) return EnergyState.Critical;
        if (health <= hungryAt) return EnergyState.Hungry;
        return EnergyState.Healthy;
    }

    public EnergyState State => StateOf(health, MaxHealth, ParticleHealth);

    /// <summary>
    /// Whether energy is being used now: only while the player plays the mission or free roam, not during the
    /// fly-in, the tutorial, the objective dialog or any other dialog of the level.
    /// </summary>
    public bool Draining => !GMS.IsAlive() || GMS.IsPlaying;

    IEnumerator CheckHealth()
    {
        while (true)
        {
            // a second of play in game time
            for (float played = 0f; played < 1f - 1e-4f;)
            {
                yield return null;
                if (Draining) played += Runtime.Time.DeltaTime;
            }
            var state = State;
            if (state == EnergyState.Out)
            {
                if (!GMS.IsAlive() || GMS.wincheck) ShowRefillOffer();
                UpdateBarFill();
                yield break;
            }
            switch (state)
            {
                case EnergyState.Critical:
                    SetBarColour(AlmostDeadHealth);
                    health -= 1f;
                    if (DamageParticles.IsAlive()) DamageParticles.SetActive(true);
                    var hud = ItemInteractManager.Instance;
                    if (hud.IsAlive()) hud.PlayHeartBeat(HeartBeatVolume);
                    break;
                case EnergyState.Hungry:
                    SetBarColour(HalfHealth);
                    health -= 1f;
                    SetActive(StartDamageParticle, true);
                    SetActive(DamageParticles, false);
                    SetActive(HealthObj, true);
                    break;
                default:
                    SetBarColour(FullHealth);
                    health -= 1f;
                    SetActive(StartDamageParticle, false);
                    SetActive(HealthObj, false);
                    break;
            }
            if (GMS.IsAlive()) GMS.ActivateFoodPointers(state != EnergyState.Healthy);
            UpdateBarFill();
        }
    }

    void ShowRefillOffer()
    {
        if (!HealthRewardPopou.IsAlive()) return;
        var offer = HealthRewardPopou.GetBehaviourInChildren<DogHealthReward>(includeInactive: true);
        if (offer.IsAlive()) offer.OOH = this;
        HealthRewardPopou.SetActive(true);
    }

    void SetBarColour(Color c)
    {
        if (healthImage.IsAlive()) healthImage.Color = c;
    }

    void UpdateBarFill()
    {
        if (healthImage.IsAlive()) healthImage.FillAmount = MaxHealth > 0f ? Math.Clamp(health / MaxHealth, 0f, 1f) : 0f;
    }

    static void SetActive(SceneNode? node, bool on)
    {
        if (node.IsAlive()) node.SetActive(on);
    }

    /// <summary>Eating and bones: energy up to the maximum, with a short glow.</summary>
    public void IncrementHealth(float val)
    {
        SetActive(HealthParticle, true);
        health = MathF.Min(MaxHealth, health + val);
        StartRoutine(HealthParticleOff());
    }

    IEnumerator HealthParticleOff()
    {
        SetActive(HealthParticle, true);
        yield return Wait.Seconds(GainEffectSeconds);
        SetActive(HealthParticle, false);
        var messages = NotificationManager._instance;
        if (messages.IsAlive()) messages.GiveMessageToUser("Power Up");
    }

    /// <summary>The refill video was watched: a bigger, full bar and the drain runs again.</summary>
    public void ResetRewardHealth()
    {
        SetActive(HealthRewardPopou, false);
        MaxHealth = RefillHealth;
        health = RefillHealth;
        UpdateBarFill();
        StartCheck();
    }

    /// <summary>The player declined the refill: the pet collapses and the level is lost shortly after.</summary>
    public void CancelReward()
    {
        SetActive(HealthRewardPopou, false);
        if (GMS.IsAlive()) GMS.ActivateFoodPointers(false);
        StartRoutine(PlayerOut());
    }

    IEnumerator PlayerOut()
    {
        var body = Node.GetBehaviour<DogCollisionDetectionScript>();
        if (body.IsAlive()) body.ActivateRagDoll();
        yield return Wait.Seconds(CollapseToLossSeconds);
        if (GMS.IsAlive()) GMS.GameLooseCallLooseDialogLowEnergy();
    }
}

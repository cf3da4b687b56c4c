using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kobble.Platform.Animation;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Rewards;
using Kobble.State;
using Kobble.World;

namespace Kobble.Pet;

/// <summary>
/// What the pet's body contacts mean, by the other object's tag: coins, bones, food, fire, boosts, interactive
/// objects, and hard knocks that throw it into its ragdoll. Owns the switch between the animated pet and the ragdoll.
/// </summary>
public sealed class DogCollisionDetectionScript : Behaviour
{
    public const float BurnSeconds = 6f;
    public const float RagdollSeconds = 4f;
    public const float HitParticleSeconds = 1.5f;
    public const float ControlsBackAfterParticleSeconds = 1f;
    public const float EatHealth = 30f;
    public const float BoneHealth = 15f;

    public SceneNode? FireObjectDog;
    public bool firecheck;
    public DogHealthHandler? DHHScript;
    public Rigidbody? RB;
    public float MaxHitSpeed = 1f;
    public SceneNode? HitParticles;
    public SceneNode? FeedButton;
    public SceneNode? interactionButton;

    /// <summary>The pet's head trigger; lets go of what the tongue holds after a hard hit.</summary>
    public HeadObjectTriggerScript? HOTS;

    public bool interactionCheck;
    public SceneNode? interactionObject;
    public Vector3 defaultPosition;
    public SceneNode? defaultBody;
    public Animator? Anim;
    public Rigidbody? DogRB;
    public DogAnimationHandler? DAH;
    public CapsuleCollider? DogCap;
    public List<Collider> BoneColliders = [];
    public List<Rigidbody> BoneRigidbody = [];

    [NonSerialized] RagdollRig? _rig;

    protected override void Start()
    {
        RB = Node.GetBehaviour<Rigidbody>();
        _rig = Node.GetBehaviourInChildren<RagdollRig>(includeInactive: true);
        RagdollActivate(false);
    }

    // ---------------------------------------------------------------- ragdoll

    /// <summary>The pet lies limp in its ragdoll (a hard hit, a blast, no energy left): it is not the player's to steer.</summary>
    public bool IsLimp { get; private set; }

    /// <summary>Limp (true): the bones fall under gravity and the animated body stands aside; false: animated again.</summary>
    public void RagdollActivate(bool Active)
    {
        IsLimp = Active;
        // The rig switches the bones: it joins them while they hang limp and hands their pose back to the animation after.
        if (_rig.IsAlive())
        {
            if (Active) _rig.GoLimp();
            else _rig.Animate();
        }
        else RagdollBones.Switch(BoneColliders, BoneRigidbody, Active);
        if (Anim.IsAlive()) Anim.Enabled = !Active;
        if (DogCap.IsAlive()) DogCap.Enabled = !Active;
        if (DogRB.IsAlive())
        {
            DogRB.IsKinematic = Active;
            DogRB.DetectCollisions = !Active;
        }
    }

    /// <summary>The collapse when energy runs out; the pet stays down.</summary>
    public void ActivateRagDoll()
    {
        Notify(big: true, "Energy Out");
        RagdollActivate(true);
        PlayHitSound();
    }

    /// <summary>The hard-hit reaction without the speed test (a caught object, a thrown thing).</summary>
    public void ActivateRagDollFromOtherScript() => HardHit();

    /// <summary>Thrown by an explosion; the pet also catches fire.</summary>
    public void ActivateRagDollFireFromOtherScript()
    {
        Notify(big: true, "Explosion");
        RagdollActivate(true);
        if (DogCap.IsAlive())
        {
            DogCap.IsTrigger = false;
            DogCap.Enabled = true;
        }
        if (DogRB.IsAlive())
        {
            DogRB.IsKinematic = false;
            DogRB.AddExplosionForce(500f, Node.Forward, 200f, 5f, ForceMode.Acceleration);
        }
        if (HitParticles.IsAlive()) HitParticles.SetActive(true);
        StartRoutine(DeActivateRagDoll());
        StartRoutine(DeactivateHitParticle());
        PlayHitSound();
        firecheck = true;
        if (FireObjectDog.IsAlive()) FireObjectDog.SetActive(true);
        StartRoutine(FireActivate());
    }

    void HardHit()
    {
        Notify(big: true, "Hit Hard");
        RagdollActivate(true);
        if (HitParticles.IsAlive()) HitParticles.SetActive(true);
        StartRoutine(DeActivateRagDoll());
        StartRoutine(DeactivateHitParticle());
        PlayHitSound();
    }

    IEnumerator DeActivateRagDoll()
    {
        yield return Wait.Seconds(RagdollSeconds);
        RagdollActivate(false);
        if (defaultBody.IsAlive())
        {
            defaultBody.LocalPosition = defaultPosition;
            defaultBody.Rotation = Quaternion.Identity;
        }
    }

    IEnumerator DeactivateHitParticle()
    {
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.DeActivateGameUI();
        yield return Wait.Seconds(HitParticleSeconds);
        if (HitParticles.IsAlive()) HitParticles.SetActive(false);
        yield return Wait.Seconds(ControlsBackAfterParticleSeconds);
        hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.ActivateGameUI();
    }

    IEnumerator FireActivate()
    {
        yield return Wait.Seconds(BurnSeconds);
        firecheck = false;
        if (FireObjectDog.IsAlive()) FireObjectDog.SetActive(false);
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Node;
        if (other.CompareTag(Tags.InteractableObjects) && !interactionCheck)
        {
            interactionCheck = true;
            if (interactionButton.IsAlive()) interactionButton.SetActive(true);
            interactionObject = other;
        }

        switch (other.Tag)
        {
            case Tags.PickObjectsFire:
                if (firecheck) break;
                firecheck = true;
                if (FireObjectDog.IsAlive()) FireObjectDog.SetActive(true);
                StartRoutine(FireActivate());
                break;
            case Tags.ObjectHitBack:
                // The body's speed is read after the physics step has resolved the contact, when a pet that ran
                // into a wall has already stopped; the speed the two met at tells how hard the hit was.
                float speed = MathF.Max(RB.IsAlive() ? RB.Velocity.Length() : 0f, collision.RelativeVelocity.Length());
                if (speed <= MaxHitSpeed) break;
                Runtime.Log.Info($"{other.Tag} {speed}");
                HardHit();
                if (HOTS.IsAlive()) HOTS.DeactivateTongueFromOtherObjects();
                break;
            case Tags.Coin:
                PickCoin(collision);
                break;
            case Tags.Flash:
                if (!other.ActiveInHierarchy) break;
                var boost = GetBehaviour<FastPowerupPetHandler>();
                if (boost.IsAlive()) boost.ActivateBoost();
                Notify(big: false, "CRAZY");
                other.SetActive(false);
                other.Destroy();
                break;
            case Tags.Food:
                if (FeedButton.IsAlive()) FeedButton.SetActive(true);
                break;
            case Tags.Bone:
                if (!other.ActiveInHierarchy) break;
                var hud = ItemInteractManager.Instance;
                if (hud.IsAlive()) hud.PlayBoneSound();
                if (DHHScript.IsAlive()) DHHScript.IncrementHealth(BoneHealth);
                Notify(big: false, "Bone Power");
                other.SetActive(false);
                other.Destroy();
                var wallet = CoinsManagerScript._instance;
                if (wallet.IsAlive()) wallet.BoneValueChange(1);
                break;
            case Tags.PowerUpSpeed:
                Notify(big: false, "Power Up");
                break;
        }
    }

    void PickCoin(Collision collision)
    {
        var coin = collision.Node;
        var box = collision.Collider as BoxCollider ?? coin.GetBehaviour<BoxCollider>();
        if (box.IsAlive() && !box.Enabled) return; // already picked up by another of the pet's colliders
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayCoinSound();
        coin.Destroy(3f);
        if (coin.ChildCount > 1) coin.GetChild(1).SetActive(true);
        StartRoutine(CoinAnimationHandler(coin));
        if (box.IsAlive()) box.Enabled = false;
        var body = coin.GetBehaviour<Rigidbody>();
        if (body.IsAlive()) body.IsKinematic = true;
        var wallet = CoinsManagerScript._instance;
        if (wallet.IsAlive()) wallet.CoinValueChange(1);
    }

    /// <summary>The picked coin flies up over the pet and shrinks; its sparkle shows again a second later.</summary>
    IEnumerator CoinAnimationHandler(SceneNode coin)
    {
        Tween.Move(coin, Node.Position + new Vector3(0f, 2f, 0f), 0.6f);
        Tween.Scale(coin, new Vector3(0.2f), 0.5f);
        yield return Wait.Seconds(1f);
        if (coin && coin.ChildCount > 1) coin.GetChild(1).SetActive(true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var other = collision.Node;
        if (other.CompareTag(Tags.Food))
        {
            if (FeedButton.IsAlive()) FeedButton.SetActive(false);
        }
        else if (other.CompareTag(Tags.InteractableObjects) && interactionCheck)
        {
            interactionCheck = false;
            if (interactionButton.IsAlive()) interactionButton.SetActive(false);
        }
    }

    // ---------------------------------------------------------------- buttons

    protected override void Update()
    {
        if (Runtime.Time.TimeScale <= 0f) return; // the world stands still: the pet takes no input
        // A button press counts only while its on-screen button is offered, so a key held down elsewhere
        // neither feeds the pet nor starts a machine it has walked away from.
        if (Runtime.Input.GetButtonDown(Controls.FeedButton) && Offered(FeedButton))
        {
            FeedButton.SetActive(false);
            if (DAH.IsAlive()) DAH.setallFeedOn();
            if (DHHScript.IsAlive()) DHHScript.IncrementHealth(EatHealth);
            Notify(big: false, "Bone Power");
        }
        if (Runtime.Input.GetButtonDown(Controls.InteractionButt) && Offered(interactionButton))
        {
            interactionButton.SetActive(false);
            if (interactionObject.IsAlive()) interactionObject.SendMessage(nameof(DogObjectInteractionScript.ButtonInteraction));
            if (Anim.IsAlive()) Anim.SetBool(DogAnimationHandler.InteractParam, true);
        }
    }

    static bool Offered([NotNullWhen(true)] SceneNode? button) => button.IsAlive() && button.ActiveInHierarchy;

    // ---------------------------------------------------------------- helpers

    static void PlayHitSound()
    {
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayDogHit();
    }

    static void Notify(bool big, string text)
    {
        var messages = NotificationManager._instance;
        if (!messages.IsAlive()) return;
        if (big) messages.GiveMessageToUser(text);
        else messages.GiveMessageToUserMini(text);
    }
}

/// <summary>The bone switch for a model without a <see cref="RagdollRig"/>: the rig does this itself.</summary>
static class RagdollBones
{
    public static void Switch(List<Collider> colliders, List<Rigidbody> bodies, bool limp)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i]) colliders[i].Enabled = limp;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bone = bodies[i];
            if (!bone) continue;
            bone.DetectCollisions = limp;
            bone.IsKinematic = !limp;
            bone.UseGravity = limp;
        }
    }
}

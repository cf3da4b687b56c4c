using System.Collections;
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>
/// A machine the pet starts with the interaction button (its node is tagged "Interactable Objects"). Idle, its
/// spinning part turns slowly; started, it crackles, screams, winds up to full speed over 2 s of real time and
/// flashes its materials every 0.3 s for the rest of the level. Spins are per frame, so they follow the frame rate.
/// </summary>
public sealed class DogObjectInteractionScript : Behaviour
{
    public const float FlashSeconds = 0.3f;

    /// <summary>True until the machine is started (the idle spin).</summary>
    public bool SwitchOn = true;

    /// <summary>Idle spin, degrees per frame about the vertical axis.</summary>
    public float speed;

    /// <summary>Full spin after starting, degrees per frame.</summary>
    public float AfterInteractionSpeed;

    /// <summary>The current spin after starting, degrees per frame.</summary>
    public float temp;

    /// <summary>The flashing materials, shown in turn.</summary>
    public List<Material> ChangeMaterial = [];

    /// <summary>Seconds since the last material change.</summary>
    public float timer;

    public int materialcount;

    /// <summary>The spinning part.</summary>
    public SceneNode? InteractObject;

    /// <summary>The renderer whose material flashes.</summary>
    public MeshRenderer? MS;

    /// <summary>Shown when the machine starts.</summary>
    public List<SceneNode> ActivateObjects = [];

    /// <summary>Hidden when the machine starts.</summary>
    public List<SceneNode> DeactivateObjects = [];

    /// <summary>The audio source of the own node, taken on start.</summary>
    [NonSerialized] public AudioSource? AS;

    /// <summary>Played when the machine starts.</summary>
    public AudioClip? ElectricBox;

    /// <summary>Played a second after <see cref="ElectricBox"/>.</summary>
    public AudioClip? Scream;

    protected override void Start()
    {
        materialcount = 0;
        AS = GetBehaviour<AudioSource>();
    }

    protected override void Update()
    {
        if (SwitchOn)
        {
            Spin(speed);
            return;
        }
        Spin(temp);
        timer += Runtime.Time.DeltaTime;
        if (timer <= FlashSeconds) return;
        timer = 0f;
        if (ChangeMaterial.Count == 0) return;
        materialcount++;
        if (materialcount >= ChangeMaterial.Count) materialcount = 0;
        if (MS.IsAlive()) MS.Material = ChangeMaterial[materialcount];
    }

    /// <summary>The spinning part's yaw grows by <paramref name="degrees"/>; its tilt stays.</summary>
    void Spin(float degrees)
    {
        if (!InteractObject.IsAlive() || degrees == 0f) return;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
        InteractObject.Rotation = Quaternion.Normalize(yaw * InteractObject.Rotation);
    }

    /// <summary>Starts the machine; the pet's interaction button calls it.</summary>
    public void ButtonInteraction()
    {
        Runtime.Log.Error("Activated");
        StartRoutine(WindUp());
    }

    IEnumerator WindUp()
    {
        yield return Wait.Realtime(0.5f);
        var box = GetBehaviour<BoxCollider>();
        if (box.IsAlive()) box.Enabled = false;
        SetAll(ActivateObjects, true);
        SetAll(DeactivateObjects, false);
        SwitchOn = false;
        temp = 0.25f * AfterInteractionSpeed;
        Play(ElectricBox);
        yield return Wait.Realtime(0.5f);
        temp = AfterInteractionSpeed / 3f;
        yield return Wait.Realtime(0.5f);
        temp = 0.5f * AfterInteractionSpeed;
        Play(Scream);
        yield return Wait.Realtime(0.5f);
        temp = AfterInteractionSpeed;
    }

    void Play(AudioClip? clip)
    {
        if (AS.IsAlive() && clip is not null) AS.PlayOneShot(clip);
    }

    static void SetAll(List<SceneNode> nodes, bool active)
    {
        for (int n = 0; n < nodes.Count; n++)
            if (nodes[n]) nodes[n].SetActive(active);
    }
}

using System.Numerics;
using Kobble.Level;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Pet;

/// <summary>
/// The Park in free roam with the starter pet at the gate, facing north along the avenue with nothing in its way:
/// tests put things in front of it and walk it into them with the joystick.
/// </summary>
sealed class ParkPetFixture
{
    public readonly GameRuntime Runtime;
    public readonly SceneNode Pet;
    public readonly DogCollisionDetectionScript Body;
    public readonly DogHealthHandler Energy;
    public readonly GameManagerScript Controller;

    public readonly RecordingAudioBackend Audio = new();

    public ParkPetFixture(Action<PreferenceStore>? prefs = null)
    {
        Runtime = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 5);
        prefs?.Invoke(Runtime.Prefs);
        Runtime.GetService<AudioOutput>().Backend = Audio;
        Runtime.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        Runtime.LoadScene(2);
        Runtime.RunFrames(10);
        Pet = Scene.FindWithTag("Player")!;
        Body = Pet.GetBehaviour<DogCollisionDetectionScript>()!;
        Energy = Pet.GetBehaviour<DogHealthHandler>()!;
        Controller = Scene.FindBehaviour<GameManagerScript>()!;
    }

    public Scene Scene => Runtime.ActiveScene!;
    public Rigidbody PetBody => Pet.GetBehaviour<Rigidbody>()!;
    public Animator Animator => Pet.GetBehaviour<Animator>()!;
    public int Coins => CoinsManagerScript._instance!.GetCoin();
    public int Bones => CoinsManagerScript._instance!.GetBone();
    public bool ControlsShown => ItemInteractManager.Instance!.GameUI[0].ActiveSelf;

    /// <summary>A node <paramref name="ahead"/> metres in front of the pet, at ground level.</summary>
    public SceneNode Ahead(string name, float ahead)
    {
        var n = Scene.CreateNode(name);
        n.Position = Pet.Position + new Vector3(0, 0, ahead);
        return n;
    }

    /// <summary>A plain static block tagged <paramref name="tag"/> in the pet's way.</summary>
    public SceneNode Block(string tag, float ahead = 1.5f)
    {
        var n = Ahead("Block " + tag, ahead);
        n.Tag = tag;
        n.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(1.2f, 1f, 0.4f); b.Center = new Vector3(0, 0.5f, 0); });
        return n;
    }

    /// <summary>Pushes the joystick forward (sprinting with "Jump" held) until the condition holds.</summary>
    public void WalkUntil(Func<bool> reached, string what, float push = 0.5f, bool sprint = false, int maxFrames = 240)
    {
        var input = Runtime.Input;
        input.SetAxis(Controls.VerticleMove, push);
        if (sprint) input.Hold(Controls.Jump);
        try { Runtime.RunUntil(reached, maxFrames, what); }
        finally
        {
            input.SetAxis(Controls.VerticleMove, 0f);
            input.Release(Controls.Jump);
        }
    }

    /// <summary>A click in the middle of a widget.</summary>
    public void Click(SceneNode widget)
    {
        Runtime.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        Runtime.RunFrames(2);
    }

    public void Press(string control)
    {
        Runtime.Input.Press(control);
        Runtime.RunFrames(2);
    }

    /// <summary>The texts of the messages on screen now.</summary>
    public List<string> Messages()
    {
        var list = new List<string>();
        var manager = NotificationManager._instance!.Node;
        foreach (var child in manager.Children)
            if (child.ActiveSelf && child.GetBehaviour<NotificationHandlerUIObject>() is { } m && m.TabText is { } t) list.Add(t.Content);
        return list;
    }

    /// <summary>Waits for the next energy check, so a test can set the energy a whole second before the one after.</summary>
    public void AfterACheck()
    {
        float before = Energy.health;
        Runtime.RunUntil(() => Energy.health != before, 70, "an energy check");
    }

    public bool IsLimp => PetBody.IsKinematic && !Pet.GetBehaviour<CapsuleCollider>()!.Enabled && !Animator.Enabled;
}

/// <summary>Notes the named messages an object receives.</summary>
public sealed class MessageProbe : Behaviour
{
    public int Interactions;
    public void ButtonInteraction() => Interactions++;
}

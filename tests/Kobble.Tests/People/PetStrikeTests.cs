using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.People;

/// <summary>In a chapter scene, through the controls: the head attack knocks a person over, the tongue catches one.</summary>
public class PetStrikeTests
{
    public static TheoryData<string> Buttons => [Controls.Attack, Controls.Toungue];

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_pet_knocks_over_or_catches_the_visitor_in_the_owners_house(string button)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.OwnersHouse);
        rt.RunFrames(30);
        var person = rt.ActiveScene!.FindBehaviours<AgentBehaviourScript>().First(p => p.Node.Name.Contains("Visitor"));
        var pet = rt.ActiveScene.FindWithTag("Player")!;
        // the pet a step south of the visitor, facing her
        var at = person.Node.Position + new Vector3(0, 0, -0.9f);
        pet.Position = at;
        pet.Rotation = Quaternion.Identity;
        pet.GetBehaviour<Rigidbody>()!.Position = at;
        rt.RunFrames(5);
        Assert.True(person.TongueCheck && person.HitCheck);

        rt.Input.Press(button);
        rt.RunUntil(() => person.Ragdoll().State == RagdollState.Ragdolled, 60, "the visitor goes limp");
        double down = rt.Time.Time;
        if (button == Controls.Attack) Assert.False(person.HitCheck, "knocked over");
        else
        {
            Assert.False(person.TongueCheck, "caught");
            // she hangs on the tongue until the pet lets go
            rt.RunFrames(60 * 4);
            Assert.Equal(RagdollState.Ragdolled, person.Ragdoll().State);
            rt.Input.Press(Controls.Toungue);
            down = rt.Time.Time;
        }
        rt.RunUntil(() => person.TongueCheck && person.HitCheck, 60 * 8, "the visitor may get up");
        double up = rt.Time.Time - down;
        if (button == Controls.Attack) Assert.InRange(up, AgentBehaviourScript.HitSeconds - 0.1, AgentBehaviourScript.HitSeconds + 0.1);
        else Assert.InRange(up, 1.0, 3.1); // the head reports holding for 1 s after the release, checked every 2 s
    }
}

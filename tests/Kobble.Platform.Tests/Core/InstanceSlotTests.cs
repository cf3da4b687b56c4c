/*
 * Checks InstanceSlot, which keeps one current behaviour of a type for the current runtime.
 * Manager claims the slot in Awake and releases it in OnDestroy, so creating and destroying nodes
 * is all the tests need to do. A claim on a taken slot and a release by a non-holder both leave
 * the holder in place.
 */
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tests.Core;

public class InstanceSlotTests
{
    sealed class Manager : Behaviour
    {
        protected internal override void Awake() => InstanceSlot<Manager>.Claim(this);
        protected internal override void OnDestroy() => InstanceSlot<Manager>.Release(this);
    }

    [Fact]
    public void The_first_one_created_holds_the_slot_until_it_is_destroyed()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        Assert.Null(InstanceSlot<Manager>.Current);

        var first = scene.CreateNode("First").AddBehaviour<Manager>();
        var second = scene.CreateNode("Second").AddBehaviour<Manager>();
        Assert.Same(first, InstanceSlot<Manager>.Current);

        second.Node.Destroy();
        // Destroy waits for the end of a frame, so OnDestroy, and with it the release, happens in
        // this step.
        rt.Step(1f / 60f);
        Assert.Same(first, InstanceSlot<Manager>.Current); // a later one leaving does not clear the live one

        first.Node.Destroy();
        rt.Step(1f / 60f);
        Assert.Null(InstanceSlot<Manager>.Current);

        var next = scene.CreateNode("Next").AddBehaviour<Manager>();
        Assert.Same(next, InstanceSlot<Manager>.Current);
    }

    [Fact]
    public void Each_runtime_has_its_own_slot_and_none_reads_as_null()
    {
        var a = Fixture.Runtime();
        var inA = a.CreateScene(0).CreateNode("A").AddBehaviour<Manager>();
        var b = Fixture.Runtime();
        Assert.Null(InstanceSlot<Manager>.Current); // b is current and has none yet
        var inB = b.CreateScene(0).CreateNode("B").AddBehaviour<Manager>();
        Assert.Same(inB, InstanceSlot<Manager>.Current);
        // Stepping a runtime makes it the current one, and it stays so after the step returns.
        a.Step(1f / 60f);
        Assert.Same(inA, InstanceSlot<Manager>.Current);

        // Starts as non-null so that the null at the end must have been written by the thread,
        // which has no current runtime of its own. Join makes sure that has happened before it is
        // read.
        Manager? seen = inA;
        var thread = new Thread(() => seen = InstanceSlot<Manager>.Current);
        thread.Start();
        thread.Join();
        Assert.Null(seen);
    }
}

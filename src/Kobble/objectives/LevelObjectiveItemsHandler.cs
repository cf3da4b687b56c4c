using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Objectives;

/// <summary>
/// Added to each object of a mission objective when the objectives start: reports the object once to its
/// sequencer when something with the right tag touches it, enters it, or is let go on it by the pet's tongue.
/// </summary>
public sealed class LevelObjectiveItemsHandler : Behaviour
{
    /// <summary>False once the object has reported.</summary>
    public bool checkAll = true;
    public string ObjectName = "";
    public string tagCheck = "";
    public LevelObjectiveManager? OOHReference;

    public void ObjectSetter(LevelObjectiveManager receiver, string objectiveKey, string tag)
    {
        OOHReference = receiver;
        ObjectName = objectiveKey;
        tagCheck = tag;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == tagCheck) Report();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == tagCheck) Report();
    }

    /// <summary>The pet's head let go of this object (a named message with the head's tag).</summary>
    public void AttackAfterTongue(string text)
    {
        if (text == tagCheck) Report();
    }

    void Report()
    {
        if (!checkAll || !OOHReference.IsAlive()) return;
        OOHReference.LevelObjectiveHebahourCallBack(ObjectName);
        DeactivatePointer();
        checkAll = false;
    }

    /// <summary>Hides this object's pointer.</summary>
    public void DeactivatePointer()
    {
        var marker = TargetPointers.Last(Node);
        if (marker.IsAlive()) marker.ActivateIndicators(false);
    }
}

using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Objectives;

/// <summary>
/// Added to each object of a timed objective when it starts: reports the object once to its handler when
/// something with the right tag touches it, enters it, or is let go on it by the pet's tongue.
/// </summary>
public sealed class LevelObjectiveBehaviour : Behaviour
{
    /// <summary>False once the object has reported.</summary>
    public bool checkAll = true;
    public string tagCheck = "";
    public ObjectiveObjectHandler? OOHReference;

    public void ObjectSetter(ObjectiveObjectHandler receiver, string tag)
    {
        OOHReference = receiver;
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

    public void AttackAfterTongue(string text)
    {
        if (text == tagCheck) Report();
    }

    void Report()
    {
        if (!checkAll || !OOHReference.IsAlive()) return;
        OOHReference.LevelObjectiveHebahourCallBack();
        checkAll = false;
    }
}

using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Objectives;

/// <summary>
/// One object of a quest group: when something tagged <see cref="tagCheck"/> touches it, it shows a hit effect
/// and counts once towards its group's <see cref="ObjectCompleteBehaviour"/>, which scores the whole group.
/// </summary>
public sealed class LevelQuestTagBehaviour : Behaviour
{
    public string tagCheck = "";
    public LevelQuestManager? LQMReference;
    public ObjectCompleteBehaviour? OCB;

    /// <summary>Off where another marker on the object already shows the hit.</summary>
    public bool HitEffect = true;

    /// <summary>False once the object has counted.</summary>
    public bool checkAll = true;

    protected override void OnTriggerEnter(Collider other) => Touched(other.Node);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Node);

    void Touched(SceneNode other)
    {
        if (!checkAll || !LQMReference || !other.CompareTag(tagCheck)) return;
        if (HitEffect) LevelQuestManager.ShowHitEffect(other.Position);
        checkAll = false;
        if (OCB.IsAlive()) OCB.CheckIfComplete();
    }
}

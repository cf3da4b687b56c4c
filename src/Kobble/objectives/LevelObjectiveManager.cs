using System.Collections;
using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Time;
using Kobble.State;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// Runs one mission level. It places the chosen pet at the level's start, runs the tutorial on the very first
/// play, announces the objective text, and once the player starts the objectives turns every objective object
/// into a reporting target with a screen pointer, gives each objective a HUD row, and counts reports until every
/// objective is complete, when the level is won. Objectives run side by side and may complete in any order.
/// </summary>
public sealed class LevelObjectiveManager : Behaviour
{
    public const float TutorialDelaySeconds = 6f;
    public const float FirstPlayDelaySeconds = 1f, LaterPlayDelaySeconds = 4f;
    public const float DialogStepSeconds = 1f;

    /// <summary>The message the pet's particle behaviour plays its objective-complete effect on.</summary>
    public const string ObjectiveEffectMessage = nameof(OwnerObjectiveReaction.SpwanLevelObjectParticle);

    public GameManagerScript? GMS;
    public string ObjectiveDetail = "";
    public InteractionItems[] Items = [];

    /// <summary>Window pixels added to every on-screen object pointer (y down).</summary>
    public Vector3 ObjectOffset;

    public SceneNode? PlayerDogPoint;
    public SceneNode? TimeCoin;
    public SceneNode? OnScreenTargetIndecators, OffScreenTargetIndecators;
    public SceneNode? parentOfIndicators;

    public SceneNode? tempTran;
    public LevelObjectiveItemsHandler? temp;
    public FoodIndecatorsScript? temppp;

    protected override void Start()
    {
        if (GMS.IsAlive()) tempTran = GMS.GetPlayerDogSelected();
        if (tempTran.IsAlive())
        {
            if (PlayerDogPoint.IsAlive())
            {
                tempTran.Position = PlayerDogPoint.Position;
                tempTran.Rotation = PlayerDogPoint.Rotation;
            }
            tempTran.SetActive(true);
        }
        PrepareObjectives();
        StartRoutine(Runtime.Prefs.GetInt(PrefKeys.DogPlayerFirstPay) != 0 ? MissionSequence() : TutorialSequence());
    }

    /// <summary>The HUD rows and the screen pointers the objectives get when they start, made now.</summary>
    void PrepareObjectives()
    {
        int pointers = 0, mostTarget = 0;
        for (int i = 0; i < Items.Length; i++)
        {
            foreach (var node in Items[i].InteractItems) if (node.IsAlive()) pointers++;
            mostTarget = Math.Max(mostTarget, Items[i].TargetNumber);
        }
        if (GMS.IsAlive()) GMS.PrepareObjectiveRows(Items.Length, mostTarget);
        TargetPointers.Prepare(Scene, OnScreenTargetIndecators, OffScreenTargetIndecators, parentOfIndicators, pointers);
    }

    IEnumerator TutorialSequence()
    {
        yield return Wait.Realtime(TutorialDelaySeconds);
        // A level without a tutorial goes straight on to its mission.
        if (Node.GetBehaviour<ILevelObjectiveTutorial>() is not Behaviour tutorial || !tutorial)
        {
            StartLevelAfterTutorial();
            yield break;
        }
        tutorial.Enabled = true;
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.DeActivateGameUI();
    }

    /// <summary>The tutorial has ended.</summary>
    public void StartLevelAfterTutorial() => StartRoutine(MissionSequence());

    IEnumerator MissionSequence()
    {
        if (Runtime.Prefs.GetInt(PrefKeys.DogPlayerFirstPay) != 0)
        {
            yield return Wait.Realtime(LaterPlayDelaySeconds);
        }
        else
        {
            Runtime.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            yield return Wait.Realtime(FirstPlayDelaySeconds);
        }
        if (GMS.IsAlive()) GMS.SetLevelObjectiveDialogs(ObjectiveDetail);
        yield return Wait.Realtime(DialogStepSeconds);
        if (GMS.IsAlive()) GMS.ActivateObjectiveDialog(ObjectiveDetail, this);
        yield return Wait.Realtime(DialogStepSeconds);
    }

    /// <summary>The player pressed start in the objective dialog: the objectives begin.</summary>
    public void ObjectCallBackStart()
    {
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive())
        {
            hud.ActivateGameUI();
            hud.ActivateLevelDilaog();
        }
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            for (int j = 0; j < item.InteractItems.Length; j++)
            {
                var node = item.InteractItems[j];
                if (!node.IsAlive()) continue;
                temp = node.AddBehaviour<LevelObjectiveItemsHandler>(h =>
                {
                    h.ObjectName = item.Name;
                    h.tagCheck = item.DetectionTag;
                    h.OOHReference = this;
                });
            }
            if (GMS.IsAlive()) GMS.UILevelObjectSpawn(item.Name, item.TaskDetail, item.TargetNumber);
            CreateTargetPointers(item.InteractItems);
        }
        SwitchOffTimeCoin(TimeCoin);
    }

    /// <summary>The objective dialog was cancelled: nothing starts.</summary>
    public void ObjectCallBackCancel() { }

    public void CreateTargetPointers(SceneNode?[] nodes)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (!node.IsAlive()) continue;
            temppp = TargetPointers.Create(node!, OnScreenTargetIndecators, OffScreenTargetIndecators, parentOfIndicators, tempTran, ObjectOffset);
        }
    }

    /// <summary>An objective object reported (once per object). Every objective with that key counts it.</summary>
    public void LevelObjectiveHebahourCallBack(string key)
    {
        int complete = 0;
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            if (item.Name == key && !item.Complete)
            {
                item.count++;
                if (item.count >= item.TargetNumber)
                {
                    item.Complete = true;
                    if (tempTran.IsAlive()) tempTran.SendMessage(ObjectiveEffectMessage);
                    for (int j = 0; j < item.InteractItems.Length; j++)
                    {
                        var marker = TargetPointers.Last(item.InteractItems[j]);
                        if (marker.IsAlive()) marker.ActivateIndicators(false);
                    }
                }
                if (GMS.IsAlive()) GMS.UILevelObjectChangeRowValue(key, item.count);
            }
            if (item.Complete) complete++;
        }
        if (complete >= Items.Length && GMS.IsAlive()) GMS.GameWinCall();
    }

    /// <summary>The time pick-up stops being a pick-up once the objectives run.</summary>
    internal static void SwitchOffTimeCoin(SceneNode? timeCoin)
    {
        if (!timeCoin.IsAlive()) return;
        var collider = timeCoin.GetBehaviour<Collider>();
        if (collider.IsAlive()) collider.Enabled = false;
        var mesh = timeCoin.GetBehaviour<MeshRenderer>();
        if (mesh.IsAlive()) mesh.Enabled = false;
    }
}

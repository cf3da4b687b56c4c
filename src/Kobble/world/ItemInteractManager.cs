using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.World;

/// <summary>
/// The level's heads-up display and shared sound player: the interaction score with a floating "+points" label
/// over each scored object, the item meter (the last kind of object scored and how many in a row), hit-effect
/// copies, the group of game controls, and the one-shot sounds. One per scene, reached through
/// <see cref="Instance"/>.
/// </summary>
public sealed class ItemInteractManager : Behaviour
{
    public const float ScorePulseDelaySeconds = 0.4f, ScorePulseSeconds = 0.3f, ScorePulseScale = 0.8f;
    public const float TabReplaceDelaySeconds = 2f;

    /// <summary>Where a points label appears, from the scored object, in world axes.</summary>
    public static readonly Vector3 PointLabelOffset = new(0f, 2f, -1.5f);

    public int Score;

    /// <summary>The next scored item opens a new tab.</summary>
    public bool Itempass = true;

    /// <summary>The name shown in the open tab.</summary>
    public string prevText = "";

    public ItemMeterTabHolder? IMTH;
    public List<SceneNode> HitPoints = [];
    public List<SceneNode> GameUI = [];
    public SceneNode? PointObject;
    public Text? pointText;
    public Text? ScoreText;
    public SceneNode? d;
    public SceneNode? WinParticles;
    public SceneNode? LevelObjectDialog;
    [NonSerialized] public AudioSource? AS;
    public AudioClip? CoinSound, BoneSound, HeartBeat, DogHit, ClockTick, LevelObjectAchieve;

    /// <summary>The live manager of the loaded scene: the first one created.</summary>
    public static ItemInteractManager? Instance => InstanceSlot<ItemInteractManager>.Current;

    protected override void Awake()
    {
        InstanceSlot<ItemInteractManager>.Claim(this);
        ShowScore();
        AS = GetBehaviour<AudioSource>();
    }

    protected override void OnDestroy()
    {
        InstanceSlot<ItemInteractManager>.Release(this);
    }

    // ---------------------------------------------------------------- scoring

    /// <summary>Scores an interaction with <paramref name="tt"/>: points, a floating label over it, and the item meter.</summary>
    public void SetItem(string NotificationText, int points, SceneNode? tt)
    {
        d = GetPointObj(points);
        if (d.IsAlive())
        {
            if (tt.IsAlive()) d.Position = tt.Position + PointLabelOffset;
            d.SetActive(true);
        }
        if (Itempass)
        {
            prevText = NotificationText;
            if (IMTH.IsAlive()) IMTH.ActivateTab(NotificationText);
            Itempass = false;
        }
        else if (prevText == NotificationText)
        {
            if (IMTH.IsAlive()) IMTH.incrementNumber();
        }
        else
        {
            StartRoutine(ReplaceTab(NotificationText));
        }
    }

    /// <summary>Adds <paramref name="a"/> to the score and returns a new copy of the points label reading "+a".</summary>
    public SceneNode? GetPointObj(int a)
    {
        var label = PointsLabel(a);
        if (pointText.IsAlive()) pointText.Content = label;
        Score += a;
        StartRoutine(ScoreAnimation());
        if (!PointObject.IsAlive()) return null;
        var copy = Scene.GetSystem<CopyStock>().Take(PointObject, PointObject.Parent);
        var text = copy.GetBehaviour<Text>();
        if (text.IsAlive()) text.Content = label;
        return copy;
    }

    /// <summary>Points labels and hit effects on screen at once that are copied at load.</summary>
    public const int LabelsAhead = 4, HitEffectsAhead = 2;

    readonly Dictionary<int, string> _pointLabels = [];

    static string Plus(int a) => "+" + a.ToString(CultureInfo.InvariantCulture);

    string PointsLabel(int a)
    {
        if (!_pointLabels.TryGetValue(a, out var label)) _pointLabels[a] = label = Plus(a);
        return label;
    }

    protected override void Start()
    {
        var stock = Scene.GetSystem<CopyStock>();
        if (PointObject.IsAlive()) stock.Prepare(PointObject, PointObject.Parent, LabelsAhead);
        for (int i = 0; i < HitPoints.Count; i++)
            if (HitPoints[i]) stock.Prepare(HitPoints[i], HitPoints[i].Parent, HitEffectsAhead);
    }

    IEnumerator ScoreAnimation()
    {
        yield return Wait.Realtime(ScorePulseDelaySeconds);
        ShowScore();
        if (ScoreText.IsAlive()) Tween.Scale(ScoreText.Node, new Vector3(ScorePulseScale), ScorePulseSeconds).SetRealtime(true);
        yield return Wait.Realtime(ScorePulseDelaySeconds);
        if (ScoreText.IsAlive()) Tween.Scale(ScoreText.Node, Vector3.One, ScorePulseSeconds).SetRealtime(true);
    }

    IEnumerator ReplaceTab(string text)
    {
        yield return Wait.Realtime(TabReplaceDelaySeconds);
        prevText = text;
        if (IMTH.IsAlive()) IMTH.ActivateTab(text);
        Itempass = false;
    }

    void ShowScore()
    {
        if (ScoreText.IsAlive()) ScoreText.Content = Score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of a random hit-effect template, for the caller to place and show; null with no templates.</summary>
    public SceneNode? GetHitPoint()
    {
        if (HitPoints.Count == 0) return null;
        var template = HitPoints[Runtime.Random.Range(0, HitPoints.Count)];
        return template ? Scene.GetSystem<CopyStock>().Take(template, template.Parent) : null;
    }

    /// <summary>The next scored item opens a new tab.</summary>
    public void SetCheckToActive()
    {
        Itempass = true;
        prevText = "";
    }

    // ---------------------------------------------------------------- showing and hiding

    public void ActivateGameUI() => SetAll(GameUI, true);
    public void DeActivateGameUI() => SetAll(GameUI, false);
    public void ActivateWinParticles() => SetActive(WinParticles, true);
    public void ActivateLevelDilaog() => SetActive(LevelObjectDialog, true);
    public void DeActivateLevelDilaog() => SetActive(LevelObjectDialog, false);

    static void SetAll(List<SceneNode> nodes, bool active)
    {
        for (int i = 0; i < nodes.Count; i++) SetActive(nodes[i], active);
    }

    static void SetActive(SceneNode? node, bool active)
    {
        if (node.IsAlive()) node.SetActive(active);
    }

    // ---------------------------------------------------------------- sounds

    public void PlayAudio(AudioClip? clip)
    {
        if (AS.IsAlive() && clip is not null) AS.PlayOneShot(clip);
    }

    public void PlayCoinSound() => PlayAudio(CoinSound);
    public void PlayBoneSound() => PlayAudio(BoneSound);
    public void PlayDogHit() => PlayAudio(DogHit);
    public void PlayClockTick() => PlayAudio(ClockTick);

    public void PlayHeartBeat(float a)
    {
        if (AS.IsAlive() && HeartBeat is not null) AS.PlayOneShot(HeartBeat, a);
    }

    /// <summary>An objective was achieved: its flourish.</summary>
    public void PlayLevelObjectAchieve() => PlayAudio(LevelObjectAchieve);
}

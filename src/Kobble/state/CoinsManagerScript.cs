using System.Globalization;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.State;

/// <summary>
/// The coin and bone wallet of a scene. Both balances live in the store; every change refreshes the scene's
/// balance texts and plays the change's sound. Other behaviours reach the wallet through <see cref="_instance"/>.
/// </summary>
public sealed class CoinsManagerScript : Behaviour
{
    /// <summary>Every coin-balance text of the scene.</summary>
    public Text[] CoinTextObjects = [];

    /// <summary>Every bone-balance text of the scene.</summary>
    public Text[] BoneTextObjects = [];

    public AudioClip? ButtonSound, CoinSound, BoneSound;

    /// <summary>The scene's coin icon node (breakables copy it to spill coins).</summary>
    public SceneNode? CoinObject;

    /// <summary>The keys of the two balances: the same in every scene, never changed once released.</summary>
    public string CoinStorageNameString = PrefKeys.Coins;
    public string BoneStorageNameString = PrefKeys.Bones;

    /// <summary>The audio source on the wallet's own node, if any.</summary>
    [NonSerialized] public AudioSource? AS;

    /// <summary>The coin-update listeners of one game.</summary>
    sealed class Shared
    {
        public readonly List<Action<int>> CoinUpdate = [];
    }

    static Shared Subscribers => GameRuntime.Current.GetService<Shared>();

    /// <summary>The wallet of the loaded scene: the first one created, for as long as it lives.</summary>
    public static CoinsManagerScript? _instance => InstanceSlot<CoinsManagerScript>.Current;

    /// <summary>
    /// Told the coin balance when the wallet starts and after every coin change. A listener is removed by the
    /// same object and method it was added with.
    /// </summary>
    public static event Action<int> CoinUpdate
    {
        add { if (value is not null) Subscribers.CoinUpdate.Add(value); }
        remove { if (value is not null) Subscribers.CoinUpdate.Remove(value); }
    }

    protected override void Awake()
    {
        InstanceSlot<CoinsManagerScript>.Claim(this);
        AS = GetBehaviour<AudioSource>();
    }

    protected override void OnDestroy() => InstanceSlot<CoinsManagerScript>.Release(this);

    protected override void Start()
    {
        UpdateAllCoinText();
        UpdateAllBoneText();
        RaiseCoinUpdate(GetCoin());
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the coins.</summary>
    public void CoinValueChange(int amount)
    {
        var prefs = Runtime.Prefs;
        int coins = StoredCount.Add(prefs.GetInt(CoinStorageNameString), amount);
        prefs.SetInt(CoinStorageNameString, coins);
        UpdateAllCoinText();
        if (CoinSound is not null && AS.IsAlive()) AS.PlayOneShot(CoinSound);
        RaiseCoinUpdate(coins);
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the bones.</summary>
    public void BoneValueChange(int amount)
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(BoneStorageNameString, StoredCount.Add(prefs.GetInt(BoneStorageNameString), amount));
        UpdateAllBoneText();
        if (BoneSound is not null && AS.IsAlive()) AS.PlayOneShot(BoneSound);
    }

    public int GetCoin() => Runtime.Prefs.GetInt(CoinStorageNameString);
    public int GetBone() => Runtime.Prefs.GetInt(BoneStorageNameString);

    public void UpdateAllCoinText() => Show(CoinTextObjects, GetCoin());
    public void UpdateAllBoneText() => Show(BoneTextObjects, GetBone());

    static void Show(Text[] texts, int value)
    {
        string content = value.ToString(CultureInfo.InvariantCulture);
        foreach (var t in texts) if (t) t.Content = content;
    }

    public SceneNode? GetCoinObject() => CoinObject;

    /// <summary>The coin icon node too: the scene has no separate bone icon.</summary>
    public SceneNode? GetBoneObject() => CoinObject;

    public void DestroyObject(SceneNode? node) => Destroy(node);

    /// <summary>Plays the button click once; bound to buttons.</summary>
    public void ButtonClick() => PlaySound(ButtonSound);

    /// <summary>Plays a clip once on the wallet's audio source; skipped when either is missing.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip is not null && AS.IsAlive()) AS.PlayOneShot(clip);
    }

    void RaiseCoinUpdate(int coins)
    {
        var listeners = Runtime.GetService<Shared>().CoinUpdate;
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())   // a listener may leave while being told
        {
            try { listener(coins); }
            catch (Exception e) { Runtime.Log.Exception(e, this, "CoinUpdate listener"); }
        }
    }
}

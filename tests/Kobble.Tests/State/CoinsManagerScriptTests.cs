/*
 * Checks the coin and bone wallet: balances kept in the preferences, the texts that show them, the
 * sounds of a change, and the shared slot that holds the current wallet. Make stores the starting
 * balances, builds a scene with two coin texts, one bone text and a wallet, and runs one frame;
 * tests then change balances through the script and read the preferences, texts and recorded
 * plays. The slot and CoinUpdate are reached through the class, so tests with a second wallet,
 * scene or game check which wallet they refer to.
 */
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.State;

public class CoinsManagerScriptTests
{
    static readonly AudioClip Clink = new("clink", new float[100], 22050);
    static readonly AudioClip Crunch = new("crunch", new float[100], 22050);

    sealed class Wallet
    {
        public required GameRuntime Rt;
        public required Scene Scene;
        public required CoinsManagerScript Script;
        public required Text[] CoinTexts, BoneTexts;
        public required RecordingAudioBackend Audio;
        public string[] Shown(Text[] texts) => texts.Select(t => t.Content).ToArray();
    }

    /// <summary>
    /// The flags leave out the audio source or the clips, for the cases where a change must stay
    /// silent.
    /// </summary>
    static Wallet Make(bool withSource = true, bool withSounds = true, int coins = 0, int bones = 0)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        // Stored before the wallet exists, so it starts from these balances.
        rt.Prefs.SetInt(PrefKeys.Coins, coins);
        rt.Prefs.SetInt(PrefKeys.Bones, bones);
        var audio = new RecordingAudioBackend();
        rt.GetService<AudioOutput>().Backend = audio;
        var scene = rt.CreateScene(1);
        var hud = scene.CreateNode("Hud");
        // A "?" left in a text means it was never refreshed, since no balance can produce it.
        Text NewText(string name) => scene.CreateNode(name, hud).AddBehaviour<Text>(t => t.Content = "?");
        Text[] coinTexts = [NewText("Coins A"), NewText("Coins B")], boneTexts = [NewText("Bones")];
        var node = scene.CreateNode("Wallet");
        if (withSource) node.AddBehaviour<AudioSource>();
        var script = node.AddBehaviour<CoinsManagerScript>(w =>
        {
            w.CoinTextObjects = coinTexts;
            w.BoneTextObjects = boneTexts;
            if (withSounds) { w.CoinSound = Clink; w.BoneSound = Crunch; }
        });
        // One frame lets the wallet start and fill the texts before a test looks at them.
        rt.Step();
        return new Wallet { Rt = rt, Scene = scene, Script = script, CoinTexts = coinTexts, BoneTexts = boneTexts, Audio = audio };
    }

    [Fact]
    public void FreshInstallShowsZeroOnEveryBalanceText()
    {
        var w = Make();
        Assert.Equal((0, 0), (w.Script.GetCoin(), w.Script.GetBone()));
        Assert.Equal(["0", "0"], w.Shown(w.CoinTexts));
        Assert.Equal(["0"], w.Shown(w.BoneTexts));
    }

    [Theory]
    [InlineData(3500, -3000, 500)]
    [InlineData(4000, -5000, -1000)]                  // no bound: the balance may go below zero
    [InlineData(-1000, 160, -840)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)] // a sum past the 32-bit range stays at its end
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    public void ChangesAddToTheStoredBalanceAndRefreshTheTexts(int start, int amount, int expected)
    {
        var w = Make(coins: start, bones: start);
        // Formatted with the invariant culture, so the expected minus sign does not depend on the
        // machine's settings.
        string shown = expected.ToString(System.Globalization.CultureInfo.InvariantCulture);

        w.Script.CoinValueChange(amount);
        // The literal key pins the name under which the balance is saved; under another name,
        // coins already saved would no longer be found.
        Assert.Equal(expected, w.Rt.Prefs.GetInt("CoinsValue"));
        Assert.Equal([shown, shown], w.Shown(w.CoinTexts));
        // The bone text still shows the starting balance, so a coin change must not reach the
        // bones.
        Assert.Equal([start.ToString(System.Globalization.CultureInfo.InvariantCulture)], w.Shown(w.BoneTexts));

        w.Script.BoneValueChange(amount);
        Assert.Equal(expected, w.Rt.Prefs.GetInt("BonesValue"));
        Assert.Equal([shown], w.Shown(w.BoneTexts));
    }

    [Fact]
    public void SuccessiveChangesAccumulate()
    {
        var w = Make();
        // The balance runs 160, 300, 50, 51, each change building on the one before.
        foreach (var amount in new[] { 160, 140, -250, 1 }) w.Script.CoinValueChange(amount);
        Assert.Equal(51, w.Script.GetCoin());
        Assert.Equal("51", w.CoinTexts[1].Content);
    }

    [Fact]
    public void MissingTextsAreSkipped()
    {
        var w = Make();
        w.CoinTexts[0].Node.Destroy();
        w.Rt.Step();
        // One destroyed text and one null stand ahead of the live one, so a loop that stopped or
        // threw at either would leave it unrefreshed.
        w.Script.CoinTextObjects = [w.CoinTexts[0], null!, w.CoinTexts[1]];
        w.Script.CoinValueChange(7);
        Assert.Equal("7", w.CoinTexts[1].Content);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void ChangeSoundsPlayOnlyWithBothClipAndSource(bool withSource, bool withSounds, int plays)
    {
        var w = Make(withSource, withSounds, coins: 3500);
        w.Script.CoinValueChange(-3000);
        w.Script.BoneValueChange(1);
        Assert.Equal(plays, w.Audio.PlaysOf(Clink).Count);
        Assert.Equal(plays, w.Audio.PlaysOf(Crunch).Count);
        Assert.All(w.Audio.Plays, p => Assert.Equal(AudioEventKind.OneShot, p.Kind));
        Assert.Equal(500, w.Script.GetCoin());          // the change happens with or without sound
    }

    [Fact]
    public void ButtonClickAndPlaySoundPlayOnceAndSkipWhatIsMissing()
    {
        var w = Make();
        w.Script.ButtonClick();                          // no button sound set
        Assert.Empty(w.Audio.Plays);
        w.Script.ButtonSound = Clink;
        w.Script.ButtonClick();
        w.Script.PlaySound(Crunch);
        w.Script.PlaySound(null);
        // The null clip and the first click add nothing, so two plays in call order remain.
        Assert.Equal([Clink, Crunch], w.Audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void TheFirstWalletKeepsTheSharedSlotWhileItLives()
    {
        var w = Make();
        Assert.Same(w.Script, CoinsManagerScript._instance);
        var second = w.Scene.CreateNode("Second wallet").AddBehaviour<CoinsManagerScript>();
        Assert.Same(w.Script, CoinsManagerScript._instance);
        var spare = w.Scene.CreateNode("Spare wallet").AddBehaviour<CoinsManagerScript>();
        spare.Node.Destroy();
        w.Rt.Step();
        Assert.Same(w.Script, CoinsManagerScript._instance); // a later wallet going leaves the live one

        w.Script.Node.Destroy();
        w.Rt.Step();
        // The second wallet has not been destroyed at this point, yet the slot empties and is not
        // handed on to it; the wallet added next fills it.
        Assert.Null(CoinsManagerScript._instance);
        var third = w.Rt.CreateScene(2).CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
        Assert.Same(third, CoinsManagerScript._instance);
        Assert.True(second.IsDestroyed);                  // it went with its scene
    }

    [Fact]
    public void EachGameHasItsOwnWallet()
    {
        var a = Make();
        var b = Make();
        // Creating b's runtime made it the current one, and the slot follows the current runtime.
        Assert.Same(b.Script, CoinsManagerScript._instance);
        a.Rt.Step();                                      // stepping a runtime makes it the current one
        Assert.Same(a.Script, CoinsManagerScript._instance);
    }

    [Fact]
    public void CoinTextManagerShowsTheBalanceWhileEnabled()
    {
        var w = Make(coins: 40);
        var label = w.Scene.CreateNode("Coin label");
        var text = label.AddBehaviour<Text>();
        label.AddBehaviour<coinTextManager>();
        Assert.Equal("40", text.Content);                // it joins with the wallet's balance

        w.Script.CoinValueChange(2);
        Assert.Equal("42", text.Content);

        // While inactive the label misses the change to 50; being enabled again must bring it up
        // to date without another change.
        label.SetActive(false);
        w.Script.CoinValueChange(8);
        Assert.Equal("42", text.Content);

        label.SetActive(true);
        Assert.Equal("50", text.Content);
    }

    [Fact]
    public void CoinUpdateListenersAreToldEveryCoinChangeAndRemovedByTheSameMethod()
    {
        var w = Make(coins: 10);
        var heard = new List<int>();
        void Listener(int coins) => heard.Add(coins);
        CoinsManagerScript.CoinUpdate += Listener;
        w.Script.CoinValueChange(5);
        w.Script.BoneValueChange(5);                      // bones are not coin updates
        // Removal works by delegate equality: both lines convert the same local function, so the
        // second delegate matches the first. The later change to 20 goes unheard.
        CoinsManagerScript.CoinUpdate -= Listener;
        w.Script.CoinValueChange(5);
        Assert.Equal([15], heard);
    }

    [Fact]
    public void AWalletStartingInANewSceneTellsItsListenersTheBalance()
    {
        var w = Make(coins: 300);
        var scene = w.Rt.CreateScene(2);
        var label = scene.CreateNode("Coin label");
        var text = label.AddBehaviour<Text>();
        label.AddBehaviour<coinTextManager>();            // enabled before the scene's wallet exists
        scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
        // The label had no wallet in its scene when it was enabled, so its text depends on the
        // balance being announced as the wallet starts in this frame.
        w.Rt.Step();
        Assert.Equal("300", text.Content);
    }
}

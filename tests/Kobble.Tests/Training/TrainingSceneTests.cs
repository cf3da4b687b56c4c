/*
 * Checks the training yard as a whole: who comes on stage, whether the controls fit the window,
 * the locked opening, the commands, the bone cost, pausing and the way back to the menu. Most
 * tests build a yard from stored choices, press a button and move to a time counted from that
 * press. They then compare the pet's animators, the owner's reaction, the word on screen and the
 * button locks. A command runs these side by side, so its checks must be made in order of time.
 */
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Scenes;
using Kobble.State;
using R = Kobble.Menu.TrainingCharacterAnimHandler;
using S = Kobble.Content.PetTrickAnimations;

namespace Kobble.Tests.Training;

public class TrainingSceneTests
{
    [Fact]
    public void The_yard_builds_from_the_catalogue_and_runs_600_frames_with_a_clean_log()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.LoadScene(TrainingScene.Index);
        Assert.Equal(TrainingScene.Index, rt.ActiveScene!.BuildIndex);
        rt.RunFrames(600);
        // The messages are collected first, so a failure lists what was logged and not just a
        // count.
        var problems = new List<string>();
        foreach (var e in rt.Log.Entries)
            if (e.Level is LogLevel.Error or LogLevel.Warning) problems.Add(e.Message);
        Assert.Empty(problems);
    }

    public static TheoryData<int, int, PetSpecies> Selections => new()
    {
        { 0, 0, PetSpecies.Dog },
        { 7, 6, PetSpecies.Cat },
        { 10, 15, PetSpecies.Horse },
        { 22, 9, PetSpecies.Dog },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_chosen_pet_and_owner_come_on_stage_alone(int pet, int owner, PetSpecies species)
    {
        var yard = new TrainingYard(pet: pet, owner: owner);
        var dogs = yard.Manager.DogAnim!.CharactersDog;
        var people = yard.Manager.CharacterAnim!.Characters;
        Assert.Equal(GameConstantsPicker.PetCount, dogs.Count);
        Assert.Equal(GameConstantsPicker.OwnerCount, people.Count);
        // Compares every entry with the chosen index, so a second visible pet fails as surely as a
        // missing one.
        for (int i = 0; i < dogs.Count; i++) Assert.Equal(i == pet, dogs[i].ActiveSelf);
        for (int i = 0; i < people.Count; i++) Assert.Equal(i == owner, people[i].ActiveSelf);
        Assert.Same(dogs[pet].GetBehaviour<MainMenuDogAnimationHandler>(), yard.Pet);
        Assert.Same(people[owner].GetBehaviour<TrainingCharacterAnimHandler>(), yard.Owner);
        Assert.Equal(PetLooks.SpeciesOf(pet), species);
        // the pet calls as its kind does: dogs bark, cats meow, horses neigh
        Assert.Equal(PetSounds.CallsOf(yard.Rt, species), yard.Pet.Bark);
    }

    /// <summary>
    /// The last pet is number 22, so 23 and -1 are the nearest values outside the catalogue.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(-1)]
    public void A_stored_pet_outside_the_catalogue_shows_the_first_pet_with_a_warning(int stored)
    {
        var yard = new TrainingYard(pet: stored);
        Assert.True(yard.Manager.DogAnim!.CharactersDog[0].ActiveSelf);
        Assert.True(yard.Rt.Log.Contains(PrefKeys.PetSelect, LogLevel.Warning));
        // Falling back to the first pet must not overwrite the stored choice.
        Assert.Equal(stored, yard.Rt.Prefs.GetInt(PrefKeys.PetSelect));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_buttons_and_balances_fit_the_window_apart_from_each_other_in_readable_letters(int width, int height)
    {
        var yard = new TrainingYard();
        yard.Rt.Screen.Width = width;
        yard.Rt.Screen.Height = height;
        // A step lets the layout take up the new window size before rectangles are read.
        yard.Rt.Step();
        var canvas = yard.Scene.Find("TrainingCanvas")!;
        // Turns font sizes in canvas units into window pixels: size 20 at a scale of 0.8 gives 16,
        // the smallest size accepted.
        var scale = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
        var window = new Rect(0, 0, width, height);

        var controls = new List<Rect>();
        foreach (var b in yard.Commands) controls.Add(RectTransform.Of(b.Node).ScreenRect);
        controls.Add(RectTransform.Of(canvas.FindDeep("BackButton")!).ScreenRect);
        controls.Add(RectTransform.Of(canvas.FindDeep("Wallet")!).ScreenRect);
        foreach (var r in controls)
            Assert.True(r.X >= window.X && r.Y >= window.Y && r.Right <= window.Right && r.Bottom <= window.Bottom, $"{r} lies outside the window");
        // Starting j after i compares each pair once and keeps a control from being tested against
        // itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                // Being clear of each other along one axis is enough, and touching edges count as
                // apart: a right edge at 200 beside a left edge at 200 passes.
                bool apart = a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        foreach (var text in canvas.GetBehavioursInChildren<Text>())
            Assert.True(text.FontSize * scale >= 16f, $"'{text.Content}' is {text.FontSize * scale} pixels high");
    }

    [Fact]
    public void Nothing_can_be_commanded_in_the_first_four_seconds()
    {
        // The bones are there so that an accepted feed command would show up as a lower balance.
        var yard = new TrainingYard(bones: 3);
        yard.Rt.Advance(3.5f);
        foreach (var button in yard.Commands) yard.Press(button);
        Assert.True(yard.AllLocked);
        yard.Rt.Advance(0.4f);
        // Word, bones, pet and owner are what a command would change, so a press that slipped
        // through the lock shows in one of them.
        Assert.Empty(yard.Words);
        Assert.Equal(3, yard.Bones);
        Assert.Equal(S.Idle, yard.PetModel.CurrentStateName);
        Assert.False(yard.OwnerAnim.GetBool(R.BehaviourCheck));
        Assert.True(yard.AllUnlocked);
    }

    /// <summary>A command: its button, its word, the pet's trick a moment in, the owner's reaction then, and when the buttons unlock.</summary>
    public sealed record Command(string Button, string Word, string? Trick, float TrickAt, string Reaction, float UnlockAt)
    {
        /// <summary>
        /// Names the test case after its button instead of printing all the fields.
        /// </summary>
        public override string ToString() => Button;
    }

    /// <summary>
    /// Times are in seconds from the press. The hit has no model trick, because the ragdoll takes
    /// over from the model's animator, so null sends the check to the body and the rig.
    /// </summary>
    public static TheoryData<Command> Commands => new()
    {
        new Command("SitButton", "SIT", S.Sit, 1.5f, R.PointingForward, 4f),
        new Command("JumpButton", "JUMP", S.Jump, 0.3f, R.Surprised, 2.5f),
        new Command("RollOverButton", "ROLL OVER", S.RollOver, 0.5f, R.PointingForward, 2.5f),
        new Command("PlayDeadButton", "PLAY DEAD", S.PlayDead, 1.5f, R.PointingForward, 4.5f),
        new Command("BarkButton", "BARK", S.Bark, 1.3f, R.Yelling, 4f),
        new Command("HitButton", "BAD DOG", null, 1.5f, R.Waving, 5f),
        new Command("PetButton", "GOOD DOG", S.Petted, 1.5f, R.Petting2, 6.5f),
        new Command("FeedButton", "HAVE A BONE", S.Eat, 3.5f, R.Throw, 6f),
    };

    /// <summary>Words show a second after the press and stay a little over a second.</summary>
    const float WordAt = 1.2f;

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_shows_its_word_makes_the_pet_perform_and_the_owner_react_with_every_button_locked_until_the_end(Command c)
    {
        var yard = new TrainingYard(bones: 2).Opened();
        yard.Press(c.Button);
        Assert.True(yard.AllLocked);

        // A local function, so it can run before or after the word check, depending on which
        // moment comes first.
        void Performs()
        {
            yard.At(c.TrickAt);
            if (c.Trick is null)
            {
                // the telling-off knocks the pet over: a ragdoll while the hit plays
                Assert.Equal(S.Hit, yard.PetBody.CurrentStateName);
                Assert.True(yard.Pet.Anim!.Node.GetBehaviour<RagdollRig>()!.Limp);
                Assert.False(yard.PetModel.Enabled);
            }
            else Assert.Equal(c.Trick, yard.PetModel.CurrentStateName);
            Assert.True(yard.OwnerAnim.GetBool(c.Reaction));
            Assert.Equal(c.Reaction, yard.OwnerAnim.CurrentStateName);
            Assert.True(yard.AllLocked);
        }
        void ShowsWord()
        {
            yard.At(WordAt);
            Assert.Equal([c.Word], yard.Words);
        }
        // Time cannot be moved back, so the earlier check goes first. Jump at 0.3 and roll over at
        // 0.5 come before the word at 1.2, and the other commands after it.
        if (c.TrickAt < WordAt) { Performs(); ShowsWord(); }
        else { ShowsWord(); Performs(); }

        // The lock is checked 0.05 seconds either side of the unlock time, so a release that is
        // early or late fails.
        yard.At(c.UnlockAt - 0.05f);
        Assert.True(yard.AllLocked);
        yard.At(c.UnlockAt + 0.05f);
        Assert.True(yard.AllUnlocked);

        // the performance is over: the pet stands again, animated
        yard.Rt.Advance(2.5f);
        Assert.Equal(S.Idle, yard.PetModel.CurrentStateName);
        Assert.Equal(S.Stand, yard.PetBody.CurrentStateName);
        Assert.True(yard.PetModel.Enabled);
        Assert.False(yard.OwnerAnim.GetBool(R.BehaviourCheck));
    }

    [Fact]
    public void Feeding_with_the_last_bone_works_and_the_next_feed_shows_the_pop_up_instead()
    {
        var yard = new TrainingYard(bones: 1).Opened();
        yard.Press("FeedButton");
        // The bone is taken at the press, not when the performance ends.
        Assert.Equal(0, yard.Bones);
        Assert.Single(yard.Audio.PlaysOf(yard.Rt.GetService<Kobble.Platform.Audio.GameSounds>().Bone));
        Assert.Equal("0", CoinsManagerScript._instance!.BoneTextObjects[0].Content);
        // The buttons have to be free again, or the second press would test the lock and not the
        // empty balance.
        yard.At(TrainingSceneManager.FeedSeconds + 0.1f);
        Assert.True(yard.AllUnlocked);

        yard.Press("FeedButton");
        var popup = Assert.Single(yard.Popups);
        Assert.Equal(0, yard.Bones);
        // A refused feed starts no performance, so it must not lock the buttons either.
        Assert.True(yard.AllUnlocked);
        yard.At(3f);
        Assert.Empty(yard.Words);
        Assert.Equal(S.Idle, yard.PetModel.CurrentStateName);
        Assert.False(yard.OwnerAnim.GetBool(R.Throw));

        // its button closes the copy; the template stays for the next time
        yard.Press(popup.Node.FindDeep("OK")!.GetBehaviour<Button>()!);
        // One step lets the closed copy leave the scene before the pop-ups are counted again.
        yard.Rt.Step();
        Assert.Empty(yard.Popups);
        yard.Press("FeedButton");
        Assert.Single(yard.Popups);
    }

    [Fact]
    public void A_paused_game_holds_the_performance_where_it_is()
    {
        var yard = new TrainingYard().Opened();
        yard.Press("JumpButton");
        yard.Rt.Advance(1f);
        // With a time scale of 0 the next ten seconds add nothing to game time, so neither the
        // lock nor the owner's reaction may run out.
        yard.Rt.Time.TimeScale = 0f;
        yard.Rt.Advance(10f);
        Assert.True(yard.AllLocked);
        Assert.True(yard.OwnerAnim.GetBool(R.Surprised));
        yard.Rt.Time.TimeScale = 1f;
        // Game time since the press is now 2.4 seconds, just short of the jump's unlock at 2.5.
        // The next 0.2 seconds pass it.
        yard.Rt.Advance(1.4f);
        Assert.True(yard.AllLocked);
        yard.Rt.Advance(0.2f);
        Assert.True(yard.AllUnlocked);
    }

    [Fact]
    public void The_back_button_goes_to_the_main_menu_through_the_loading_screen_and_stores_nothing_more()
    {
        var yard = new TrainingYard(bones: 2).Opened();
        yard.Press("FeedButton");
        yard.At(1f);
        // Taken after the feed has been paid for, so the comparison covers just what leaving the
        // yard might write.
        var before = yard.Store.Snapshot();

        yard.Press(yard.Scene.Find("TrainingCanvas")!.FindDeep("BackButton")!.GetBehaviour<Button>()!);
        Assert.NotNull(yard.Scene.Find("Loading screen"));
        // Scene 1 is the main menu. The loading screen comes up first, so the change of scene has
        // to be waited for.
        yard.Rt.RunUntil(() => yard.Rt.ActiveScene!.BuildIndex == 1, 600, "the main menu loads");

        Assert.Equal(before, yard.Store.Snapshot());
        // The bone spent stays spent, though the meal was cut off: 2 less 1.
        Assert.Equal(1, yard.Bones);
    }
}

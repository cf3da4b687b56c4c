using System.Globalization;
using System.Numerics;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The level-selection screen of the main menu: a tab per chapter along the top and the five levels of the
/// chosen chapter below. Every chapter and level starts locked (its button not interactable, a lock over it with
/// a "watch a video" button); <see cref="LevelManagerScript"/> opens what the store says is unlocked each time
/// the screen starts. A level button plays that level through the loading screen.
/// </summary>
public static class LevelSelectionPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required LevelManagerScript Manager;

        /// <summary>Chapter c's tab: child 0 holds its button, child 1 its lock.</summary>
        public required SceneNode[] Chapters;

        /// <summary>Chapter c's level panel (only the chosen chapter's is shown).</summary>
        public required SceneNode[] LevelPanels;

        public required RewardedVideoOpenChapter[] ChapterOffers;
        public required rewardVideoOpenLevel[] LevelOffers;

        /// <summary>Not bound here: the menu decides where "back" goes.</summary>
        public required Button BackButton;
    }

    public static readonly string[] ChapterNames = ["The Park", "Owner's House", "Farm House", "Neighbour's House", "Dog House"];
    static readonly Color[] ChapterColours =
        [Color.FromHex("#4CB35E"), Color.FromHex("#E07A4A"), Color.FromHex("#C9A23A"), Calm, Color.FromHex("#9A6AD0")];

    /// <summary>The screen over the whole of <paramref name="parent"/>; the level buttons load through <paramref name="loadingScreen"/>.</summary>
    public static Parts Build(SceneNode parent, SceneNode? loadingScreen)
    {
        var root = Fill(parent, "Level selection");
        root.SetActive(false); // wired completely before anything in it wakes
        root.AddBehaviour<Image>(i => i.Color = Shade);
        Label(root, "Title", "Choose a level", 80, TopCenter, new Vector2(0, 30), new Vector2(1200, 110), color: Color.White, bold: true).Effect = TextEffect.Shadow;
        var back = IconButton(root, "Back", SpriteIcon.ArrowLeft, Grey, TopLeft, new Vector2(40, 30), 110);
        EscapePresses(root, back);

        var note = LockNoteLine(root, BottomCenter, new Vector2(0, -40), 1000, "Win a level to open the next one, or watch a video to open it now.");
        int chapters = PrefKeys.Chapters.Count, levels = PrefKeys.LevelsPerChapter;
        var tabs = new SceneNode[chapters];
        var panels = new SceneNode[chapters];
        var chapterOffers = new RewardedVideoOpenChapter[chapters];
        var levelOffers = new rewardVideoOpenLevel[chapters * levels];
        var levelEntries = new SceneNode?[chapters][];

        for (int c = 0; c < chapters; c++)
        {
            float x = (c - (chapters - 1) * 0.5f) * 350f;
            var (tab, tabButton, tabLock) = Entry(root, "Chapter " + c, TopCenter, new Vector2(x, 170), new Vector2(330, 170), ChapterColours[c], ChapterNames[c], 32, lockInCorner: true);
            tabs[c] = tab;
            if (c >= 3) Locked(tabButton, note, $"Watch a video to open {ChapterNames[c]} until the game is next started.");
            chapterOffers[c] = Offer<RewardedVideoOpenChapter>(tabLock, "Unlock chapter");
            chapterOffers[c].StateOfMode = c;

            var panel = Box(root, ChapterNames[c] + " levels", Center, new Vector2(0, 160), new Vector2(1700, 420));
            var title = Label(panel, "Chapter", ChapterNames[c], 60, TopCenter, Vector2.Zero, new Vector2(1200, 80), color: Color.White, bold: true);
            title.Effect = TextEffect.Shadow;
            panels[c] = panel;
            levelEntries[c] = new SceneNode?[levels];
            for (int l = 0; l < levels; l++)
            {
                float lx = (l - (levels - 1) * 0.5f) * 320f;
                var number = (l + 1).ToString(CultureInfo.InvariantCulture);
                var (entry, button, lockNode) = Entry(panel, "Level " + number, BottomCenter, new Vector2(lx, 0), new Vector2(280, 280), ChapterColours[c], number, 120);
                levelEntries[c][l] = entry;
                Locked(button, note, l == 0 ? $"Open {ChapterNames[c]} first, or watch a video to open its first level now."
                    : $"Win level {l} of {ChapterNames[c]} to open level {number}, or watch a video to open it now.");
                int chapter = c, level = l;
                button.OnClick.AddListener(() => Play(root, chapter, level));
                var offer = levelOffers[c * levels + l] = Offer<rewardVideoOpenLevel>(lockNode, "Unlock");
                offer.chapter = c;
                offer.level = l;
            }
            int shown = c;
            tabButton.OnClick.AddListener(() => ShowChapter(panels, shown));
            panel.SetActive(c == 0);
        }

        FocusFirst(root, levelEntries[0][0]!.GetChild(0).GetBehaviour<Button>()!, modal: false); // the Park's first level
        var manager = root.AddBehaviour<LevelManagerScript>(m =>
        {
            m.LoadingScreen = loadingScreen;
            m.Chapters = tabs;
            m.ParkLevelButtons = levelEntries[0];
            m.OwnerHouseLevelButtons = levelEntries[1];
            m.FarmHouseLevelButtons = levelEntries[2];
            m.NeighBourHouseLevelButtons = levelEntries[3];
            m.DogHouseLevelButtons = levelEntries[4];
        });
        foreach (var o in chapterOffers)
        {
            o.LMS = manager;
            o.ModeButtons = tabs;
            o.RVLO = chapterOffers;
        }
        foreach (var o in levelOffers)
        {
            o.LMS = manager;
            o.RVLO = levelOffers;
        }
        root.SetActive(true);
        return new Parts
        {
            Root = root,
            Manager = manager,
            Chapters = tabs,
            LevelPanels = panels,
            ChapterOffers = chapterOffers,
            LevelOffers = levelOffers,
            BackButton = back,
        };
    }

    /// <summary>Shows chapter c's levels.</summary>
    public static void ShowChapter(SceneNode[] panels, int chapter)
    {
        for (int i = 0; i < panels.Length; i++) panels[i].SetActive(i == chapter);
    }

    static void Play(SceneNode root, int chapter, int level)
    {
        var lms = root.GetBehaviour<LevelManagerScript>();
        if (!lms.IsAlive()) return;
        switch (chapter)
        {
            case 0: lms.PlayParkLevel(level); break;
            case 1: lms.PlayOwnerHouseLevel(level); break;
            case 2: lms.PlayFarmHouseLevel(level); break;
            case 3: lms.PlayNeighBourHouseLevel(level); break;
            default: lms.PlayDogHouseLevel(level); break;
        }
    }

    static void Locked(Button button, Kobble.Menu.LockNote note, string reason) =>
        button.Node.AddBehaviour<Kobble.Menu.LockedEntry>(l => { l.Button = button; l.Note = note; l.Reason = reason; });

    /// <summary>A chapter or level entry: child 0 the button (locked), child 1 the lock over it.</summary>
    static (SceneNode Entry, Button Button, SceneNode Lock) Entry(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, bool lockInCorner = false)
    {
        var entry = Box(parent, name, anchor, position, size, anchor == BottomCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f));
        var button = TextButton(entry, "Button", label, Center, Vector2.Zero, size, color, SpriteIcon.None, fontSize);
        button.Interactable = false;
        var image = button.Node.GetBehaviour<Image>()!;
        image.Rounded = 36;
        // A level's number keeps the upper part clear of the padlock in the corner and the unlock button below. A
        // chapter's name needs the tab's width to stay on one line, so it sits under the padlock's corner instead.
        const float offer = 80f;
        var text = button.Node.GetBehaviourInChildren<Text>(includeInactive: true)!;
        text.Wrap = !lockInCorner;
        var textRect = text.RectTransform;
        textRect.Node.SetParent(button.Node, worldPositionStays: false);
        if (lockInCorner) textRect.Stretch(8, 46, 8, offer - 8);
        else textRect.Stretch(64, 10, 64, offer);
        var lockNode = Panel(entry, "Lock", Center, Vector2.Zero, size, Ink.WithAlpha(0.72f), 36).Node;
        lockNode.GetBehaviour<Image>()!.RaycastTarget = false;
        if (lockInCorner) Icon(lockNode, "Padlock", Sprite.Of(SpriteIcon.Lock, Color.White), TopRight, new Vector2(-6, 6), 40);
        else Icon(lockNode, "Padlock", Sprite.Of(SpriteIcon.Lock, Color.White), TopRight, new Vector2(-12, 12), 48);
        return (entry, button, lockNode);
    }

    /// <summary>A "watch a video" button on a lock, with its offer.</summary>
    static T Offer<T>(SceneNode lockNode, string label) where T : RewardedVideoOffer, new()
    {
        var size = RectTransform.Of(lockNode).SizeDelta;
        var watch = TextButton(lockNode, "Watch video", label, BottomCenter, new Vector2(0, -12), new Vector2(size.X - 24, 60), Warm, SpriteIcon.Video, 32);
        watch.Interactable = false;
        var offer = watch.Node.AddBehaviour<T>(o => o.rewardButton = watch);
        watch.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
        return offer;
    }
}

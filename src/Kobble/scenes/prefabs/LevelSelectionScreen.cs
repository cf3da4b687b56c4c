/*
 * Builds the level menu panel and connects its buttons to the LevelManagerScript that sits on it.
 * Build creates that behaviour first, then a row per chapter, using Entry for the chapter and for
 * each level, and stores the entries where the script can reach them. A click on a level goes
 * through Play, which picks the script's method for that chapter. Entries are created locked and
 * nothing here unlocks them.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Scenes.Prefabs.UiKit;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The chapter and level selection screen: one row per chapter, its name and its five levels. Every chapter and
/// level entry holds its button (child 0) and its lock mark (child 1); all start locked and the screen's
/// <see cref="LevelManagerScript"/> opens what the save has unlocked.
/// </summary>
public static class LevelSelectionScreen
{
    /// <summary>
    /// Indexed by chapter, like ChapterColours. Both need at least PrefKeys.Chapters.Count entries,
    /// or Build fails with an index out of range.
    /// </summary>
    public static readonly string[] ChapterNames = ["The Park", "Owner's House", "Farm House", "Neighbour's House", "Dog House"];
    static readonly Color[] ChapterColours =
        [Color.FromHex("#58B55A"), Color.FromHex("#E97A9A"), Color.FromHex("#F2A33A"), Color.FromHex("#4A8FE0"), Color.FromHex("#9A6AD6")];

    public static SceneNode Build(Scene s, SceneNode canvas, SceneNode loadingScreen)
    {
        var panel = Fill(s, canvas, "LevelMenu");
        Label(s, panel, "Title", "Choose a level", 80f, TopCenter, new Vector2(0, 40), new Vector2(1200, 120), Color.White, bold: true).Effect = TextEffect.Shadow;
        // Needed before the loop, which asks it for the level arrays and passes it to the click
        // listeners.
        var screen = panel.AddBehaviour<LevelManagerScript>(l => l.LoadingScreen = loadingScreen);
        var chapters = new SceneNode?[PrefKeys.Chapters.Count];
        for (int c = 0; c < chapters.Length; c++)
        {
            // Rows are 150 high and 170 apart, leaving 20 between them: chapter 0 starts at 190,
            // chapter 4 at 870.
            var row = Rect(s, panel, "Chapter" + c, TopCenter, new Vector2(0, 190 + c * 170), new Vector2(1500, 150));
            Panel(s, row, "Back", Center, Vector2.Zero, new Vector2(1500, 150), new Color(0, 0, 0, 0.3f), 40f);
            chapters[c] = Entry(s, row, "ChapterEntry", new Vector2(20, 0), new Vector2(440, 120), ChapterNames[c], ChapterColours[c], MiddleLeft);
            // The loop below fills this array in place, and its length decides how many level
            // buttons the row gets.
            var levels = screen.LevelButtons(c);
            for (int i = 0; i < levels.Length; i++)
            {
                // Level 0 starts at 500, clear of the chapter entry that ends at 460. Level 4
                // starts at 1280 and ends at 1450, inside the row's 1500. The label counts from 1,
                // the index from 0.
                var entry = Entry(s, row, "Level" + i, new Vector2(500 + i * 195, 0), new Vector2(170, 120), (i + 1).ToString(), ChapterColours[c], MiddleLeft);
                var button = entry.GetChild(0).GetBehaviour<Button>()!;
                // The listener needs its own copies: a for loop has one c and one i for all
                // passes, so captured directly they would hold their final values by the time of a
                // click.
                int chapter = c, level = i;
                button.OnClick.AddListener(screen, m => Play(m, chapter, level));
                levels[i] = entry;
            }
        }
        screen.Chapters = chapters;
        return panel;
    }

    /// <summary>
    /// The level stays zero-based, so the button labelled 3 passes 2. Chapter 4 and anything
    /// unlisted go to the Dog House, so a new chapter needs its own case.
    /// </summary>
    static void Play(LevelManagerScript screen, int chapter, int level)
    {
        switch (chapter)
        {
            case 0: screen.PlayParkLevel(level); break;
            case 1: screen.PlayOwnerHouseLevel(level); break;
            case 2: screen.PlayFarmHouseLevel(level); break;
            case 3: screen.PlayNeighBourHouseLevel(level); break;
            default: screen.PlayDogHouseLevel(level); break;
        }
    }

    /// <summary>A locked entry: child 0 the (non-interactable) button, child 1 the lock mark over it.</summary>
    static SceneNode Entry(Scene s, SceneNode parent, string name, Vector2 at, Vector2 size, string label, Color colour, Vector2 anchor)
    {
        var entry = Rect(s, parent, name, anchor, at, size);
        // Must be created before the lock mark, because the child order is what Build and the lock
        // convention rely on.
        var button = TextButton(s, entry, "Button", label, Center, Vector2.Zero, size, colour, SpriteIcon.None, size.Y * 0.4f);
        button.Interactable = false;
        var lockMark = Rect(s, entry, "Lock", Center, Vector2.Zero, size);
        // Covers the whole button but ignores touches, so it darkens the entry without taking
        // clicks; the button itself is blocked by Interactable.
        lockMark.AddBehaviour<Image>(i => { i.Color = new Color(0.1f, 0.1f, 0.1f, 0.55f); i.Rounded = size.Y * 0.35f; i.RaycastTarget = false; });
        var icon = Rect(s, lockMark, "Icon", Center, Vector2.Zero, new Vector2(size.Y * 0.6f));
        icon.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Lock, Color.White); i.RaycastTarget = false; });
        return entry;
    }
}

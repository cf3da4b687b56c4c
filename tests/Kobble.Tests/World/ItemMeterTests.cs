/*
 * Feeds items to an ItemInteractManager through SetItem and checks the score, the meter tab and
 * the floating points labels as simulated time passes. Meter wires a label template, a tab and the
 * manager together on a fresh LevelFixture for each test. The tab's closing countdown runs on game
 * time, while the score text and the switch to a new kind of item run on real time. Tests
 * therefore set the time scale to 0 to tell the two clocks apart.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Tests.Level;
using Kobble.World;

namespace Kobble.Tests.World;

public class ItemMeterTests
{
    sealed class Meter
    {
        public readonly LevelFixture F = new();
        public readonly ItemInteractManager Hud;
        public readonly ItemMeterTabHolder Tab;
        public readonly SceneNode Labels;
        public readonly SceneNode Vase;

        public Meter()
        {
            Labels = F.Node("Labels");
            // The template has to be the first child here, because Copies skips exactly one child.
            var label = F.Node("Points label", Labels, active: false);
            var labelText = label.AddBehaviour<Text>();
            var tabNode = F.Node("Tab");
            var name = F.Text("Name", tabNode);
            var number = F.Text("Number", tabNode);
            var cross = F.Text("Cross", tabNode, "x");
            Tab = tabNode.AddBehaviour<ItemMeterTabHolder>(t => { t.ItemName = name; t.ItemNUmber = number; t.CrossText = cross; });
            Hud = F.Hud(h => { h.PointObject = label; h.pointText = labelText; h.IMTH = Tab; });
            Vase = F.Scene.CreateNode("Vase");
            Vase.Position = new Vector3(2, 0, 5);
        }

        /// <summary>
        /// Folds the tab into one string, such as "Vase 3", or "closed" when it isn't open.
        /// </summary>
        public string Shown => Tab.IsOpen ? Tab.ItemName!.Content + " " + Tab.ItemNUmber!.Content : "closed";

        /// <summary>The points labels on screen (the template is the first child; copies made ahead wait hidden).</summary>
        public List<SceneNode> Copies() => Labels.Children.Skip(1).Where(c => c.ActiveSelf).ToList();
    }

    [Fact]
    public void Three_vases_score_thirty_with_three_labels_and_a_tab_that_closes_about_7_s_after_the_last()
    {
        var m = new Meter();
        for (int i = 0; i < 3; i++)
        {
            m.Hud.SetItem("Vase", 10, m.Vase);
            m.F.Rt.Advance(0.5f);
        }
        Assert.Equal(30, m.Hud.Score);
        Assert.Equal("Vase 3", m.Shown);
        var copies = m.Copies();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.Equal("+10", c.GetBehaviour<Text>()!.Content));
        // With the vase at (2, 0, 5), each label belongs at (2, 2, 3.5). This template has no
        // FloatingPointsLabel, so the copies neither rise nor hide before the check.
        Assert.All(copies, c => Assert.Equal(m.Vase.Position + new Vector3(0, 2, -1.5f), c.Position));
        Assert.Equal("30", m.Hud.ScoreText!.Content);

        // The third item set the countdown back to 1 of 8, stepping every 0.5 s: 7 s more.
        m.F.Rt.Advance(6.4f);
        Assert.Equal("Vase 3", m.Shown);
        m.F.Rt.Advance(0.7f);
        Assert.Equal("closed", m.Shown);
        Assert.True(m.Hud.Itempass);
        Assert.Equal("", m.Hud.prevText);
    }

    [Fact]
    public void A_points_label_that_has_risen_waits_hidden_and_shows_the_next_points()
    {
        var m = new Meter();
        // Must be added before the step below, which copies the template, or the copies would lack
        // it.
        m.Hud.PointObject!.AddBehaviour<FloatingPointsLabel>(l => l.LifeSeconds = 1f);
        m.F.Rt.Step(); // the HUD's start: labels copied ahead
        int made = m.Labels.ChildCount;
        m.Hud.SetItem("Vase", 10, m.Vase);
        Assert.Single(m.Copies());
        m.F.Rt.Advance(1.5f);
        Assert.Empty(m.Copies());

        m.Hud.SetItem("Lamp", 5, m.Vase);
        // An unchanged child count shows that the second item reused a waiting label instead of
        // creating one.
        Assert.Equal(made, m.Labels.ChildCount);
        Assert.Equal("+5", m.Copies().Single().GetBehaviour<Text>()!.Content);
    }

    [Fact]
    public void A_fresh_tab_stays_8_s_of_game_time()
    {
        var m = new Meter();
        m.Hud.SetItem("Lamp", 5, m.Vase);
        m.F.Rt.Advance(7.9f);
        Assert.Equal("Lamp 1", m.Shown);
        // The checks fall at 7.9 s and 8.1 s, either side of the 8 s limit.
        m.F.Rt.Advance(0.2f);
        Assert.Equal("closed", m.Shown);

        m.Hud.SetItem("Lamp", 5, m.Vase);
        // With game time stopped, 20 real seconds must not close the tab.
        m.F.Rt.Time.TimeScale = 0f;
        m.F.Rt.Advance(20f);
        Assert.Equal("Lamp 1", m.Shown);
    }

    /// <summary>
    /// The lamp's turn comes 2 s after it was set, so the checks fall at 1.9 s and 2.1 s. A second
    /// vase halfway through raises the open tab to "Vase 2" but neither cancels nor delays the
    /// lamp. Both items score at once: 10 + 20 = 30, or 40 with the extra vase.
    /// </summary>
    [Theory]
    [InlineData(false, "Vase 1", "Lamp 1")]
    [InlineData(true, "Vase 2", "Lamp 1")]
    public void A_new_kind_replaces_the_tab_after_2_real_seconds(bool vaseAgain, string before, string after)
    {
        var m = new Meter();
        m.Hud.SetItem("Vase", 10, m.Vase);
        m.F.Rt.Advance(0.5f);
        m.Hud.SetItem("Lamp", 20, m.Vase);
        m.F.Rt.Time.TimeScale = 0f; // the replacement waits in real time
        m.F.Rt.Advance(1f);
        if (vaseAgain) m.Hud.SetItem("Vase", 10, m.Vase); // the tab still reads Vase
        m.F.Rt.Advance(0.9f);
        Assert.Equal(before, m.Shown);
        m.F.Rt.Advance(0.2f);
        Assert.Equal(after, m.Shown);
        Assert.Equal(vaseAgain ? 40 : 30, m.Hud.Score);
    }

    [Fact]
    public void The_score_text_follows_0_4_real_seconds_later_with_a_pulse()
    {
        var m = new Meter();
        m.F.Rt.Time.TimeScale = 0f;
        m.Hud.SetItem("Plate", 0, m.Vase);
        Assert.Equal("+0", m.Copies()[0].GetBehaviour<Text>()!.Content);
        m.Hud.SetItem("Plate", 7, m.Vase);
        // Counted from the items, the text is read at 0.35 s and 0.45 s, around the 0.4 s delay.
        // The scale is read at 0.75 s, while shrunk to 0.8, and at 1.25 s, when back to 1.
        m.F.Rt.Advance(0.35f);
        Assert.Equal("0", m.Hud.ScoreText!.Content);
        m.F.Rt.Advance(0.1f);
        Assert.Equal("7", m.Hud.ScoreText.Content);
        m.F.Rt.Advance(0.3f);
        // The last argument is a number of decimal places here, not a tolerance.
        Assert.Equal(0.8f, m.Hud.ScoreText.Node.LocalScale.X, 2);
        m.F.Rt.Advance(0.5f);
        Assert.Equal(1f, m.Hud.ScoreText.Node.LocalScale.X, 2);
        Assert.Equal("Plate 2", m.Shown); // an item worth 0 still counts in the meter
    }

    [Fact]
    public void A_single_hit_template_is_always_the_one_copied()
    {
        var m = new Meter();
        var spark = m.F.Scene.CreateNode("Spark");
        m.Hud.HitPoints = [spark];
        // Repeated so that a pick that varies between calls would be caught.
        for (int i = 0; i < 5; i++) Assert.Equal("Spark", m.Hud.GetHitPoint()!.Name);
        m.Hud.HitPoints = [];
        Assert.Null(m.Hud.GetHitPoint());
    }

    [Fact]
    public void The_first_manager_keeps_the_shared_slot()
    {
        var m = new Meter();
        var second = m.F.Node("Second").AddBehaviour<ItemInteractManager>();
        Assert.Same(m.Hud, ItemInteractManager.Instance);
        m.Hud.Node.Destroy();
        // The slot is read only after a frame has followed the destruction. It must then be empty:
        // the second manager, made while the slot was taken, doesn't move into it.
        m.F.Rt.Step();
        Assert.Null(ItemInteractManager.Instance);
        Assert.NotNull(second);
    }
}

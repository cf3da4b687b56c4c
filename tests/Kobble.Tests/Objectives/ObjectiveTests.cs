/*
 * Follows level objectives from the report of one touched object to the row on screen and the win.
 * Rows builds the on-screen list, and ControllerScene supplies the controller and a sequencer that
 * holds the objectives. ObjectCallBackStart fills the list and arms the objects. A report then
 * travels by key through LevelObjectiveHebahourCallBack, which raises the count of each unfinished
 * objective with that key and updates its row. The controller's wincheck stays true until the last
 * objective is complete.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.Level;

namespace Kobble.Tests.Objectives;

public class ObjectiveTests
{
    /// <summary>A row list: a container that grows, and a row template with its texts, bar and tick.</summary>
    static UILevelObjectiveManager Rows(LevelFixture f)
    {
        var container = f.Node("Rows");
        var rect = RectTransform.Of(container);
        // The vertical anchors coincide, so the height comes from SizeDelta alone and starts at
        // 20, while the width follows the parent.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(0, 20);
        // The template sits inactive inside the container it fills. Copies therefore have to be
        // switched on, and a test that lists the container's children has to leave the template
        // out.
        var template = f.Node("Row", container, active: false);
        var detail = f.Text("Detail", template);
        var counter = f.Text("Counter", template);
        var bar = f.Image("Bar", template);
        var tick = f.Node("Tick", template, active: false);
        template.AddBehaviour<UILevelObjectiveRow>(r => { r.DetailText = detail; r.CounterText = counter; r.CountFillerImage = bar; r.TickImage = tick; });
        return f.Node("Row list").AddBehaviour<UILevelObjectiveManager>(m => { m.RowObject = template; m.TabInstantiateTo = container; });
    }

    static UILevelObjectiveRow Row(UILevelObjectiveManager m, int i) => m.LQTList[i].GetBehaviour<UILevelObjectiveRow>()!;

    [Fact]
    public void A_row_shows_its_count_bar_and_tick_as_reports_come_in()
    {
        var f = new LevelFixture();
        var rows = Rows(f);
        rows.SpawnRow("Vase", "Break the vases", 4);
        var row = Row(rows, 0);
        Assert.Equal(("Break the vases", "0 / 4"), (row.DetailText!.Content, row.CounterText!.Content));

        // The value is the new total and not an increment: 2 and later 4 read as 2 / 4 and 4 / 4,
        // with the bar at 0.5 and then 1.
        rows.ChangeRowValue("Vase", 2);
        Assert.Equal("2 / 4", row.CounterText.Content);
        Assert.Equal(0.5f, row.CountFillerImage!.FillAmount);
        Assert.False(row.TickImage!.ActiveSelf);

        rows.ChangeRowValue("Lamp", 3); // no such row
        rows.ChangeRowValue("Vase", 4);
        Assert.Equal("4 / 4", row.CounterText.Content);
        Assert.Equal(1f, row.CountFillerImage.FillAmount);
        Assert.True(row.TickImage.ActiveSelf);
    }

    [Fact]
    public void Each_row_makes_the_container_one_row_taller_and_sits_below_the_last()
    {
        var f = new LevelFixture();
        var rows = Rows(f);
        var container = RectTransform.Of(rows.RowObject!.Parent!);
        // Measured before any row exists, since each row adds 70 and three of them must come to
        // exactly 210 more.
        float before = container.Size.Y;
        rows.SpawnRow("A", "a", 1);
        rows.SpawnRow("B", "b", 1);
        rows.SpawnRow("C", "c", 1);
        Assert.Equal(before + 210f, container.Size.Y);
        Assert.Equal(3, rows.LQTList.Count);
        Assert.All(rows.LQTList, r => Assert.True(r.ActiveSelf));
        // Y grows downwards here, so a later row must have the larger value.
        var ys = rows.LQTList.Select(r => RectTransform.Of(r).Rect.Y).ToArray();
        Assert.True(ys[0] < ys[1] && ys[1] < ys[2]);
    }

    [Fact]
    public void Objectives_count_reports_by_key_and_the_level_is_won_when_all_are_complete()
    {
        var s = new ControllerScene();
        var rows = Rows(s.F);
        s.Gms.UILOM = rows;
        // Two objectives share the key Lamp, so a single report has to reach both of them.
        var level = s.Sequencer(("Vase", 3, 3), ("Lamp", 1, 1), ("Lamp", 2, 2));
        level.ObjectCallBackStart();
        Assert.Equal(3, rows.LQTList.Count);

        level.LevelObjectiveHebahourCallBack("Lamp"); // both Lamp objectives count it; the first completes
        Assert.Equal((true, 1, false, 1), (level.Items[1].Complete, level.Items[1].count, level.Items[2].Complete, level.Items[2].count));
        // No objective has this key, so the counts below must come out as if the report had not
        // been made.
        level.LevelObjectiveHebahourCallBack("Cushion");
        level.LevelObjectiveHebahourCallBack("Vase");
        level.LevelObjectiveHebahourCallBack("Vase");
        Assert.Equal("2 / 3", Row(rows, 0).CounterText!.Content);
        level.LevelObjectiveHebahourCallBack("Lamp");
        // Both Lamp objectives are complete by now, at 1 and 2, but Vase stands at 2 of 3, so the
        // win is still pending.
        Assert.True(s.Gms.wincheck);
        level.LevelObjectiveHebahourCallBack("Vase");
        Assert.Equal("3 / 3", Row(rows, 0).CounterText!.Content);
        Assert.False(s.Gms.wincheck);
    }

    [Fact]
    public void A_levels_rows_and_pointers_are_copied_when_it_loads_and_starting_shows_those_copies()
    {
        var s = new ControllerScene();
        var rows = Rows(s.F);
        s.Gms.UILOM = rows;
        var layer = s.F.Node("Pointers");
        var on = s.F.Node("Icon", active: false);
        on.AddBehaviour<Image>();
        var off = s.F.Node("Arrow", active: false);
        off.AddBehaviour<Image>();
        var level = s.Sequencer(("Vase", 2, 2), ("Lamp", 1, 1));
        level.OnScreenTargetIndecators = on;
        level.OffScreenTargetIndecators = off;
        level.parentOfIndicators = layer;
        s.F.Rt.Step(); // the level's start

        // The template shares the container with its copies and is filtered out, or the count
        // would be one too high.
        var madeRows = rows.TabInstantiateTo!.Children.Where(c => c != rows.RowObject).ToList();
        var madePointers = layer.Children.ToList();
        // Two objectives give two rows. Their 2 + 1 = 3 objects take an icon and an arrow each,
        // which gives 6 pointers.
        Assert.Equal((2, 6), (madeRows.Count, madePointers.Count));
        Assert.All(madeRows.Concat(madePointers), n => Assert.False(n.ActiveSelf, $"{n.Name} waits hidden"));

        level.ObjectCallBackStart();
        // Comparing the nodes themselves, not just how many there are, makes the test fail if
        // starting builds fresh copies instead of showing the waiting ones.
        Assert.Equal(madeRows.ToHashSet(), rows.LQTList.ToHashSet());
        Assert.Equal(madePointers.ToHashSet(), layer.Children.ToHashSet());
        Assert.All(rows.LQTList, r => Assert.True(r.ActiveSelf));
        Assert.All(layer.Children, p => Assert.True(p.ActiveSelf));
        Assert.Equal(["0 / 2", "0 / 1"], rows.LQTList.Select(r => r.GetBehaviour<UILevelObjectiveRow>()!.CounterText!.Content));
    }

    [Fact]
    public void Starting_the_objectives_arms_every_object_with_a_reporter_and_a_shown_pointer()
    {
        var s = new ControllerScene();
        var layer = s.F.Node("Pointers");
        var on = s.F.Node("Icon", active: false);
        on.AddBehaviour<Image>();
        var off = s.F.Node("Arrow", active: false);
        off.AddBehaviour<Image>();
        var level = s.Sequencer(("Vase", 2, 2));
        // Puts an empty slot between the two vases. It has to be skipped without ending the loop,
        // so that the second vase still gets its pair and the layer holds 2 * 2 = 4 pointers.
        level.Items[0].InteractItems = [level.Items[0].InteractItems[0], null, level.Items[0].InteractItems[1]];
        level.OnScreenTargetIndecators = on;
        level.OffScreenTargetIndecators = off;
        level.parentOfIndicators = layer;
        var timeCoin = s.F.Scene.CreateNode("Time coin");
        var coinCollider = timeCoin.AddBehaviour<BoxCollider>();
        level.TimeCoin = timeCoin;
        s.F.Rt.Step();

        level.ObjectCallBackStart();
        Assert.Equal(4, layer.ChildCount);
        // Starting the objectives also turns off the time coin's collider, which was on when the
        // test added it.
        Assert.False(coinCollider.Enabled);
        var vase = level.Items[0].InteractItems[0]!;
        // The test never adds this reporter. The level puts it on the vase and gives it the
        // objective's key, the tag it answers to and the level to call back.
        var reporter = vase.GetBehaviour<LevelObjectiveItemsHandler>()!;
        Assert.Equal(("Vase", "Player", level), (reporter.ObjectName, reporter.tagCheck, reporter.OOHReference));
        var marker = vase.GetBehaviour<FoodIndecatorsScript>()!;
        Assert.True(marker.checkIndicatorActivate);
        // The pointer copies are scaled, the icon to 0.5 and the arrow to 0.4.
        Assert.Equal(0.5f, marker.OnScreenSprite!.Node.LocalScale.X);
        Assert.Equal(0.4f, marker.OffScreenSprite!.Node.LocalScale.X);
        Assert.True(marker.OnScreenSprite.Node.ActiveSelf);

        reporter.AttackAfterTongue("DogHead");   // another tag: ignored
        Assert.Equal(0, level.Items[0].count);
        reporter.AttackAfterTongue("Player");
        reporter.AttackAfterTongue("Player");    // an object reports once
        Assert.Equal(1, level.Items[0].count);
        // The report also switches off the vase's own marker, so a finished object no longer has a
        // pointer.
        Assert.False(marker.checkIndicatorActivate);
        Assert.False(marker.OnScreenSprite.Node.ActiveSelf);
    }

    [Fact]
    public void A_reporter_counts_only_touches_by_its_tag()
    {
        var s = new ControllerScene();
        var level = s.Sequencer(("Bin", 1, 1));
        var bin = level.Items[0].InteractItems[0]!;
        // The box is wide enough to take both drops, at x = -1 and x = 1. Spheres of radius 0.4
        // that far apart leave a gap of 1.2, so they do not touch each other.
        bin.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
        level.ObjectCallBackStart();

        // Lets a tagged sphere fall from y = 2, so the contact comes from the physics and not from
        // a direct call. The caller has to advance time for it to land.
        SceneNode Drop(string tag, float x)
        {
            var n = s.F.Scene.CreateNode(tag);
            n.Tag = tag;
            n.Position = new Vector3(x, 2f, 0);
            n.AddBehaviour<SphereCollider>(c => c.Radius = 0.4f);
            n.AddBehaviour<Rigidbody>();
            return n;
        }
        Drop("ObjectHitBack", -1f);
        s.F.Rt.Advance(1.5f);
        Assert.Equal(0, level.Items[0].count);
        Drop("Player", 1f);
        s.F.Rt.Advance(1.5f);
        Assert.Equal(1, level.Items[0].count);
        // The flag is true while a reporter still waits and false once it has reported.
        Assert.False(bin.GetBehaviour<LevelObjectiveItemsHandler>()!.checkAll);
    }

    [Theory]
    [InlineData(1, 4f)]  // played before: wait 4 s
    [InlineData(0, 6f + 1f)] // first play: the tutorial's 6 s, then 1 s
    public void The_objective_text_comes_after_the_first_play_wait(int firstPlayDone, float seconds)
    {
        // The preference goes in while the scene is built, so it is in place before the level's
        // first step.
        var s = new ControllerScene(prefs: p => p.Int(PrefKeys.DogPlayerFirstPay, firstPlayDone));
        var pause = s.F.Node("Pause objective");
        var text = s.F.Text("Text", pause);
        pause.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = text);
        s.Gms.PauseObjectiveDialog = pause;
        var start = s.F.Scene.CreateNode("Start");
        start.Position = new Vector3(3, 0, 8);
        var level = s.Sequencer(("Vase", 1, 1));
        level.PlayerDogPoint = start;
        s.F.Rt.Step();
        // The pet is shown and moved to the start point by the first step, ahead of the whole
        // wait.
        Assert.True(s.Pet.ActiveSelf);
        Assert.Equal(start.Position, s.Pet.Position);

        // Timing begins after the step above, so the 0.05 s margin has to absorb it. The 12 s is
        // only an upper limit, well beyond the longer wait of 7 s.
        float took = s.F.SecondsUntil(() => text.Content == "Reach everything", 12f, "the objective text");
        Assert.InRange(took, seconds - 0.05f, seconds + 0.05f);
        // Either way the preference ends up as 1, so a first play turns into the short 4 s wait
        // next time.
        Assert.Equal(1, s.F.Rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));
        s.F.Until(() => s.ObjectiveMenu.ActiveSelf, 1.1f, "the objective dialog 1 s later");
    }
}

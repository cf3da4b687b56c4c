/*
 * Takes a group of three objects past its total by calling CheckIfComplete directly, one call
 * standing for one finished object. The first two calls must do nothing visible, the third scores
 * 25 points, logs the completion and raises one message, and later calls change nothing. Time is
 * advanced between the calls because the message appears after the score.
 */
using Kobble.Objectives;
using Kobble.Rewards;
using Kobble.Tests.Level;

namespace Kobble.Tests.Objectives;

public class ObjectCompleteTests
{
    [Fact]
    public void A_group_scores_and_tells_the_player_on_its_last_object_and_never_again()
    {
        var f = new LevelFixture();
        var hud = f.Hud();
        var big = f.Node("Big", active: false);
        var text = f.Text("Text", big);
        big.AddBehaviour<NotificationHandlerUIObject>(h => h.TabText = text);
        var messages = f.Node("Messages").AddBehaviour<NotificationManager>(m => m.MessageToUser = big);
        var group = f.Scene.CreateNode("Pigeons").AddBehaviour<ObjectCompleteBehaviour>(o =>
        {
            o.NameOfObject = "Pigeons";
            o.ItemPoint = 25;
            o.NumberOfTotalObjects = 3;
        });

        group.CheckIfComplete();
        group.CheckIfComplete();
        // This is longer than the 1.05 s within which the real message arrives below, so a
        // premature one would be showing by now.
        f.Rt.Advance(1.5f);
        Assert.Equal(0, hud.Score);
        Assert.Empty(Shown(messages));

        group.CheckIfComplete();
        Assert.Equal(25, hud.Score);
        Assert.True(f.Rt.Log.Contains("Objective COmplete"));
        f.Rt.Advance(1.05f);
        Assert.Equal(["Pigeons"], Shown(messages));

        group.CheckIfComplete();
        group.CheckIfComplete();
        f.Rt.Advance(1.5f);
        Assert.Equal(25, hud.Score);
        Assert.Single(Shown(messages));
    }

    /// <summary>
    /// Lists active children only, so hidden ones do not count. An active child without the handler
    /// or its text would throw.
    /// </summary>
    static List<string> Shown(NotificationManager m) =>
        m.Node.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehaviour<NotificationHandlerUIObject>()!.TabText!.Content).ToList();
}

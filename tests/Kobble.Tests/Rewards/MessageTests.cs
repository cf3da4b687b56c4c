/*
 * Checks that messages requested from the notification manager appear as copies of templates after
 * a wait in real time, and later go away. The nested Messages class builds a level fixture, five
 * inactive templates and a manager wired to them. Copies become children of the manager's node, so
 * a test makes a request, advances the runtime and reads the active children through Shown. Hidden
 * children are copies waiting to be used again.
 */
using Kobble.Platform.Nodes;
using Kobble.Rewards;
using Kobble.State;
using Kobble.Tests.Level;

namespace Kobble.Tests.Rewards;

public class MessageTests
{
    sealed class Messages
    {
        public readonly LevelFixture F;
        public readonly NotificationManager Manager;

        /// <summary>
        /// The flag goes into the preferences while the fixture is created. With 1 the reward popup
        /// may show; with 0 it stays away.
        /// </summary>
        public Messages(int firstPlayDone = 1)
        {
            F = new LevelFixture(prefs: p => p.Int(PrefKeys.DogPlayerFirstPay, firstPlayDone));
            // Templates stay inactive and only their copies are shown. A copy keeps its template's
            // name, which is how Shown can tell the kinds apart; one made without text is listed
            // with nothing after the colon, as in "Banner: ".
            SceneNode Template(string name, bool withText)
            {
                var node = F.Node(name, active: false);
                if (withText)
                {
                    var text = F.Text("Text", node);
                    node.AddBehaviour<NotificationHandlerUIObject>(h => h.TabText = text);
                }
                return node;
            }
            var big = Template("Big", true);
            var mini = Template("Mini", true);
            var note = Template("Note", true);
            var banner = Template("Banner", false);
            var reward = Template("Reward", false);
            Manager = F.Node("Messages").AddBehaviour<NotificationManager>(m =>
            {
                m.MessageToUser = big;
                m.MessageToUserMini = mini;
                m.NotificationObj = note;
                m.LevelObjectNotification = banner;
                m.RewardHolder = reward;
            });
        }

        /// <summary>The copies on screen, as "template: text".</summary>
        public List<string> Shown() => Manager.Node.Children
            .Where(c => c.ActiveSelf)
            .Select(c => c.Name + ": " + (c.GetBehaviour<NotificationHandlerUIObject>()?.TabText?.Content ?? ""))
            .ToList();
    }

    /// <summary>
    /// Each row holds the kind of request, its wait in seconds and the line expected from Shown.
    /// The banner waits 0.3 seconds where the others wait one.
    /// </summary>
    public static TheoryData<string, float, string> Requests => new()
    {
        { "big", 1f, "Big: Hit Hard" },
        { "mini", 1f, "Mini: Hit Hard" },
        { "note", 1f, "Note: Hit Hard" },
        { "banner", 0.3f, "Banner: " },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_message_shows_after_its_real_time_wait_also_while_paused(string kind, float seconds, string shown)
    {
        // At time scale 0 scaled time stands still, so a message can only appear if its wait runs
        // on real time. Each pass builds its own manager, so no copy is left over from the one
        // before.
        foreach (float timeScale in new[] { 1f, 0f })
        {
            var m = new Messages();
            m.F.Rt.Time.TimeScale = timeScale;
            switch (kind)
            {
                case "big": m.Manager.GiveMessageToUser("Hit Hard"); break;
                case "mini": m.Manager.GiveMessageToUserMini("Hit Hard"); break;
                case "note": m.Manager.MessageToUsertification("Hit Hard"); break;
                default: m.Manager.GiveLevelObjectiveToUserMini(); break;
            }
            // For a one-second wait the screen is checked at about 0.95 and 1.05 seconds.
            m.F.Rt.Advance(seconds - 0.05f);
            Assert.Empty(m.Shown());
            m.F.Rt.Advance(0.1f);
            Assert.Equal([shown], m.Shown());
        }
    }

    [Fact]
    public void Two_requests_in_one_frame_show_two_copies_at_once_and_each_removes_itself()
    {
        var m = new Messages();
        m.Manager.GiveMessageToUser("Explosion");
        // The second request starts the waiting routine directly, while the first goes through the
        // method that wraps it; both must end in a copy of their own.
        m.Manager.StartRoutine(m.Manager.GiveMessageToUserAfter("Power Up"));
        m.F.Rt.Advance(1.02f);
        Assert.Equal(["Big: Explosion", "Big: Power Up"], m.Shown());

        // Dismissal is delayed: both copies are still up after 0.65 seconds and gone after 0.75.
        foreach (var c in m.Manager.Node.Children) c.GetBehaviour<NotificationHandlerUIObject>()?.DestroyObject();
        m.F.Rt.Advance(0.65f);
        Assert.Equal(2, m.Shown().Count);
        m.F.Rt.Advance(0.1f);
        Assert.Empty(m.Shown());
    }

    [Fact]
    public void A_message_done_with_waits_hidden_and_a_later_one_is_drawn_over_those_still_shown()
    {
        var m = new Messages();
        m.F.Rt.Step(); // the manager's start: copies made ahead
        // The count taken after the manager's first frame is compared at the end. If it is
        // unchanged, three messages were served by the copies already made.
        int made = m.Manager.Node.ChildCount;
        m.Manager.GiveMessageToUser("One");
        m.F.Rt.Advance(1.02f);
        // Only the copies on screen are dismissed; the hidden ones are waiting to be used and must
        // be left alone.
        foreach (var c in m.Manager.Node.Children)
            if (c.ActiveSelf) c.GetBehaviour<NotificationHandlerUIObject>()!.DestroyObject();
        m.F.Rt.Advance(0.8f);
        Assert.Empty(m.Shown());

        m.Manager.GiveMessageToUser("Two");
        // Half a second between the requests makes "Three" appear while "Two" is still shown.
        // Children are listed in drawing order, so the later message has to come last even when
        // its copy is a reused one.
        m.F.Rt.Advance(0.5f);
        m.Manager.GiveMessageToUser("Three");
        m.F.Rt.Advance(1.02f);
        Assert.Equal(["Big: Two", "Big: Three"], m.Shown());
        Assert.Equal(made, m.Manager.Node.ChildCount);
    }

    [Fact]
    public void A_request_dies_with_its_manager_node_before_showing()
    {
        var m = new Messages();
        m.Manager.GiveMessageToUser("Energy Out");
        m.F.Rt.Advance(0.5f);
        // Switched off halfway through the one-second wait and on again after it would have ended:
        // the request is dropped, neither shown late nor resumed.
        m.Manager.Node.SetActive(false);
        m.F.Rt.Advance(1f);
        m.Manager.Node.SetActive(true);
        Assert.Empty(m.Shown());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_reward_popup_shows_for_6_s_only_after_the_first_play(int firstPlayDone, bool shows)
    {
        var m = new Messages(firstPlayDone);
        m.Manager.ActivateRewardPopup();
        // The popup is up without any wait, so it is checked before time moves; the later checks
        // fall at 5.9 and 6.1 seconds.
        Assert.Equal(shows ? ["Reward: "] : [], m.Shown());
        m.F.Rt.Advance(5.9f);
        Assert.Equal(shows ? 1 : 0, m.Shown().Count);
        m.F.Rt.Advance(0.2f);
        Assert.Empty(m.Shown());
    }

    [Fact]
    public void A_second_manager_does_not_take_the_shared_slot_nor_clear_it_when_destroyed()
    {
        var m = new Messages();
        var other = m.F.Node("Other").AddBehaviour<NotificationManager>();
        Assert.Same(m.Manager, NotificationManager._instance);
        other.Node.Destroy();
        // A frame is run so that the destruction is complete before the shared slot is read again.
        m.F.Rt.Step();
        Assert.Same(m.Manager, NotificationManager._instance);
    }
}

/*
 * Exercises the scene graph: copying templates, sending messages by name, delayed destruction,
 * lookup, and local and world transforms. Each test takes a new runtime from Fixture, builds a
 * small hierarchy in a scene and compares the result with values worked out by hand or by
 * System.Numerics. Holder and Listener are behaviours attached to those nodes, one to carry fields
 * through a copy and the other to record the messages it receives. Positions and directions that
 * pass through a rotation are compared with a tolerance by AssertNear.
 */
using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tests.Core;

public class NodeTests
{
    [Serializable]
    public sealed class Record
    {
        public SceneNode? Target;
        public int Count;
    }

    /// <summary>
    /// Carries one field for each case a copy has to treat: node and behaviour references, an
    /// array, a list, a serializable object, plain values, a delegate and a non-serialized field.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneNode? Inside;
        public SceneNode? Outside;
        public Holder? Peer;
        public SceneNode[] Many = [];
        public List<Holder> Peers = [];
        public Record Data = new();
        public int Number;
        public string Text = "";
        public Action? Callback;
        [NonSerialized] public int RuntimeOnly;
        public bool AwakeSawInside;
        /// <summary>
        /// Becomes true only if Inside is already set when Awake runs and lies below this
        /// behaviour's own node, so a reference still pointing into the template gives false.
        /// </summary>
        protected internal override void Awake() => AwakeSawInside = Inside != null && Inside.IsChildOf(Node);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var outside = scene.CreateNode("World");
        var template = scene.CreateNode("Template");
        var part = scene.CreateNode("Part", template);
        // Added before the template's own Holder so that the initialiser below can point Peer and
        // Peers at it.
        var partHolder = part.AddBehaviour<Holder>();
        var h = template.AddBehaviour<Holder>(x =>
        {
            x.Inside = part; x.Outside = outside; x.Peer = partHolder;
            x.Many = [part, outside]; x.Peers = [partHolder];
            x.Data = new Record { Target = part, Count = 3 };
            x.Number = 7; x.Text = "hi"; x.Callback = () => { }; x.RuntimeOnly = 5;
        });
        template.SetActive(false);
        template.LocalPosition = new Vector3(1, 2, 3);

        // The new parent is the same node that Outside refers to, so the copy hangs below a node
        // that must itself not be duplicated.
        var copy = template.Instantiate(outside);
        var c = copy.GetBehaviour<Holder>()!;
        var copiedPart = copy.FindChild("Part")!;

        Assert.False(copy.ActiveSelf); // keeps the template's active state
        Assert.Same(outside, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Same(copiedPart, c.Inside);
        Assert.Same(outside, c.Outside);
        Assert.Same(copiedPart.GetBehaviour<Holder>(), c.Peer);
        // The array mixes both cases: its first element moves to the copied part while the second
        // stays the shared outside node. The next assert requires the array itself to be a new
        // one, so that writing to the copy cannot change the template.
        Assert.Equal([copiedPart, outside], c.Many);
        Assert.NotSame(h.Many, c.Many);
        Assert.Same(c.Peer, Assert.Single(c.Peers));
        Assert.NotSame(h.Data, c.Data);
        Assert.Same(copiedPart, c.Data.Target);
        Assert.Equal(3, c.Data.Count);
        Assert.Equal((7, "hi"), (c.Number, c.Text));
        // Delegates and non-serialized fields are not carried over: Callback comes out null and
        // RuntimeOnly is 0, although the template holds 5.
        Assert.Null(c.Callback);
        Assert.Equal(0, c.RuntimeOnly);
        Assert.Same(part, h.Inside); // the template is untouched

        copy.SetActive(true);
        Assert.True(c.AwakeSawInside);
    }

    /// <summary>
    /// Its methods are reached by name through the message calls, so renaming one means changing
    /// the strings in the test too.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public List<string> Heard = [];
        public void Ping() => Heard.Add(Name + ":Ping");
        public void Hit(string tag) => Heard.Add(Name + ":Hit:" + tag);
        public void Count(int n) => Heard.Add(Name + ":Count:" + n);
    }

    [Fact]
    public void Messages_go_up_to_ancestors_and_down_to_active_descendants()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var heard = new List<string>();
        var root = scene.CreateNode("Root");
        var mid = scene.CreateNode("Mid", root);
        var leaf = scene.CreateNode("Leaf", mid);
        var off = scene.CreateNode("Off", mid);
        // One list is shared by the four listeners, so it records the order between nodes as well
        // as who was called.
        foreach (var n in new[] { root, mid, leaf, off }) n.AddBehaviour<Listener>(l => l.Heard = heard);
        off.SetActive(false);

        // The sender's own node hears the message first, then each parent up to the root. The
        // argument is handed on unchanged at each level.
        leaf.SendMessageUpwards("Hit", "DogHeadAttack");
        Assert.Equal(["Leaf:Hit:DogHeadAttack", "Mid:Hit:DogHeadAttack", "Root:Hit:DogHeadAttack"], heard);

        heard.Clear();
        // Parents come before children. Off has a listener too, but being inactive it must add no
        // entry.
        root.BroadcastMessage("Ping");
        Assert.Equal(["Root:Ping", "Mid:Ping", "Leaf:Ping"], heard);

        heard.Clear();
        mid.SendMessage("Ping", 42); // a no-argument method is called without the argument
        mid.SendMessage("Count", 3);
        mid.SendMessage("Count", "three"); // does not fit: skipped with a warning
        // An unknown method name adds nothing to the list and must not throw.
        mid.SendMessage("NoSuchMethod");
        Assert.Equal(["Mid:Ping", "Mid:Count:3"], heard);
        Assert.True(rt.Log.Contains("Message 'Count'"));
    }

    [Fact]
    public void A_delayed_destroy_happens_after_that_much_game_time()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var node = scene.CreateNode("Coin");
        // Traced in game time: 2.9 seconds pass and the node lives, 5 more at scale zero count for
        // nothing, and the last 0.2 bring the total to 3.1, past the limit of 3.
        node.Destroy(3f);
        rt.Advance(2.9f);
        Assert.True(node != null);
        rt.Time.TimeScale = 0f;
        rt.Advance(5f);
        Assert.True(node != null); // game time stands still
        rt.Time.TimeScale = 1f;
        rt.Advance(0.2f);
        // The variable still refers to the same object, so this holds only because the node's ==
        // operator treats a destroyed node as null. Assert.Null compares the plain reference and
        // would fail here.
        Assert.True(node == null);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Tags_and_names_find_active_nodes_only()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var a = scene.CreateNode("Cam"); a.Tag = "MainCamera";
        var hidden = scene.CreateNode("Hidden"); hidden.Tag = "Coin"; hidden.SetActive(false);
        // The node below Cam shares its tag with Hidden, so the tag search has both an active and
        // an inactive candidate.
        var coin = scene.CreateNode("Coin", a); coin.Tag = "Coin";
        Assert.Same(a, scene.FindWithTag("MainCamera"));
        Assert.Equal([coin], scene.FindAllWithTag("Coin"));
        Assert.Same(coin, a.FindChild("Coin"));
        Assert.Same(coin, scene.Find("Cam/Coin"));
        Assert.Null(scene.Find("Hidden"));
        // Hidden is still listed among the roots, which shows that Find returned null because of
        // its inactive state and not because it was gone.
        Assert.Same(hidden, scene.Roots[1]);
    }

    [Fact]
    public void World_transforms_compose_through_the_hierarchy()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var parent = scene.CreateNode("P");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateNode("C", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned to (2,
        // 0, 0) and moved by 10 to reach x = 12.
        AssertNear(new Vector3(12, 0, 0), child.Position); // +Z turned 90 degrees about Y is +X
        AssertNear(new Vector3(1, 0, 0), child.Forward);

        // Setting a world position goes back through the parent: the offset from it is (0, 4, 0),
        // the turn about Y leaves that alone, and dividing by the scale of 2 gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);

        // Detaching keeps the world pose, so the child's local values must take over the scale of
        // 2 and the 90 degree turn it had from its parent.
        child.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
        AssertNear(new Vector3(0, 90, 0), child.EulerAngles);
    }

    [Fact]
    public void Reparenting_moves_the_node_between_child_lists_and_roots()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var a = scene.CreateNode("A");
        var b = scene.CreateNode("B");
        var n = scene.CreateNode("N", a);
        Assert.Equal([a, b], scene.Roots);
        Assert.Equal([n], a.Children);

        n.SetParent(b);
        Assert.Empty(a.Children);
        Assert.Equal([n], b.Children);
        Assert.Same(b, n.Parent);
        Assert.Equal("B/N", n.Path);

        n.SetParent(null);
        Assert.Empty(b.Children);
        // A detached node is appended after the existing roots and does not return to an earlier
        // place.
        Assert.Equal([a, b, n], scene.Roots);
        Assert.Null(n.Parent);

        n.SetParent(a);
        Assert.Equal([a, b], scene.Roots);
        Assert.Equal([n], a.Children);
        // N is a child of A at this point, so the call would close a loop. It must throw and leave
        // the root list as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(n));
        Assert.Equal([a, b], scene.Roots);
    }

    [Fact]
    public void Cached_world_poses_follow_every_move_above_them_even_while_inactive_or_already_stale()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        var root = scene.CreateNode("Root");
        var middle = scene.CreateNode("Middle", root);
        var leaf = scene.CreateNode("Leaf", middle);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // Turns +Z into +X. Under it the leaf's offset from the root, (0, 1, 1), becomes (1, 1,
        // 0), and with the root at x = 5 the leaf lands on (6, 1, 0).
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // two moves before anything is read, then a read between moves: every move shows, and bumps the version
        int seen = leaf.TransformVersion;
        root.LocalPosition = new Vector3(5, 0, 0);
        middle.LocalPosition = new Vector3(0, 1, 0);
        // Arguments are evaluated left to right, so the old version is passed first, then seen is
        // overwritten and the new version passed second. The same line thus compares the two and
        // prepares for the next move.
        Assert.NotEqual(seen, seen = leaf.TransformVersion);
        AssertNear(new Vector3(5, 1, 1), leaf.Position);
        root.LocalRotation = quarterTurn;
        Assert.NotEqual(seen, seen = leaf.TransformVersion);
        AssertNear(new Vector3(6, 1, 0), leaf.Position);
        AssertNear(new Vector3(1, 0, 0), leaf.Forward);

        // moved while hidden: read hidden, and again once shown
        middle.SetActive(false);
        root.LocalRotation = Quaternion.Identity;
        root.LocalPosition = new Vector3(-5, 0, 0);
        AssertNear(new Vector3(-5, 1, 1), leaf.Position);
        AssertNear(Vector3.UnitZ, leaf.Forward);
        root.LocalPosition = new Vector3(-7, 0, 0);
        middle.SetActive(true);
        // seen dates from before the hidden moves, so this requires the version to have changed
        // since then, not at the moment of activation.
        Assert.NotEqual(seen, leaf.TransformVersion);
        AssertNear(new Vector3(-7, 1, 1), leaf.Position);
        // Sending the origin through the world matrix yields its translation, which ties the
        // matrix to the separately read Position.
        AssertNear(new Vector3(-7, 1, 1), Vector3.Transform(Vector3.Zero, leaf.WorldMatrix));
        AssertNear(Vector3.UnitZ, leaf.Forward);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, 45f, 10f)]
    [InlineData(-1f, 1f, 2f, 90f, 0f, 180f)] // mirrored, stood on its edge
    [InlineData(0f, 1f, 1f, 0f, 200f, 0f)]   // flattened to nothing along one axis
    public void A_local_matrix_scales_then_turns_then_moves_like_the_three_matrices_multiplied(float sx, float sy, float sz, float pitch, float yaw, float roll)
    {
        var node = Fixture.Runtime().CreateScene(0).CreateNode("Box");
        node.LocalScale = new Vector3(sx, sy, sz);
        node.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        node.LocalPosition = new Vector3(1.5f, -2f, 7f);
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation. Swapping the factors would change the expected result.
        var expected = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(node.LocalPosition);
        var m = node.LocalMatrix;
        // Walks the cells row by row, so i = 6 is row 1, column 2. The comparison has no
        // tolerance: reordering the arithmetic behind LocalMatrix can fail here through rounding
        // alone.
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i / 4, i % 4], m[i / 4, i % 4]);
        // The node has no parent, so its world matrix must equal the local one.
        Assert.Equal(m, node.WorldMatrix);
    }

    /// <summary>
    /// Allows a distance below 0.001 over the three axes together, which absorbs the rounding left
    /// by sines, cosines and matrix products.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

/*
 * Turns what Jitter finds touching into enter and exit calls on scene behaviours. During the step
 * the arbiter callbacks only append to `_records`; ProcessContactRecords then folds those shape
 * contacts into one ContactPair per two colliders, while DetectTriggers finds trigger overlaps
 * through the tree and the narrow phase. Both queue their results in `_events`, as does EndPairsOf
 * for a collider that leaves, and DeliverEvents sends the queue and empties it, so it has to come
 * after them. A collider's PairCount follows its entries in `_contactPairs` and `_triggerPairs`,
 * so code that adds or removes an entry must adjust both colliders.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A contact begun or ended inside Jitter's step, kept until the step is over.</summary>
    struct ContactRecord
    {
        public ulong Shape1, Shape2;
        public bool Begin;
        /// <summary>
        /// Velocities are copied at the callback, so the report carries those of the contact's
        /// moment even if the bodies have changed speed before the record is read.
        /// </summary>
        public Vector3 Velocity1, Velocity2;
        /// <summary>
        /// How many of P0 to P3 are filled, 0 to 4; an end record leaves it at 0.
        /// </summary>
        public int Count;
        public Vector3 Normal;
        public Vector3 P0, P1, P2, P3;
    }

    /// <summary>Two colliders touching (through one or more shape pairs); pooled.</summary>
    sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Taken when the contact begins, so the exit still reaches these nodes if a collider's
        /// owner has changed since.
        /// </summary>
        public SceneNode? BodyNodeA, BodyNodeB;
        /// <summary>
        /// The number of `_shapePairs` entries carrying this pair's key; the contact ends when it
        /// falls to 0.
        /// </summary>
        public int Shapes;
        /// <summary>
        /// Enter and exit have separate objects because one pair can have both events waiting in
        /// the queue. They are refilled when the pair comes out of the pool again, so a handler
        /// that keeps one will see its contents change.
        /// </summary>
        public readonly Collision EnterA = new(), EnterB = new(), ExitA = new(), ExitB = new();
    }

    readonly struct TriggerPair(Collider trigger, Collider other, SceneNode? triggerBody, SceneNode? otherBody)
    {
        public readonly Collider Trigger = trigger, Other = other;
        public readonly SceneNode? TriggerBody = triggerBody, OtherBody = otherBody;
    }

    enum EventKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    /// <summary>
    /// Pair is set for the two collision kinds and null for the trigger kinds, which use Trigger
    /// instead.
    /// </summary>
    readonly struct PhysicsEvent(EventKind kind, ContactPair? pair, TriggerPair trigger)
    {
        public readonly EventKind Kind = kind;
        public readonly ContactPair? Pair = pair;
        public readonly TriggerPair Trigger = trigger;
    }

    Action<Arbiter> _onBegin = null!, _onEnd = null!;
    // sized for a busy level, so that the steps of ordinary play never grow them
    readonly List<ContactRecord> _records = new(256);
    /// <summary>
    /// Keyed by PairKey, so two colliders share one entry whichever of them comes first.
    /// </summary>
    readonly Dictionary<long, ContactPair> _contactPairs = new(512);
    /// <summary>
    /// From a touching shape pair to the key of its collider pair. The ids keep the arbiter's
    /// order, so an end record is matched only if it names them in the same order as its begin
    /// record.
    /// </summary>
    readonly Dictionary<(ulong, ulong), long> _shapePairs = new(512);
    readonly Stack<ContactPair> _pairPool = new();
    /// <summary>
    /// Ended pairs wait here because queued events still point to them; DeliverEvents moves them to
    /// the pool once the queue is sent.
    /// </summary>
    readonly List<ContactPair> _freed = [];
    /// <summary>
    /// The overlaps as last compared, and a spare dictionary in which the next comparison is built;
    /// DetectTriggers swaps the two.
    /// </summary>
    Dictionary<long, TriggerPair> _triggerPairs = new(256), _triggerScratch = new(256);
    // last step's exact overlap tests of trigger shapes, reused while neither shape has moved
    Dictionary<(ulong, ulong), OverlapTest> _overlapTests = new(256), _overlapScratch = new(256);
    readonly List<PhysicsEvent> _events = new(128);
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    readonly List<long> _keys = new(64);

    /// <summary>
    /// What an overlap test depends on for one shape: its body's pose and, for an OffsetPart, the
    /// Placements value, so that a change of that value alone also calls for a new test.
    /// </summary>
    readonly struct ShapePose(JVector position, JQuaternion orientation, int placement)
    {
        public readonly JVector Position = position;
        public readonly JQuaternion Orientation = orientation;
        public readonly int Placement = placement;

        public static ShapePose Of(RigidBodyShape shape) =>
            new(shape.RigidBody.Position, shape.RigidBody.Orientation, shape is OffsetPart part ? part.Placements : 0);

        /// <summary>
        /// Compares exactly, without tolerance: the slightest motion asks for a new test, and a
        /// pose holding NaN never matches itself.
        /// </summary>
        public bool Same(in ShapePose o) =>
            Placement == o.Placement && Position.X == o.Position.X && Position.Y == o.Position.Y && Position.Z == o.Position.Z
            && Orientation.X == o.Orientation.X && Orientation.Y == o.Orientation.Y && Orientation.Z == o.Orientation.Z
            && Orientation.W == o.Orientation.W;
    }

    readonly struct OverlapTest(ShapePose a, ShapePose b, bool overlap)
    {
        public readonly ShapePose A = a, B = b;
        public readonly bool Overlap = overlap;
    }

    /// <summary>
    /// Reuses the last answer if both poses are unchanged, else runs the narrow phase. Either way
    /// the answer goes into the scratch dictionary, which becomes `_overlapTests` at the end of the
    /// pass, so shape pairs not asked about in a pass drop out of the cache.
    /// </summary>
    bool Overlaps(RigidBodyShape shape, RigidBodyShape other)
    {
        var key = (shape.ShapeId, other.ShapeId);
        var a = ShapePose.Of(shape);
        var b = ShapePose.Of(other);
        bool overlap = _overlapTests.TryGetValue(key, out var last) && last.A.Same(a) && last.B.Same(b)
            ? last.Overlap
            : NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position);
        _overlapScratch[key] = new OverlapTest(a, b, overlap);
        return overlap;
    }

    /// <summary>
    /// Puts the smaller id in the high half, so the order of the arguments does not matter: (7, 3)
    /// and (3, 7) both give 3 * 2^32 + 7 = 12884901895. The uint cast keeps the low half from
    /// spreading its sign into the high one.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // Inside Jitter's step: only read, and remember.
    void OnBeginCollide(Arbiter arbiter) => Record(arbiter, begin: true);
    void OnEndCollide(Arbiter arbiter) => Record(arbiter, begin: false);

    void Record(Arbiter arbiter, bool begin)
    {
        ref var data = ref arbiter.Handle.Data;
        var record = new ContactRecord
        {
            Shape1 = data.Key.Key1,
            Shape2 = data.Key.Key2,
            Begin = begin,
            Velocity1 = arbiter.Body1.Velocity,
            Velocity2 = arbiter.Body2.Velocity,
        };
        if (begin)
        {
            Vector3 origin1 = arbiter.Body1.Position, origin2 = arbiter.Body2.Position;
            // Each of the low four bits marks a contact slot in use. With a mask of 5 (binary
            // 0101), Contact0 and Contact2 are read and become P0 and P1, since Add fills the
            // points without gaps.
            uint mask = data.UsageMask;
            if ((mask & 1) != 0) Add(ref record, Mid(origin1, origin2, data.Contact0.RelativePosition1, data.Contact0.RelativePosition2), data.Contact0.Normal);
            if ((mask & 2) != 0) Add(ref record, Mid(origin1, origin2, data.Contact1.RelativePosition1, data.Contact1.RelativePosition2), data.Contact1.Normal);
            if ((mask & 4) != 0) Add(ref record, Mid(origin1, origin2, data.Contact2.RelativePosition1, data.Contact2.RelativePosition2), data.Contact2.Normal);
            if ((mask & 8) != 0) Add(ref record, Mid(origin1, origin2, data.Contact3.RelativePosition1, data.Contact3.RelativePosition2), data.Contact3.Normal);
        }
        _records.Add(record);
    }

    /// <summary>
    /// Averages the contact's two world-space points, one from each body: heights of 1.00 and 0.98
    /// give 0.99.
    /// </summary>
    static Vector3 Mid(Vector3 origin1, Vector3 origin2, Vector3 r1, Vector3 r2) => 0.5f * (origin1 + r1 + origin2 + r2);

    /// <summary>
    /// Writes the next free point and overwrites Normal, so a record ends up with the normal of its
    /// last contact, which FillEnter then gives to all its points.
    /// </summary>
    static void Add(ref ContactRecord r, Vector3 point, Vector3 normal)
    {
        switch (r.Count)
        {
            case 0: r.P0 = point; break;
            case 1: r.P1 = point; break;
            case 2: r.P2 = point; break;
            default: r.P3 = point; break;
        }
        r.Normal = normal;
        r.Count++;
    }

    // ------------------------------------------------------------------ after the step

    void ProcessContactRecords()
    {
        for (int i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            var shapes = (r.Shape1, r.Shape2);
            if (r.Begin)
            {
                if (_shapePairs.ContainsKey(shapes)) continue; // both bodies report the same contact
                // An id that is not registered is passed over before anything is stored, so the
                // matching end record finds no shape pair and does nothing either.
                if (!_shapeById.TryGetValue(r.Shape1, out var s1) || !_shapeById.TryGetValue(r.Shape2, out var s2)) continue;
                var a = s1.Collider;
                var b = s2.Collider;
                long key = PairKey(a.Id, b.Id);
                _shapePairs.Add(shapes, key);
                // Only the first shape pair to touch creates the collider pair and supplies its
                // points and velocity; later ones just raise Shapes.
                if (!_contactPairs.TryGetValue(key, out var pair))
                {
                    pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
                    pair.A = a;
                    pair.B = b;
                    pair.BodyNodeA = a.Owner?.Node;
                    pair.BodyNodeB = b.Owner?.Node;
                    pair.Shapes = 0;
                    FillEnter(pair, in r);
                    _contactPairs.Add(key, pair);
                    a.PairCount++;
                    b.PairCount++;
                    _events.Add(new PhysicsEvent(EventKind.CollisionEnter, pair, default));
                }
                pair.Shapes++;
            }
            else if (_shapePairs.Remove(shapes, out long key) && _contactPairs.TryGetValue(key, out var pair))
            {
                // The exit waits for the last shape pair. A collider resting on another with two
                // shapes has Shapes at 2; lifting one leaves 1 and reports nothing, lifting the
                // other gives 0 and ends the contact.
                if (--pair.Shapes > 0) continue;
                var relative = r.Velocity2 - r.Velocity1;
                // This shape pair may list the colliders the other way round from the one that
                // opened the contact, while EndPair wants B's velocity minus A's. With A moving at
                // 1 and B at 4 along X, listed B first, `relative` is 1 - 4 = -3 and is passed on
                // as 3.
                bool aFirst = _shapeById.TryGetValue(r.Shape1, out var s1) && ReferenceEquals(s1.Collider, pair.A);
                EndPair(key, pair, aFirst ? relative : -relative);
            }
        }
        _records.Clear();
    }

    /// <summary>
    /// Gives each side the other collider, the other's velocity relative to its own, and normals
    /// that point towards itself. It relies on the pair having just been made from this same
    /// record, so that body 1 is A.
    /// </summary>
    static void FillEnter(ContactPair pair, in ContactRecord r)
    {
        // record 1 is pair.A; the Jitter normal points from body 1 to body 2
        var relative = r.Velocity2 - r.Velocity1;
        pair.EnterA.Set(pair.B, relative);
        pair.EnterB.Set(pair.A, -relative);
        var a = pair.EnterA.Points;
        var b = pair.EnterB.Points;
        a.Clear();
        b.Clear();
        for (int i = 0; i < r.Count; i++)
        {
            var p = i switch { 0 => r.P0, 1 => r.P1, 2 => r.P2, _ => r.P3 };
            a.Add(new ContactPoint(p, -r.Normal));
            b.Add(new ContactPoint(p, r.Normal));
        }
    }

    /// <summary>Ends a contact: relative velocity is B's minus A's.</summary>
    void EndPair(long key, ContactPair pair, Vector3 relative)
    {
        // The pair leaves the table at once, so a touch that begins again in the same batch takes
        // another ContactPair and the queued exit keeps its data.
        _contactPairs.Remove(key);
        pair.A.PairCount--;
        pair.B.PairCount--;
        pair.ExitA.Set(pair.B, relative);
        pair.ExitB.Set(pair.A, -relative);
        _events.Add(new PhysicsEvent(EventKind.CollisionExit, pair, default));
        _freed.Add(pair);
    }

    /// <summary>A collider leaves the world: its contacts and trigger overlaps end and report their exits.</summary>
    void EndPairsOf(Collider c)
    {
        // PairCount covers contacts and trigger overlaps alike, so 0 spares a walk through both
        // tables.
        if (c.PairCount == 0) return;
        // Keys are gathered first, so that nothing is removed from a table while it is being
        // walked.
        _keys.Clear();
        foreach (var (key, pair) in _contactPairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _keys.Add(key);
        for (int i = 0; i < _keys.Count; i++)
        {
            long key = _keys[i];
            var pair = _contactPairs[key];
            // Shape pairs left behind would make ProcessContactRecords take a later begin of the
            // same shapes for a repeat and drop it.
            RemoveShapePairs(key);
            // There is no contact record to read here, so the bodies' present velocities are used.
            var relative = Velocity(pair.B) - Velocity(pair.A);
            EndPair(key, pair, relative);
        }
        _keys.Clear();
        foreach (var (key, t) in _triggerPairs)
            if (ReferenceEquals(t.Trigger, c) || ReferenceEquals(t.Other, c)) _keys.Add(key);
        for (int i = 0; i < _keys.Count; i++)
        {
            var t = _triggerPairs[_keys[i]];
            _triggerPairs.Remove(_keys[i]);
            // Without this flag, a pass in which nothing moved would return before comparing, and
            // a pair that a memo still holds would not be entered again.
            _triggerPairsCut = true;
            t.Trigger.PairCount--;
            t.Other.PairCount--;
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, null, t));
        }
        _keys.Clear();
    }

    readonly List<(ulong, ulong)> _shapeKeys = [];

    /// <summary>
    /// Shape pairs cannot be looked up by collider key, so this walks the whole table.
    /// </summary>
    void RemoveShapePairs(long key)
    {
        _shapeKeys.Clear();
        foreach (var (shapes, k) in _shapePairs)
            if (k == key) _shapeKeys.Add(shapes);
        for (int i = 0; i < _shapeKeys.Count; i++) _shapePairs.Remove(_shapeKeys[i]);
    }

    /// <summary>
    /// A collider without an owner, or whose owner has no body, counts as standing still.
    /// </summary>
    static Vector3 Velocity(Collider c) => c.Owner?.Body is { } body ? body.Velocity : Vector3.Zero;

    // ------------------------------------------------------------------ triggers

    /// <summary>A trigger's overlaps as the last step found them, reused while nothing near it has moved.</summary>
    sealed class TriggerMemo
    {
        /// <summary>
        /// Valid allows Box and Pairs to be reused; Skipped remembers whether the last pass left
        /// the trigger out, so that a switch is noticed.
        /// </summary>
        public bool Valid, Skipped;
        public JBoundingBox Box;
        public readonly List<(long Key, TriggerPair Pair)> Pairs = new(8);
    }

    /// <summary>
    /// Trigger bookkeeping sized at load for every trigger of the scene, shown or hidden, and for every body that may
    /// move, so that triggers shown in play and a break's flying pieces grow nothing.
    /// </summary>
    void MakeRoomForTriggers()
    {
        int triggers = 0;
        foreach (var c in _scene!.FindBehaviours<Collider>(includeInactive: true))
            if (c.IsTrigger && c is not MeshCollider && !c.Destroyed) triggers++;
        _triggers.Capacity = Math.Max(_triggers.Capacity, triggers);
        while (_memos.Count < triggers) _memos.Add(new TriggerMemo());
        // A moved body adds two boxes, where it was and where it is, hence the factor of 2.
        _movedRegions.Capacity = Math.Max(_movedRegions.Capacity, 2 * (_bodies.Count + _spareLimit));
    }

    /// <summary>
    /// Memo i belongs to whichever trigger stands at index i of `_triggers`, so a change to that
    /// list must come with ShapesChanged, or a trigger would read another's overlaps.
    /// </summary>
    readonly List<TriggerMemo> _memos = [];
    // where bodies were and are this step, for bodies that moved since the last trigger pass
    readonly List<JBoundingBox> _movedRegions = new(64);
    JBoundingBox _movedBounds; // holds every moved region
    /// <summary>
    /// The seen value starts behind, which makes the first pass fresh. Several ShapesChanged calls
    /// between two passes cost a single fresh pass.
    /// </summary>
    int _shapesEpoch, _seenEpoch = -1;
    readonly HashSet<long> _memoKeys = new(64);
    bool _triggerPairsCut; // overlaps ended outside the trigger pass: the next pass compares afresh

    /// <summary>
    /// Something that trigger overlaps depend on changed other than a body's motion (a collider came, went or
    /// was reshaped, a static collider moved, a ragdoll's group changed): every trigger tests afresh.
    /// </summary>
    internal void ShapesChanged() => _shapesEpoch++;

    /// <summary>
    /// Every trigger is tested against the colliders whose bounds it overlaps (static, kinematic, sleeping or not),
    /// then the overlaps are compared with the last step's. A trigger that has not moved keeps last step's overlaps
    /// when no body that moved since then came near it: overlaps change only when a shape moves.
    /// </summary>
    void DetectTriggers()
    {
        // With no triggers left but overlaps still on record, the pass goes on, so that those
        // overlaps get their exits.
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        bool fresh = _seenEpoch != _shapesEpoch;
        _seenEpoch = _shapesEpoch;
        while (_memos.Count < _triggers.Count) _memos.Add(new TriggerMemo());
        if (fresh)
            for (int i = 0; i < _memos.Count; i++) _memos[i].Valid = false;
        // Has to run before the loop, which reads the moved regions and the MovedForTriggers flags
        // set here.
        GatherMovedRegions(fresh);
        bool changed = fresh || _triggerPairsCut;
        _triggerPairsCut = false;
        _overlapScratch.Clear();
        var tree = _world!.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var memo = _memos[t];
            bool skipped = trigger.Owner is { DetectCollisions: false };
            // Switching the owner's DetectCollisions forces a comparison, so that overlaps end
            // when it goes off and can begin again when it comes on.
            if (skipped != memo.Skipped)
            {
                memo.Skipped = skipped;
                changed = true;
            }
            if (skipped) continue;
            // Reuse needs all three: a valid memo, a trigger whose own body did not move, and no
            // moved region touching its box. A trigger without an owner passes the second by
            // itself.
            if (memo.Valid && !(trigger.Owner is { MovedForTriggers: true }) && !NearMoved(memo.Box)) continue;
            changed = true;
            memo.Pairs.Clear();
            _memoKeys.Clear();
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var body = shape.RigidBody;
                shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                // The first shape starts the box afresh, because the memo still holds the box of
                // its last test.
                memo.Box = s == 0 ? box : JBoundingBox.CreateMerged(memo.Box, box);
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    if (_candidates[i] is not IColliderShape candidate) continue;
                    var other = candidate.Collider;
                    var otherShape = (Jitter2.Collision.Shapes.RigidBodyShape)_candidates[i];
                    var otherBody = otherShape.RigidBody;
                    if (other.IsTrigger || other.CameraOnly || ReferenceEquals(otherBody, body)) continue;
                    if (other.Owner is { DetectCollisions: false }) continue;
                    if (trigger.Owner is null && other.Owner is null) continue; // static against static: never meet
                    if (trigger.Group != 0 && trigger.Group == other.Group) continue;
                    // Not sorted as in PairKey: other triggers were passed over above, so a pair
                    // is found only from its trigger's side. Trigger 5 with collider 9 gives 5 *
                    // 2^32 + 9 = 21474836489.
                    long key = ((long)trigger.Id << 32) | (uint)other.Id;
                    // One overlapping pair of shapes is enough for two colliders, and the check
                    // spares the costlier exact test. A failed test is not noted, so another of
                    // their shapes can still make the pair.
                    if (_memoKeys.Contains(key)) continue;
                    if (!Overlaps(shape, otherShape)) continue;
                    _memoKeys.Add(key);
                    memo.Pairs.Add((key, new TriggerPair(trigger, other, trigger.Owner?.Node, other.Owner?.Node)));
                }
            }
            // a centimetre spare: the exact tests allow for contact tolerances the bounds leave out
            var spare = new JVector(0.01f, 0.01f, 0.01f);
            memo.Box = new JBoundingBox(memo.Box.Min - spare, memo.Box.Max + spare);
            // Without shapes the loop set no box for this pass, so the memo may not be reused.
            memo.Valid = trigger.Shapes.Count > 0;
        }
        (_overlapTests, _overlapScratch) = (_overlapScratch, _overlapTests);
        // every trigger kept last step's overlaps: the pairs, and the order they were found in, are last step's
        if (!changed) return;
        var now = _triggerScratch;
        now.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var memo = _memos[t];
            // A skipped trigger's memo keeps its old pairs; leaving them out here is what ends
            // them below.
            if (memo.Skipped) continue;
            for (int i = 0; i < memo.Pairs.Count; i++) now.TryAdd(memo.Pairs[i].Key, memo.Pairs[i].Pair);
        }
        // Enters are queued before exits, and an overlap found in both dictionaries sends nothing.
        foreach (var (key, pair) in now)
        {
            if (_triggerPairs.ContainsKey(key)) continue;
            pair.Trigger.PairCount++;
            pair.Other.PairCount++;
            _events.Add(new PhysicsEvent(EventKind.TriggerEnter, null, pair));
        }
        foreach (var (key, pair) in _triggerPairs)
        {
            if (now.ContainsKey(key)) continue;
            pair.Trigger.PairCount--;
            pair.Other.PairCount--;
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, null, pair));
        }
        // The old dictionary becomes the scratch one and is cleared at the next comparison, so the
        // two are used in turn without allocating.
        _triggerScratch = _triggerPairs;
        _triggerPairs = now;
    }

    /// <summary>
    /// Bodies whose pose or shapes changed since the last pass: the space they may have swept, a sphere round the
    /// body's origin that holds all its shapes however it turns, where it was and where it is.
    /// </summary>
    void GatherMovedRegions(bool fresh)
    {
        _movedRegions.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            // Cleared for each body first, so a flag from the last pass cannot make a still
            // trigger test again.
            rb.MovedForTriggers = false;
            if (rb.Colliders.Count == 0) continue;
            // a kinematic body left still this step is where the last pass saw it
            if (!fresh && rb.KinematicAtRest && !rb.ShapesPlaced) continue;
            var body = rb.Body!;
            Vector3 position = body.Position;
            Quaternion orientation = body.Orientation;
            if (!fresh && !rb.ShapesPlaced && position == rb.SeenPosition && orientation == rb.SeenOrientation) continue;
            // The old reach is kept for the place the body left, as ReachOf may change it on the
            // next line. If it grows from 1 to 2 with the body still at x = 5, the regions span 4
            // to 6 and 3 to 7.
            float reach = rb.Reach;
            if (fresh || rb.ShapesPlaced) rb.Reach = ReachOf(rb);
            // A fresh pass has already voided the memos, so regions would serve nothing; pose and
            // reach are still stored below for the next pass to compare with.
            if (!fresh)
            {
                var was = Around(rb.SeenPosition, reach);
                var now = Around(position, rb.Reach);
                // The first moved body starts the bounds anew. When nothing moved they keep an old
                // value, which is why NearMoved checks the count first.
                _movedBounds = _movedRegions.Count == 0 ? JBoundingBox.CreateMerged(was, now)
                    : JBoundingBox.CreateMerged(_movedBounds, JBoundingBox.CreateMerged(was, now));
                _movedRegions.Add(was);
                _movedRegions.Add(now);
            }
            rb.MovedForTriggers = true;
            rb.ShapesPlaced = false;
            rb.SeenPosition = position;
            rb.SeenOrientation = orientation;
        }
    }

    /// <summary>
    /// Tries the box round all regions first, which settles most distant triggers with one test,
    /// then each region in turn.
    /// </summary>
    bool NearMoved(in JBoundingBox box)
    {
        if (_movedRegions.Count == 0 || JBoundingBox.Disjoint(box, _movedBounds)) return false;
        for (int i = 0; i < _movedRegions.Count; i++)
            if (!JBoundingBox.Disjoint(box, _movedRegions[i])) return true;
        return false;
    }

    /// <summary>
    /// The cube round a sphere: centre (0, 1, 0) and reach 2 give (-2, -1, -2) to (2, 3, 2).
    /// </summary>
    static JBoundingBox Around(Vector3 centre, float reach)
    {
        var r = new JVector(reach, reach, reach);
        return new JBoundingBox((JVector)centre - r, (JVector)centre + r);
    }

    /// <summary>The farthest any shape of the body reaches from its origin, in any pose.</summary>
    static float ReachOf(Rigidbody rb)
    {
        // Takes each shape's bounds in the body's own frame and measures to the farthest corner;
        // turning about the origin does not change that distance. Bounds from (-1, -0.5, 0) to
        // (0.5, 2, 2) give (1, 2, 2), length 3, returned as about 3.0031.
        float reach = 0f;
        for (int c = 0; c < rb.Colliders.Count; c++)
        {
            var shapes = rb.Colliders[c].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var far = new Vector3(
                    MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X)),
                    MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y)),
                    MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z)));
                reach = MathF.Max(reach, far.Length());
            }
        }
        // a margin for rounding in the bounds Jitter computes from the same shapes
        return reach * 1.001f + 1e-4f;
    }

    // ------------------------------------------------------------------ delivery

    void DeliverEvents()
    {
        // Handlers may cause more events, for instance through EndPairsOf. Indexing with a live
        // Count delivers those in this same run, where a foreach would throw once the list
        // changed.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                    Send(e.Pair!.A.Node, e.Pair.BodyNodeA, EventKind.CollisionEnter, e.Pair.EnterA, null);
                    Send(e.Pair.B.Node, e.Pair.BodyNodeB, EventKind.CollisionEnter, e.Pair.EnterB, null);
                    break;
                case EventKind.CollisionExit:
                    Send(e.Pair!.A.Node, e.Pair.BodyNodeA, EventKind.CollisionExit, e.Pair.ExitA, null);
                    Send(e.Pair.B.Node, e.Pair.BodyNodeB, EventKind.CollisionExit, e.Pair.ExitB, null);
                    break;
                // Both trigger kinds come here, and each side is told of the other collider.
                default:
                    var t = e.Trigger;
                    Send(t.Trigger.Node, t.TriggerBody, e.Kind, null, t.Other);
                    Send(t.Other.Node, t.OtherBody, e.Kind, null, t.Trigger);
                    break;
            }
        }
        _events.Clear();
        // Only now is no queued event left that points to these pairs, so they may be refilled.
        for (int i = 0; i < _freed.Count; i++) _pairPool.Push(_freed[i]);
        _freed.Clear();
    }

    /// <summary>
    /// A collider on a child node reports to that node and to its body's node; when the two are the
    /// same node it is told once.
    /// </summary>
    void Send(SceneNode node, SceneNode? bodyNode, EventKind kind, Collision? collision, Collider? other)
    {
        SendTo(node, kind, collision, other);
        if (bodyNode is not null && !ReferenceEquals(bodyNode, node)) SendTo(bodyNode, kind, collision, other);
    }

    void SendTo(SceneNode node, EventKind kind, Collision? collision, Collider? other)
    {
        if (node.Destroyed) return;
        var list = node.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Destroyed || !b.IsActiveAndEnabled) continue;
            // Held in a local so that Begin and End go to the same probe even if a handler changes
            // Active.
            var probe = CallProbe.Active;
            probe?.Begin();
            // An exception is logged against its behaviour and goes no further, so the remaining
            // behaviours and events still get their calls, and End below still closes the probe.
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case EventKind.CollisionExit: b.OnCollisionExit(collision!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    default: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception ex)
            {
                _scene!.Runtime.Log.Exception(ex, b, kind switch
                {
                    EventKind.CollisionEnter => "OnCollisionEnter",
                    EventKind.CollisionExit => "OnCollisionExit",
                    EventKind.TriggerEnter => "OnTriggerEnter",
                    _ => "OnTriggerExit",
                });
            }
            probe?.End(b, kind switch { EventKind.CollisionEnter => "OnCollisionEnter", EventKind.CollisionExit => "OnCollisionExit", EventKind.TriggerEnter => "OnTriggerEnter", _ => "OnTriggerExit" });
        }
    }
}

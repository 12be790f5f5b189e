using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// Builds each step's reports by diffing this step's touching pairs against the last step's, both sorted by
/// collider ids. Solid pairs come from Jitter's live contacts; trigger pairs from our own overlap tests, because
/// Jitter never sees them (they are kept out of its pair list) and it skips pairs with no dynamic body.
/// </summary>
internal sealed class ContactTracker
{
    private static readonly RecordBuffer None = new();

    private readonly PhysicsSpace space;
    private readonly List<IDynamicTreeProxy> candidates = [];

    // Stay reports of sleeping pairs are kept as their own block: while nothing sleeping changes it is
    // identical from step to step and is reused without being rebuilt.
    private readonly ReportBlock changing = new();
    private readonly ReportBlock resting = new();
    private bool restingComplete;

    // This step's and last step's pairs, each split into awake and sleeping halves that are diffed as one
    // sorted sequence without being merged into a copy.
    private RecordBuffer awake = new();
    private RecordBuffer awakeBefore = new();
    private RecordBuffer sleeping = new();
    private RecordBuffer sleepingBefore = new();
    private RecordBuffer sleepingSpare = new();
    private PointBuffer awakePoints = new();
    private PointBuffer sleepingPoints = new();
    private PointBuffer sleepingPointsSpare = new();
    private readonly ColliderLookup awakeLookup = new();
    private readonly ColliderLookup sleepingLookup = new();

    // Sleeping contacts are frozen in Jitter: its inactive contacts only change when an island wakes or
    // sleeps (events below), or when we remove contacts ourselves (InvalidateSleeping). The count is a cheap
    // extra guard; checking every key each step would cost as much as the rest of a sleeping step.
    private int sleepingCount = -1;
    private bool sleepingDirty = true;

    public ContactTracker(PhysicsSpace space, World world)
    {
        this.space = space;
        Reports = new ContactReportList(this);
        world.IslandActivated += OnIslandChanged;
        world.IslandDeactivated += OnIslandChanged;
    }

    public ContactReportList Reports { get; }

    public ReportBlock Changing => changing;

    public ReportBlock Resting => resting;

    public void InvalidateSleeping() => sleepingDirty = true;

    public void Collect(World world)
    {
        (awakeBefore, awake) = (awake, awakeBefore);
        sleepingBefore = sleeping;

        awake.Clear();
        awakePoints.Clear();
        AddContacts(world.RawData.ActiveContacts, awake, awakePoints, awakeLookup);
        AddTriggers(world);
        awake.Sort();

        Span<ContactData> inactive = world.RawData.InactiveContacts;
        bool rebuilt = sleepingDirty || inactive.Length != sleepingCount;
        if (rebuilt)
        {
            // Rebuild into the spare pair so last step's sleeping records stay intact for the diff.
            (sleeping, sleepingSpare) = (sleepingSpare, sleeping);
            (sleepingPoints, sleepingPointsSpare) = (sleepingPointsSpare, sleepingPoints);
            sleeping.Clear();
            sleepingPoints.Clear();
            AddContacts(inactive, sleeping, sleepingPoints, sleepingLookup);
            sleeping.Sort();
            sleepingCount = inactive.Length;
            sleepingDirty = false;
        }

        changing.Clear();
        if (!rebuilt && restingComplete)
        {
            // Sleeping pairs are exactly last step's and all still touch: only the awake half can change.
            Diff(new Sequence(awakeBefore, None), new Sequence(awake, None));
            return;
        }

        resting.Clear();
        Diff(new Sequence(awakeBefore, sleepingBefore), new Sequence(awake, sleeping));
        restingComplete = resting.Count == sleeping.Count;
    }

    private void OnIslandChanged(Island island) => sleepingDirty = true;

    private void AddContacts(Span<ContactData> contacts, RecordBuffer into, PointBuffer points, ColliderLookup lookup)
    {
        lookup.EnsureCapacity(contacts.Length);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A slot counts while valid, and also when the solver leant on it this step though it broke as the bodies
            // moved: a body resting on such a contact separates by a hair after every step and would never touch.
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (mask == 0 || !lookup.TryGet(space, i, cd.Key, out PhysicsCollider c1, out PhysicsCollider c2))
            {
                continue;
            }

            // Stored with A = lower id and normals towards A's body; Jitter's normal points from body 1 to body 2.
            bool firstIsA = c1.Id < c2.Id;
            float towardsA = firstIsA ? -1f : 1f;
            JVector origin1 = cd.Body1.Data.Position;
            JVector origin2 = cd.Body2.Data.Position;
            int first = points.Count;
            if ((mask & ContactData.MaskContact0) != 0)
            {
                points.Add(in cd.Contact0, origin1, origin2, towardsA);
            }

            if ((mask & ContactData.MaskContact1) != 0)
            {
                points.Add(in cd.Contact1, origin1, origin2, towardsA);
            }

            if ((mask & ContactData.MaskContact2) != 0)
            {
                points.Add(in cd.Contact2, origin1, origin2, towardsA);
            }

            if ((mask & ContactData.MaskContact3) != 0)
            {
                points.Add(in cd.Contact3, origin1, origin2, towardsA);
            }

            into.Add(new PairRecord(firstIsA ? c1 : c2, firstIsA ? c2 : c1, trigger: false, points.Items, first, points.Count - first));
        }
    }

    private void AddTriggers(World world)
    {
        IReadOnlyList<PhysicsCollider> triggers = space.Triggers;
        var sink = new ProxySink(candidates);
        for (int t = 0; t < triggers.Count; t++)
        {
            PhysicsCollider trigger = triggers[t];
            JitterBody host = trigger.Host;

            candidates.Clear();
            JBoundingBox box = trigger.Shape.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);

            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not IColliderShape { Collider: var other } || !other.IsAttached)
                {
                    continue;
                }

                // Same host covers compounds (a rover's own trigger over its own hull) and static-static pairs.
                if (ReferenceEquals(other.Host, host) || (trigger.Body is null && other.Body is null))
                {
                    continue;
                }

                // Trigger against trigger is found from both sides; keep one.
                if (other.IsTrigger && other.Id < trigger.Id)
                {
                    continue;
                }

                if (!Overlaps(trigger, other))
                {
                    continue;
                }

                bool triggerIsA = trigger.Id < other.Id;
                awake.Add(new PairRecord(triggerIsA ? trigger : other, triggerIsA ? other : trigger, trigger: true, null, 0, 0));
            }
        }
    }

    /// <summary>Exact tests for anything involving a sphere; Jitter's general convex test for box against box.</summary>
    private static bool Overlaps(PhysicsCollider a, PhysicsCollider b)
    {
        bool aSphere = a.Kind == ColliderShape.Sphere;
        bool bSphere = b.Kind == ColliderShape.Sphere;
        if (aSphere && bSphere)
        {
            float reach = a.Radius + b.Radius;
            return (WorldCentre(a) - WorldCentre(b)).LengthSquared() < reach * reach;
        }

        if (aSphere || bSphere)
        {
            return aSphere ? SphereOverlapsBox(a, b) : SphereOverlapsBox(b, a);
        }

        RigidBodyShape shapeA = a.Shape;
        RigidBodyShape shapeB = b.Shape;
        ref RigidBodyData hostA = ref a.Host.Data;
        ref RigidBodyData hostB = ref b.Host.Data;
        return NarrowPhase.Overlap(in shapeA, in shapeB, in hostA.Orientation, in hostB.Orientation, in hostA.Position, in hostB.Position);
    }

    private static bool SphereOverlapsBox(PhysicsCollider sphere, PhysicsCollider box)
    {
        JVector offset = WorldCentre(sphere) - WorldCentre(box);
        JVector local = JVector.ConjugatedTransform(offset, box.Host.Data.Orientation);
        JVector half = (box.Size * 0.5f).ToJ();
        var outside = new JVector(
            local.X - Math.Clamp(local.X, -half.X, half.X),
            local.Y - Math.Clamp(local.Y, -half.Y, half.Y),
            local.Z - Math.Clamp(local.Z, -half.Z, half.Z));
        return outside.LengthSquared() < sphere.Radius * sphere.Radius;
    }

    /// <summary>Static colliders sit at their host's origin; body colliders are offset by their local centre.</summary>
    private static JVector WorldCentre(PhysicsCollider c)
    {
        ref RigidBodyData host = ref c.Host.Data;
        return c.IsStatic || c.Center == Vector3.Zero
            ? host.Position
            : host.Position + JVector.Transform(c.Center.ToJ(), host.Orientation);
    }

    private void Diff(Sequence before, Sequence now)
    {
        while (before.HasCurrent || now.HasCurrent)
        {
            if (!now.HasCurrent || (before.HasCurrent && before.Key < now.Key))
            {
                Emit(in before.Current, ended: true, began: false);
                before.MoveNext();
            }
            else if (!before.HasCurrent || now.Key < before.Key)
            {
                Emit(in now.Current, ended: false, began: true);
                now.MoveNext();
            }
            else
            {
                if (before.Current.SameContact(in now.Current))
                {
                    Emit(in now.Current, ended: false, began: false, asleep: now.FromSecond);
                }
                else
                {
                    // A collider was detached and re-attached (or turned trigger) between steps.
                    Emit(in before.Current, ended: true, began: false);
                    Emit(in now.Current, ended: false, began: true);
                }

                before.MoveNext();
                now.MoveNext();
            }
        }
    }

    private void Emit(in PairRecord record, bool ended, bool began, bool asleep = false)
    {
        ContactEvent e = record.Trigger
            ? (ended ? ContactEvent.TriggerExit : began ? ContactEvent.TriggerEnter : ContactEvent.TriggerStay)
            : (ended ? ContactEvent.End : began ? ContactEvent.Begin : ContactEvent.Stay);
        int count = ended ? 0 : record.PointCount;
        (asleep ? resting : changing).Add(new ContactReport(e, record.A, record.B, count > 0 ? record.Points : null, record.FirstPoint, count, flipped: false));
    }

    private readonly struct PairRecord(
        PhysicsCollider a, PhysicsCollider b, bool trigger, ContactPoint[]? points, int firstPoint, int pointCount)
    {
        public readonly long Key = ((long)a.Id << 32) | (uint)b.Id;
        public readonly PhysicsCollider A = a;
        public readonly PhysicsCollider B = b;
        public readonly ContactPoint[]? Points = points;
        public readonly int FirstPoint = firstPoint;
        public readonly int PointCount = pointCount;
        public readonly int GenerationA = a.Generation;
        public readonly int GenerationB = b.Generation;
        public readonly bool Trigger = trigger;

        public bool SameContact(in PairRecord other) =>
            GenerationA == other.GenerationA && GenerationB == other.GenerationB && Trigger == other.Trigger;
    }

    /// <summary>
    /// Records stay where they were added; only a key array and an index array are sorted, so the sort moves
    /// no object references (moving whole records made it the most expensive part of the step).
    /// </summary>
    private sealed class RecordBuffer
    {
        public PairRecord[] Items = new PairRecord[64];
        public long[] Keys = new long[64];
        public int[] Order = new int[64];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in PairRecord record)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Order, Count * 2);
            }

            Items[Count] = record;
            Keys[Count] = record.Key;
            Order[Count] = Count;
            Count++;
        }

        public void Sort() => Array.Sort(Keys, Order, 0, Count);

        public ref readonly PairRecord this[int sortedIndex] => ref Items[Order[sortedIndex]];
    }

    /// <summary>Walks two sorted buffers as one sequence; they never share a pair (an arbiter is awake or asleep).</summary>
    private struct Sequence(RecordBuffer x, RecordBuffer y)
    {
        private int i;
        private int j;
        private bool fromX = ComputeFromX(x, y, 0, 0);

        public readonly bool HasCurrent => i < x.Count || j < y.Count;

        public readonly long Key => fromX ? x.Keys[i] : y.Keys[j];

        public readonly bool FromSecond => !fromX;

        public readonly ref readonly PairRecord Current => ref fromX ? ref x[i] : ref y[j];

        public void MoveNext()
        {
            if (fromX)
            {
                i++;
            }
            else
            {
                j++;
            }

            fromX = ComputeFromX(x, y, i, j);
        }

        private static bool ComputeFromX(RecordBuffer x, RecordBuffer y, int i, int j) =>
            j >= y.Count || (i < x.Count && x.Keys[i] < y.Keys[j]);
    }

    /// <summary>
    /// Remembers which colliders each slot of Jitter's contact array held last time. Slots rarely change
    /// between steps, and a shape id always names the same collider, so a matching key skips two hash lookups.
    /// </summary>
    private sealed class ColliderLookup
    {
        private ArbiterKey[] keys = [];
        private PhysicsCollider?[] first = [];
        private PhysicsCollider?[] second = [];

        public void EnsureCapacity(int count)
        {
            if (keys.Length < count)
            {
                int size = Math.Max(count, keys.Length * 2);
                Array.Resize(ref keys, size);
                Array.Resize(ref first, size);
                Array.Resize(ref second, size);
            }
        }

        public bool TryGet(PhysicsSpace space, int slot, in ArbiterKey key, out PhysicsCollider c1, out PhysicsCollider c2)
        {
            if (first[slot] is { } a && second[slot] is { } b && keys[slot].Equals(key))
            {
                c1 = a;
                c2 = b;
                return true;
            }

            if (!space.TryGetCollider(key.Key1, out c1) || !space.TryGetCollider(key.Key2, out c2))
            {
                c2 = null!;
                first[slot] = null;
                return false;
            }

            keys[slot] = key;
            first[slot] = c1;
            second[slot] = c2;
            return true;
        }
    }

    /// <summary>A growable run of reports.</summary>
    internal sealed class ReportBlock
    {
        public ContactReport[] Items = new ContactReport[64];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in ContactReport report)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
            }

            Items[Count++] = report;
        }
    }

    private sealed class PointBuffer
    {
        public ContactPoint[] Items = new ContactPoint[256];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in ContactData.Contact contact, JVector origin1, JVector origin2, float towardsA)
        {
            if (Count == Items.Length)
            {
                // Earlier records keep the old array, which still holds their points.
                var grown = new ContactPoint[Count * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }

            Vector3 p1 = (origin1 + contact.RelativePosition1).ToNumerics();
            Vector3 p2 = (origin2 + contact.RelativePosition2).ToNumerics();
            Vector3 n = contact.Normal.ToNumerics();

            // Positive when apart, whichever way round: the normal flips together with the points.
            Items[Count++] = new ContactPoint((p1 + p2) * 0.5f, n * towardsA, Vector3.Dot(p2 - p1, n));
        }
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }
}

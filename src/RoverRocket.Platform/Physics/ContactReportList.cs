using System.Collections;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// The reports of the last step: first every event of awake or changing pairs, then the Stay reports of
/// sleeping pairs, each run ordered by collider ids. Reused every step; <c>foreach</c> on this type does not allocate.
/// </summary>
public sealed class ContactReportList : IReadOnlyList<ContactReport>
{
    private readonly ContactTracker tracker;

    internal ContactReportList(ContactTracker tracker) => this.tracker = tracker;

    public int Count => tracker.Changing.Count + tracker.Resting.Count;

    public ContactReport this[int index]
    {
        get
        {
            int changing = tracker.Changing.Count;
            if ((uint)index < (uint)changing)
            {
                return tracker.Changing.Items[index];
            }

            if ((uint)(index - changing) < (uint)tracker.Resting.Count)
            {
                return tracker.Resting.Items[index - changing];
            }

            throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ContactReport> IEnumerable<ContactReport>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ContactReport>
    {
        private readonly ContactReportList list;
        private int index;

        internal Enumerator(ContactReportList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly ContactReport Current => list[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}

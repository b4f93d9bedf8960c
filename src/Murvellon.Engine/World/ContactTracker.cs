namespace Murvellon.Engine.World
{
    /// <summary>An unordered pair of colliders, stored with the lower id first.</summary>
    public readonly record struct ContactPair
    {
        /// <summary>
        /// The pair of colliders <paramref name="first"/> and <paramref name="second"/>, in either order.
        /// </summary>
        public ContactPair(int first, int second)
        {
            First = Math.Min(first, second);
            Second = Math.Max(first, second);
        }

        /// <summary>The lower collider id.</summary>
        public int First { get; }

        /// <summary>The higher collider id.</summary>
        public int Second { get; }

        /// <summary>True when <paramref name="id"/> is one of the pair.</summary>
        public bool Contains(int id) => First == id || Second == id;
    }

    /// <summary>
    /// Remembers which pairs touched in the last physics step, so that a contact is reported once when it
    /// begins and not again while it lasts. A collider that leaves the world is forgotten with its pairs,
    /// so that a new contact with it (or with an object made in its place) begins afresh.
    /// </summary>
    public sealed class ContactTracker
    {
        private HashSet<ContactPair> touching = new();
        private HashSet<ContactPair> next = new();

        /// <summary>The number of pairs that touched in the last step.</summary>
        public int Count => touching.Count;

        /// <summary>
        /// Takes the pairs that touch in this step and returns those that did not touch in the step before,
        /// in the order given.
        /// </summary>
        public List<ContactPair> Step(IEnumerable<ContactPair> current)
        {
            var begun = new List<ContactPair>();
            next.Clear();
            foreach (var pair in current)
            {
                if (next.Add(pair) && !touching.Contains(pair))
                {
                    begun.Add(pair);
                }
            }

            (touching, next) = (next, touching);
            return begun;
        }

        /// <summary>True when <paramref name="pair"/> touched in the last step.</summary>
        public bool IsTouching(ContactPair pair) => touching.Contains(pair);

        /// <summary>Forgets every pair of one collider.</summary>
        public void Forget(int id) => touching.RemoveWhere(pair => pair.Contains(id));
    }
}

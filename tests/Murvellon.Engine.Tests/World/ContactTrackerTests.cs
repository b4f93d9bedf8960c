/*
 * Checks that ContactTracker.Step, given the pairs touching now, returns just those that were not
 * touching in the step before.
 */
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class ContactTrackerTests
    {
        [Fact]
        public void A_contact_begins_once_and_again_only_after_it_has_ended()
        {
            var tracker = new ContactTracker();
            var pair = new ContactPair(2, 1);

            Assert.Equal([pair], tracker.Step([pair]));
            // The swapped pair counts as the same contact, so nothing begins.
            Assert.Empty(tracker.Step([new ContactPair(1, 2)]));
            Assert.Empty(tracker.Step([]));
            Assert.Equal([pair], tracker.Step([pair, pair]));
        }

        [Fact]
        public void Forgetting_a_collider_drops_its_pairs_only()
        {
            var tracker = new ContactTracker();
            tracker.Step([new ContactPair(1, 2), new ContactPair(3, 4)]);

            tracker.Forget(2);

            Assert.False(tracker.IsTouching(new ContactPair(1, 2)));
            Assert.True(tracker.IsTouching(new ContactPair(3, 4)));
            // The forgotten pair begins again, while (3, 4) was still remembered and stays silent.
            Assert.Equal([new ContactPair(1, 2)], tracker.Step([new ContactPair(1, 2), new ContactPair(3, 4)]));
        }
    }
}

using Xunit.Abstractions;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>
    /// A child process writes and is killed with SIGKILL in the middle of its writes; the file it
    /// leaves must pass the integrity check and hold every write it acknowledged.
    /// </summary>
    public class StoreDurabilityTests(ITestOutputHelper output)
    {
        [Theory]
        [InlineData(1)]
        [InlineData(3)]
        [InlineData(17)]
        [InlineData(40)]
        [InlineData(90)]
        [InlineData(150)]
        public void Every_acknowledged_write_survives_sigkill(int acksBeforeKill)
        {
            using var folder = new TempFolder();
            var file = folder.File("store.db");
            using var child = ChildWriter.Start(StoreWriters.AckedWrites, file);

            child.WaitForAcks(acksBeforeKill);
            child.KillAndDrain();

            Assert.True(child.LastAck >= acksBeforeKill - 1, $"the child acknowledged only up to {child.LastAck}");
            Assert.Empty(StoreChecker.CheckAckedWrites(file, child.LastAck));

            // The game's own opening of the file after the crash keeps the data too.
            using var store = SqliteKeyValueStore.Open(file, new RecordingLog());
            Assert.Equal(StoreWriters.Text(child.LastAck), store.GetString($"text_{child.LastAck}"));
            Assert.Equal(StoreWriters.Float(child.LastAck), store.GetFloat($"float_{child.LastAck}"));
        }

        [Fact]
        public void Kill_inside_a_transaction_leaves_no_trace_with_the_stores_settings()
        {
            using var folder = new TempFolder();
            var file = folder.File("batches.db");
            using var child = ChildWriter.Start(StoreWriters.TornBatch, file, "WAL", "FULL");

            child.WaitForExitAndDrain();

            Assert.Equal(StoreWriters.CommittedBatches - 1, child.LastAck);
            Assert.Empty(StoreChecker.CheckBatches(file, StoreWriters.CommittedBatches));
        }

        /// <summary>
        /// The same kill point with the journal and syncing off: the check must see the damage,
        /// which shows that the checks above would notice it too.
        /// </summary>
        [Fact]
        public void Kill_inside_a_transaction_is_detected_with_the_journal_off()
        {
            using var folder = new TempFolder();
            var file = folder.File("batches.db");
            using var child = ChildWriter.Start(StoreWriters.TornBatch, file, "OFF", "OFF");

            child.WaitForExitAndDrain();

            Assert.Equal(StoreWriters.CommittedBatches - 1, child.LastAck);
            var findings = StoreChecker.CheckBatches(file, StoreWriters.CommittedBatches);
            findings.ForEach(output.WriteLine);
            Assert.NotEmpty(findings);
        }
    }
}

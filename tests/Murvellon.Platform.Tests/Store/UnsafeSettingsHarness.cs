using Xunit.Abstractions;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>Runs only when MURVELLON_STORE_HARNESS=1: its outcome depends on where the kill lands.</summary>
    public sealed class HarnessFactAttribute : FactAttribute
    {
        public HarnessFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("MURVELLON_STORE_HARNESS") != "1")
            {
                Skip = "Set MURVELLON_STORE_HARNESS=1 to run the kill harness with the journal and syncing off.";
            }
        }
    }

    /// <summary>
    /// The durability test's kill-from-outside, repeated with the journal and syncing off, to see
    /// what the check reports for single-row writes. A killed process cannot lose what it handed
    /// to the kernel, so loss needs a power cut, which cannot be made here; what a kill can show is
    /// a write torn between its pages. The harness prints what it found for each round.
    /// </summary>
    public class UnsafeSettingsHarness(ITestOutputHelper output)
    {
        [HarnessFact]
        public void Kill_rounds_with_the_journal_off()
        {
            var damaged = 0;
            const int rounds = 30;
            for (var round = 0; round < rounds; round++)
            {
                using var folder = new TempFolder();
                var file = folder.File("store.db");
                using var child = ChildWriter.Start(StoreWriters.RawAckedWrites, file, "OFF", "OFF");
                child.WaitForAcks(50 + (round * 37 % 400));
                child.KillAndDrain();
                var findings = StoreChecker.CheckAckedWrites(file, child.LastAck);
                output.WriteLine($"round {round}: killed after ack {child.LastAck}: " +
                    (findings.Count == 0 ? "sound" : string.Join("; ", findings.Take(3))));
                damaged += findings.Count > 0 ? 1 : 0;
            }

            output.WriteLine($"{damaged} of {rounds} rounds left a file the check rejects.");
        }
    }
}

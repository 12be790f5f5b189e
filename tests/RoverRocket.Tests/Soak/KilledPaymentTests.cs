/*
 * Seeds one save with plenty of gems, then plays and kills the game on it over and over, checking
 * after each kill that the gems on disk still add up. Each run goes on from the save the last kill
 * left, so the runs depend on their order and share one folder. The child's output handlers signal
 * the first payment commit to the test thread, which sleeps a random time, kills the child, waits
 * for its output to end and only then reads the save.
 */
using System.Diagnostics;
using System.Globalization;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Soak;

/// <summary>The real game killed again and again while it pays for pads, pumps and truck upgrades: no kill may leave half a payment.</summary>
public sealed class KilledPaymentTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random part keeps test runs from meeting in one folder; xUnit makes a new instance, and
    /// so a new name, per test.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-killpay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made would throw and hide the test's own failure.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Keys whose commit is a payment or a completed purchase.
    private static bool IsPayment(string key) =>
        key.StartsWith("RocketPad", StringComparison.Ordinal) || key.EndsWith("price", StringComparison.Ordinal)
        || key.StartsWith("spent", StringComparison.Ordinal) || key == "crtTruckLevel";

    /// <summary>
    /// With a wait of up to 30 s for the first payment, 40 runs can take 20 minutes in waiting
    /// alone.
    /// </summary>
    [Fact]
    [Trait("Category", "Long")]
    public void KilledDuringPayments_EverySaveLeftBehindHoldsEachGemExactlyOnce()
    {
        const int Kills = 40;
        const int Rich = 100_000;
        using (var store = SqlitePreferences.Open(folder))
        {
            // Rich enough to keep paying for every kill; the gains balance what is held.
            foreach (var (key, value) in GemBalance.Balanced(("crtRedGems", Rich), ("crtYellowGems", Rich), ("crtGreenGems", Rich), ("currentLevelNumber", 3)))
            {
                store.SetInt(key, value);
            }
        }
        // The fixed seed draws the same delays every time, though what the game is doing at those
        // moments still varies with the machine.
        var random = new Random(20_261_224);
        int payments = 0;
        int killsDuringPayments = 0;

        for (int run = 1; run <= Kills; run++)
        {
            // A different play each time, killed at a random moment once it has begun paying.
            var start = Exe.StartInfo("--headless", "--autoplay", "--frames", "1000000000", "--seed", run.ToString(CultureInfo.InvariantCulture), "--data-dir", folder);
            // Makes the game announce its writes on standard output; without those lines no
            // payment would be seen.
            start.Environment[SaveTrace.Variable] = "1";
            int paid = 0;
            using var paying = new ManualResetEventSlim();
            var errors = new List<string>();
            var played = new List<string>();
            int delay = random.Next(0, 800);
            bool began;
            using (var child = new Process { StartInfo = start })
            {
                child.OutputDataReceived += (_, e) =>
                {
                    // Null marks the end of the stream, not an empty line.
                    if (e.Data is not { } line)
                    {
                        return;
                    }
                    if (line.StartsWith(SaveTrace.Committed, StringComparison.Ordinal) && IsPayment(line[SaveTrace.Committed.Length..]))
                    {
                        // Handlers run on other threads than the test, hence the interlocked
                        // count; payments after the first still count, but setting the event again
                        // changes nothing.
                        Interlocked.Increment(ref paid);
                        paying.Set();
                    }
                    else if (!line.StartsWith(SaveTrace.Pending, StringComparison.Ordinal) && !line.StartsWith(SaveTrace.Committed, StringComparison.Ordinal))
                    {
                        lock (played)
                        {
                            played.Add(line);
                        }
                    }
                };
                child.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data is { } line)
                    {
                        lock (errors)
                        {
                            errors.Add(line);
                        }
                    }
                };
                child.Start();
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                // False after 30 s without a payment: the kill then comes at once, without the
                // delay.
                began = paying.Wait(TimeSpan.FromSeconds(30));
                if (began)
                {
                    Thread.Sleep(delay);
                }
                Assert.False(child.HasExited, $"run {run} ended by itself: {string.Join(" | ", errors)}");
                child.Kill();
                // Without a timeout this also waits for the redirected output to end, so the count
                // and both lists are final below.
                child.WaitForExit();
                if (!began)
                {
                    // Still a kill to check; it just did not land among payments.
                    output.WriteLine($"run {run} paid nothing in 30 s; it played: {string.Join(" | ", played.TakeLast(12))}");
                }
            }

            Assert.True(errors.Count == 0, $"run {run} wrote to stderr: {string.Join(" | ", errors)}");
            var disk = SqlitePreferences.ReadFile(folder);
            // Must be zero for each colour: paying 10 gems into a pad takes 10 from held and adds
            // 10 to paid in, so saving just one side would leave -10 or +10.
            Assert.True(GemBalance.Of(disk) == (0, 0, 0),
                $"run {run}, killed {delay} ms into its payments: held + paid in + spent - gained is {GemBalance.Of(disk)} (red, yellow, green); save: {string.Join(", ", disk.Select(k => $"{k.Key}={k.Value}"))}");
            payments += paid;
            killsDuringPayments += began ? 1 : 0;
            output.WriteLine($"run {run}: killed {delay} ms after its first payment, {paid} payment commits");
        }

        output.WriteLine($"{Kills} kills, {killsDuringPayments} of them during payments, {payments} payment commits in all");
        // Up to 10 runs may see no payment; more would leave the balance checks proving little
        // about interrupted payments.
        Assert.True(killsDuringPayments >= 30, $"only {killsDuringPayments} of {Kills} kills landed among payments");
    }
}

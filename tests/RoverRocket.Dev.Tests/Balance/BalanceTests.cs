/*
 * Starts the developer tool's balance command as a child process and checks its exit code, its
 * printed report and the chart it draws. The report is parsed by one regular expression whose
 * captured numbers are then checked against each other and against the order of the seeds. The
 * chart goes into a temporary folder unique to the test instance, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Dev.Tests.Balance;

public sealed class BalanceTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-balance-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Through the built game, children and chart library included: a seed line each in seed order, a summary, a PNG.
    [Fact]
    public async Task ShortRun_PrintsALinePerSeedInOrderAndASummary_AndDrawsThePng()
    {
        Directory.CreateDirectory(folder);
        string png = Path.Combine(folder, "chart.png");
        var start = Exe.DevStartInfo("balance", "--seeds", "2", "--minutes", "1", "--first-seed", "7", "--out", png);
        using var child = System.Diagnostics.Process.Start(start)!;
        // Far more than it takes: the run ends on its own well within this.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        // Reading of the error stream starts before the output stream is awaited, so the child
        // cannot stall on a full error pipe while this test waits for its output to end.
        var reading = child.StandardError.ReadToEndAsync(limit.Token);
        string printed = await child.StandardOutput.ReadToEndAsync(limit.Token);
        string errors = await reading;
        await child.WaitForExitAsync(limit.Token);
        output.WriteLine(printed + errors);

        Assert.True(child.ExitCode == 0, printed + errors);
        Assert.Equal("", errors);
        var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        // Only the values checked below are captured: 1 seed, 2 levels cleared, 3 and 4 first and
        // last level, 5 longest stretch, 6 IMPACT, 7 pads, 8 first launch. A new pair of capturing
        // parentheses placed before any of these shifts the numbers used below.
        var seedLine = new Regex(@"^seed (\d+): levels cleared (\d+) \(level (\d+) -> (\d+)\), longest stretch without progress (\d+\.\d) min, holding red \d+ yellow \d+ green \d+; " +
            @"truck level \d+ \(\d+ bought\), HEALTH \d+, POWER \d+, IMPACT (\d+), pumps \d+, pads (\d+), green gained \d+ spent \d+, fuel gained \d+ spent \d+, jumps \d+; " +
            @"first launch (\d+\.\d) min, (no Level Clear|first Level Clear \d+\.\d min)");
        var seeds = lines[..2].Select(l => seedLine.Match(l)).ToList();
        Assert.All(seeds, m => Assert.True(m.Success, m.Value));
        Assert.Equal(["7", "8"], seeds.Select(m => m.Groups[1].Value));
        Assert.All(seeds, m =>
        {
            // Levels cleared must equal the last level minus the first: going from level 1 to 3
            // has to be reported as 2.
            Assert.Equal(int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) - int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            Assert.InRange(double.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture), 0.0, 1.0);
            // The first rocket leaves within the minute, its pad counted unlocked and its IMPACT tapped on the start panel.
            Assert.Equal(("1", "1"), (m.Groups[6].Value, m.Groups[7].Value));
            Assert.InRange(double.Parse(m.Groups[8].Value, System.Globalization.CultureInfo.InvariantCulture), 0.1, 0.9);
        });
        Assert.StartsWith("balance: levels cleared min ", lines[2]);
        Assert.Contains("; truck level min ", lines[2]);
        Assert.Contains("; first launch median ", lines[2]);
        Assert.EndsWith($"chart: {png}", lines[2]);

        // A PNG's header: the signature, then the image header chunk with its width and height.
        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // The width sits at byte 16, after the 8-byte signature and the chunk's 4-byte length and
        // 4-byte type; the height follows at 20. PNG stores both big-endian.
        Assert.Equal((1600, 1900), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        Assert.True(bytes.Length > 20_000, $"a chart of lines and text is more than {bytes.Length} bytes");
    }
}

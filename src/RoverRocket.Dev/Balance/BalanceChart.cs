using System.Globalization;
using RoverRocket.Dev.Soak;
using ScottPlot;
using SkiaSharp;

namespace RoverRocket.Dev.Balance;

/// <summary>
/// Draws the balance chart, four panels against game time: the level every seed reached, the gems held per colour, the
/// purchases made (truck level, pumps, run upgrades), and fuel and green gems gained and spent.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1600;
    public const int Height = 1900;

    /// <summary>How far apart, in levels, the first and the last seed's lines are drawn.</summary>
    private const double Spread = 0.3;

    private static readonly (string Name, Color Colour, Func<BalanceSample, int> Held)[] Gems =
    [
        ("red", Color.FromHex("#D62728"), s => s.Red),
        // A darker gold than the gem: pure yellow is unreadable on white.
        ("yellow", Color.FromHex("#D4A000"), s => s.Yellow),
        ("green", Color.FromHex("#2CA02C"), s => s.Green),
    ];

    // The plotting library's own pick falls back to a serif face on Linux; a sans one reads better at this size.
    private static readonly string[] SansFamilies = ["DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial", "Segoe UI", "Helvetica"];

    /// <summary>
    /// Writes the chart of <paramref name="seeds"/> (each with at least one sample) to a PNG file. Returns a warning
    /// when the machine has no fonts, so the chart's text is missing; null otherwise.
    /// </summary>
    public static string? Draw(IReadOnlyList<SeedProgress> seeds, int minutes, string pngFile)
    {
        var families = SKFontManager.Default.FontFamilies.ToHashSet(StringComparer.OrdinalIgnoreCase);
        string font = SansFamilies.FirstOrDefault(families.Contains) ?? Fonts.Default;
        var chart = new Multiplot();
        chart.AddPlots(4);
        foreach (var plot in chart.GetPlots())
        {
            plot.Font.Set(font);
            // The same margins in both panels keep their time axes one above the other, legends beside them.
            plot.Layout.Fixed(new PixelPadding(left: 80, right: 190, bottom: 60, top: 45));
            // Samples are a minute apart: ticks between minutes would only be noise.
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        }
        Levels(chart.GetPlot(0), seeds, minutes);
        HeldGems(chart.GetPlot(1), seeds, minutes);
        Uses(chart.GetPlot(2), seeds, minutes, "Purchases: median over the seeds, counted from the start",
            "truck level, pumps unlocked, POWER bought", "HEALTH bought, IMPACT taps", Purchases);
        Uses(chart.GetPlot(3), seeds, minutes, "Fuel and green gems: median over the seeds, counted from the start",
            "fuel", "green gems", Resources);
        chart.SavePng(pngFile, Width, Height);
        return families.Count == 0 ? "no fonts were found, so the chart has no text; install some (on Debian: apt-get install fonts-dejavu-core)" : null;
    }

    /// <summary>A feature's count in a sample, the colour and dash of its line, and whether it reads on the right axis.</summary>
    private sealed record Use(string Name, Color Colour, bool Dashed, bool Right, Func<FeatureCounts, int> Count);

    private static readonly Use[] Purchases =
    [
        new("truck level", Color.FromHex("#1F77B4"), false, false, f => f.TruckLevel),
        new("pumps unlocked", Color.FromHex("#8C564B"), false, false, f => f.PumpsUnlocked),
        new("POWER bought", Color.FromHex("#D4A000"), false, false, f => f.Power),
        new("HEALTH bought", Color.FromHex("#D62728"), true, true, f => f.Health),
        new("IMPACT taps", Color.FromHex("#7F7F7F"), true, true, f => f.Impact),
    ];

    private static readonly Use[] Resources =
    [
        new("fuel gained", Color.FromHex("#9467BD"), false, false, f => f.FuelGained),
        new("fuel spent", Color.FromHex("#9467BD"), true, false, f => f.FuelSpent),
        new("green gained", Color.FromHex("#2CA02C"), false, true, f => f.GreenGained),
        new("green spent", Color.FromHex("#2CA02C"), true, true, f => f.GreenSpent),
    ];

    /// <summary>The median over the seeds of each feature's count at every minute, small counts on the left axis, larger ones on the right.</summary>
    private static void Uses(Plot plot, IReadOnlyList<SeedProgress> seeds, int minutes, string title, string left, string right, Use[] uses)
    {
        plot.Title(title);
        plot.YLabel(left);
        plot.Axes.Right.Label.Text = right;
        plot.XLabel("game time (minutes)");
        double topLeft = 1, topRight = 1;
        foreach (var use in uses)
        {
            var median = Enumerable.Range(0, minutes + 1)
                .Select(minute => (Minute: minute, Counts: seeds.SelectMany(p => p.Samples.Where(x => x.Minute == minute)).Select(x => (double)use.Count(x.Features)).ToList()))
                .Where(m => m.Counts.Count > 0)
                .Select(m => (m.Minute, Value: BalanceCommand.Median(m.Counts)))
                .ToList();
            var line = plot.Add.ScatterLine(median.Select(m => (double)m.Minute).ToArray(), median.Select(m => m.Value).ToArray(), use.Colour);
            line.LineWidth = 3;
            line.LinePattern = use.Dashed ? LinePattern.Dashed : LinePattern.Solid;
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LegendText = use.Right ? $"{use.Name} (right)" : use.Name;
            double top = median.Count == 0 ? 0 : median.Max(m => m.Value);
            if (use.Right)
            {
                line.Axes.YAxis = plot.Axes.Right;
                topRight = Math.Max(topRight, top);
            }
            else
            {
                topLeft = Math.Max(topLeft, top);
            }
        }
        plot.Axes.SetLimitsX(0, minutes);
        plot.Axes.SetLimitsY(0, topLeft * 1.1, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, topRight * 1.1, plot.Axes.Right);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // The right axis takes the room the other panels give their legends: this one goes inside, where the counts
        // are still low.
        plot.ShowLegend(Alignment.UpperLeft);
    }

    private static void Levels(Plot plot, IReadOnlyList<SeedProgress> seeds, int minutes)
    {
        plot.Title($"Level reached by the automatic player: {seeds.Count} seeds, {minutes} min of game time each");
        plot.YLabel(string.Create(CultureInfo.InvariantCulture, $"level (seeds shifted up to ±{Spread / 2:0.##})"));
        plot.XLabel("game time (minutes)");
        IPalette palette = seeds.Count <= 10 ? new ScottPlot.Palettes.Category10() : new ScottPlot.Palettes.Tsitsulin();
        for (int i = 0; i < seeds.Count; i++)
        {
            var s = seeds[i].Samples;
            // Seeds often share a level for minutes on end: each is drawn a little apart so none hides another.
            double apart = seeds.Count == 1 ? 0 : Spread * (i / (seeds.Count - 1.0) - 0.5);
            var line = plot.Add.ScatterLine(s.Select(p => (double)p.Minute).ToArray(), s.Select(p => p.Level + apart).ToArray(), palette.GetColor(i));
            // Levels are steps: a level holds until the next one is reached.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LineWidth = 2;
            line.LegendText = $"seed {seeds[i].Seed}";
        }
        int top = seeds.Max(p => p.Samples.Max(x => x.Level));
        plot.Axes.SetLimits(0, minutes, 0.5, top + 0.5);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Edge.Right);
    }

    private static void HeldGems(Plot plot, IReadOnlyList<SeedProgress> seeds, int minutes)
    {
        plot.Title("Gems held: median over the seeds (thick) and each seed (thin)");
        plot.YLabel("gems held");
        plot.XLabel("game time (minutes)");
        int top = 1;
        foreach (var (name, colour, held) in Gems)
        {
            foreach (var seed in seeds)
            {
                var s = seed.Samples;
                var thin = plot.Add.ScatterLine(s.Select(p => (double)p.Minute).ToArray(), s.Select(p => (double)held(p)).ToArray(), colour.WithAlpha(0.35));
                thin.LineWidth = 1.5f;
                top = Math.Max(top, s.Max(held));
            }
            var median = Enumerable.Range(0, minutes + 1)
                .Select(minute => (Minute: minute, Held: seeds.SelectMany(p => p.Samples.Where(x => x.Minute == minute)).Select(x => (double)held(x)).ToList()))
                .Where(m => m.Held.Count > 0)
                .ToList();
            var thick = plot.Add.ScatterLine(median.Select(m => (double)m.Minute).ToArray(), median.Select(m => BalanceCommand.Median(m.Held)).ToArray(), colour);
            thick.LineWidth = 4;
            thick.LegendText = $"{name}, median";
        }
        plot.Axes.SetLimits(0, minutes, 0, top * 1.05);
        plot.ShowLegend(Edge.Right);
    }
}

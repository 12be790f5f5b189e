using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace RoverRocket.Dev.Balance;

/// <summary>Draws the balance chart: the level every seed reached against game time above, the gems held per colour below.</summary>
public static class BalanceChart
{
    public const int Width = 1600;
    public const int Height = 1000;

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
        chart.AddPlots(2);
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
        chart.SavePng(pngFile, Width, Height);
        return families.Count == 0 ? "no fonts were found, so the chart has no text; install some (on Debian: apt-get install fonts-dejavu-core)" : null;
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

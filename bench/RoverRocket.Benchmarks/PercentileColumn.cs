using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;

namespace RoverRocket.Benchmarks;

/// <summary>
/// A percentile of the measured iterations, in microseconds. With one frame an iteration it is the frame-time
/// percentile that shows hitches, which the mean and median of long iterations hide.
/// </summary>
public sealed class PercentileColumn(int percent) : IColumn
{
    public string Id => "P" + percent.ToString(CultureInfo.InvariantCulture);

    public string ColumnName => Id;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => percent;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => $"{percent}th percentile of the measured iterations";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics is null)
        {
            return "NA";
        }
        double nanoseconds = statistics.Percentiles.Percentile(percent);
        return (nanoseconds / 1000.0).ToString("N1", CultureInfo.InvariantCulture) + " us";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}

/// <summary>
/// Adds the 95th and 99th percentile columns, and a "Frames" job that times one frame an iteration with outliers kept:
/// its percentiles are those of single frames, hitches included. Its 900 warm-up frames (15 s of play) take the truck
/// through a first unloading, so code met only then is compiled before measuring.
/// </summary>
public sealed class FrameTimesConfig : ManualConfig
{
    public FrameTimesConfig()
    {
        AddColumn(new PercentileColumn(95), new PercentileColumn(99));
        AddJob(Job.Default.WithId("Frames").WithLaunchCount(1).WithWarmupCount(900).WithIterationCount(2400)
            .WithInvocationCount(1).WithUnrollFactor(1).WithOutlierMode(OutlierMode.DontRemove));
    }
}

using System.Globalization;

namespace RoverRocket.Dev.Soak;

/// <summary>
/// What a soak measures at one moment: the live scene's objects (and how many of them make up stones and gems), the
/// engine's running tweens, queued timers and routines, managed memory after a full collection and the working set.
/// </summary>
public readonly record struct SoakFigures(int Objects, int Pieces, int Tweens, int Timers, int Routines, long ManagedBytes, long WorkingSetBytes)
{
    /// <summary>Objects other than pieces: what the scene is made of, less what play brings and takes away.</summary>
    public int Fixtures => Objects - Pieces;

    /// <summary>The larger of each figure.</summary>
    public SoakFigures Max(SoakFigures other) => new(
        Math.Max(Objects, other.Objects),
        Math.Max(Pieces, other.Pieces),
        Math.Max(Tweens, other.Tweens),
        Math.Max(Timers, other.Timers),
        Math.Max(Routines, other.Routines),
        Math.Max(ManagedBytes, other.ManagedBytes),
        Math.Max(WorkingSetBytes, other.WorkingSetBytes));

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}

/// <summary>
/// How far a figure may grow over a soak before it counts as a leak: the figure at the end against the one after the
/// warm-up, both taken in the base scene. Each bound is a factor plus an allowance, so small figures may wobble by
/// the allowance and large ones by the factor.
/// </summary>
public readonly record struct GrowthBound(string Name, double Factor, double Allowance, bool Bytes = false)
{
    /// <summary>A figure as the soak prints it: a count, or megabytes.</summary>
    public string Show(double value) => Bytes ? SoakFigures.Megabytes((long)value) + " MB" : value.ToString("0", CultureInfo.InvariantCulture);

    public double Limit(double start) => start * Factor + Allowance;

    public bool Holds(double start, double end) => end <= Limit(start);
}

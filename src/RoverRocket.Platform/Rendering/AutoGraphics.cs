namespace RoverRocket.Platform.Rendering;

/// <summary>
/// The Auto graphics level: starts from the renderer's name (software renderers at Low, others at High, or at what Auto
/// held last time) and judges the frame times in windows of <see cref="JudgedFrames"/>. While it <see cref="Probing"/>
/// (the first seconds, measured uncapped), a level with plenty of headroom climbs one step; at any time a level whose
/// frames miss 60 frames a second steps down and is not tried again. Pure bookkeeping: the host feeds it frame times.
/// </summary>
public sealed class AutoGraphics
{
    /// <summary>A frame at 60 frames a second, in seconds.</summary>
    public const double BudgetSeconds = 1.0 / 60;

    /// <summary>Frames left out after the start and after each change of level: pools fill, code compiles, the view settles.</summary>
    public const int SkipFrames = 30;

    /// <summary>Frames judged together; their 90th percentile decides.</summary>
    public const int JudgedFrames = 90;

    /// <summary>Windows judged while probing, at most (about twelve seconds at 60 frames a second).</summary>
    public const int ProbeWindows = 8;

    /// <summary>Share of the budget under which a level climbs while probing.</summary>
    public const double ClimbShare = 0.5;

    /// <summary>Share of the budget over which a level misses: exactly the budget while uncapped, a little more once capped (the cap's own jitter).</summary>
    public const double MissShare = 1.0;

    public const double CappedMissShare = 1.15;

    /// <summary>Frames longer than this, in seconds, are stalls (a scene load, a dragged window), not the level's cost.</summary>
    public const double StallSeconds = 0.25;

    private readonly bool[] missed = new bool[4];
    private readonly double[] window = new double[JudgedFrames];
    private int skip = SkipFrames;
    private int count;
    private int windowsJudged;

    /// <param name="renderer">The graphics driver's renderer name (OpenGL's GL_RENDERER); empty when unknown.</param>
    /// <param name="remembered">The level Auto held when the game last ran, or null.</param>
    public AutoGraphics(string renderer, GraphicsLevel? remembered)
    {
        IsSoftware = IsSoftwareRenderer(renderer);
        Level = remembered is { } r and not GraphicsLevel.Auto ? r : IsSoftware ? GraphicsLevel.Low : GraphicsLevel.High;
    }

    /// <summary>The level to draw at now; never <see cref="GraphicsLevel.Auto"/>.</summary>
    public GraphicsLevel Level { get; private set; }

    /// <summary>The renderer draws in software (Mesa's llvmpipe or softpipe, SwiftShader).</summary>
    public bool IsSoftware { get; }

    /// <summary>True during the first seconds, while a level may still climb; the host measures them uncapped.</summary>
    public bool Probing => windowsJudged < ProbeWindows && CanClimb;

    /// <summary>Changes of level so far.</summary>
    public int Changes { get; private set; }

    /// <summary>Whether a renderer name is one of the software renderers, which start at Low.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>Counts one frame of <paramref name="seconds"/>; true when the level changed with it.</summary>
    public bool AddFrame(double seconds)
    {
        if (skip > 0)
        {
            skip--;
            return false;
        }
        if (!(seconds > 0) || seconds > StallSeconds)
        {
            return false;
        }
        window[count++] = seconds;
        if (count < JudgedFrames)
        {
            return false;
        }
        bool probing = Probing;
        count = 0;
        windowsJudged++;
        Array.Sort(window);
        double p90 = window[(int)(JudgedFrames * 0.9) - 1];
        var before = Level;
        if (p90 > BudgetSeconds * (probing ? MissShare : CappedMissShare))
        {
            missed[(int)Level] = true;
            if (Level > GraphicsLevel.Low)
            {
                Level--;
            }
        }
        else if (probing && CanClimb && p90 <= BudgetSeconds * ClimbShare)
        {
            Level++;
        }
        if (Level == before)
        {
            return false;
        }
        Changes++;
        skip = SkipFrames;
        return true;
    }

    private bool CanClimb => Level < GraphicsLevel.High && !missed[(int)Level + 1];
}

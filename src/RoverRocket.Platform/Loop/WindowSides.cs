namespace RoverRocket.Platform.Loop;

/// <summary>The sides a window may have, in pixels: what a host opens, what a command line takes and what settings keep.</summary>
public static class WindowSides
{
    /// <summary>The shortest side a window may have.</summary>
    public const int Min = 160;

    /// <summary>The longest side a window may have.</summary>
    public const int Max = 16384;

    /// <summary>Whether <paramref name="side"/> is one a window may have.</summary>
    public static bool Fits(int side) => side is >= Min and <= Max;
}

using System.Numerics;

namespace RoverRocket.Platform.Navigation;

/// <summary>Inputs for <see cref="NavMesh.Bake"/>. Vector2 values are world (X, Z).</summary>
public sealed record NavBakeSettings
{
    /// <summary>Largest accepted cell size; coarser cells make paths hug obstacles too loosely.</summary>
    public const float MaxCellSize = 0.5f;

    /// <summary>Lower corner of the walkable rectangle (world X, Z).</summary>
    public required Vector2 WalkableMin { get; init; }

    /// <summary>Upper corner of the walkable rectangle (world X, Z).</summary>
    public required Vector2 WalkableMax { get; init; }

    /// <summary>Edge length of one grid cell, in (0, <see cref="MaxCellSize"/>].</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Clearance kept from obstacles and from the rectangle's border.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>World Y of the ground plane; every returned point lies on it.</summary>
    public float GroundHeight { get; init; }

    internal void Validate()
    {
        if (!float.IsFinite(WalkableMin.X) || !float.IsFinite(WalkableMin.Y)
            || !float.IsFinite(WalkableMax.X) || !float.IsFinite(WalkableMax.Y))
        {
            throw new ArgumentException("Walkable bounds must be finite.");
        }

        if (!(WalkableMax.X > WalkableMin.X) || !(WalkableMax.Y > WalkableMin.Y))
        {
            throw new ArgumentException("WalkableMax must exceed WalkableMin on both axes.");
        }

        if (!(CellSize > 0f) || CellSize > MaxCellSize)
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, $"Cell size must be in (0, {MaxCellSize}].");
        }

        if (!(AgentRadius >= 0f) || !float.IsFinite(AgentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "Agent radius must be finite and non-negative.");
        }

        if (!float.IsFinite(GroundHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(GroundHeight), GroundHeight, "Ground height must be finite.");
        }
    }
}

namespace RoverRocket.Platform.Navigation;

/// <summary>Bake-time distance helpers, in doubles so cell edges line up exactly.</summary>
internal static class NavGeometry
{
    /// <summary>Distance between two convex quads given as 4 (x, z) corners in winding order; negative when interiors overlap.</summary>
    public static double QuadDistance(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        if (!Separated(a, b) && !Separated(b, a))
        {
            return -1.0;
        }

        double best = double.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            best = Math.Min(best, PointToQuadEdges(a[2 * i], a[(2 * i) + 1], b));
            best = Math.Min(best, PointToQuadEdges(b[2 * i], b[(2 * i) + 1], a));
        }

        return best;
    }

    /// <summary>Distance from a point to an axis-aligned rectangle; zero inside.</summary>
    public static double PointToRect(double px, double pz, double minX, double minZ, double maxX, double maxZ)
    {
        double dx = Math.Max(Math.Max(minX - px, 0.0), px - maxX);
        double dz = Math.Max(Math.Max(minZ - pz, 0.0), pz - maxZ);
        return Math.Sqrt((dx * dx) + (dz * dz));
    }

    // Touching counts as separated so a shape flush with a cell edge leaves that cell open at zero clearance.
    private static bool Separated(ReadOnlySpan<double> axesFrom, ReadOnlySpan<double> other)
    {
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            double nx = -(axesFrom[(2 * j) + 1] - axesFrom[(2 * i) + 1]);
            double nz = axesFrom[2 * j] - axesFrom[2 * i];
            if (nx == 0.0 && nz == 0.0)
            {
                // Degenerate edge of a flat or point-sized box: no axis to test.
                continue;
            }

            Project(axesFrom, nx, nz, out double minA, out double maxA);
            Project(other, nx, nz, out double minB, out double maxB);
            if (maxA <= minB || maxB <= minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<double> quad, double nx, double nz, out double min, out double max)
    {
        min = double.PositiveInfinity;
        max = double.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            double p = (quad[2 * i] * nx) + (quad[(2 * i) + 1] * nz);
            min = Math.Min(min, p);
            max = Math.Max(max, p);
        }
    }

    private static double PointToQuadEdges(double px, double pz, ReadOnlySpan<double> quad)
    {
        double best = double.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            best = Math.Min(best, PointToSegment(px, pz, quad[2 * i], quad[(2 * i) + 1], quad[2 * j], quad[(2 * j) + 1]));
        }

        return best;
    }

    private static double PointToSegment(double px, double pz, double ax, double az, double bx, double bz)
    {
        double ex = bx - ax;
        double ez = bz - az;
        double lenSq = (ex * ex) + (ez * ez);
        double t = lenSq > 0.0 ? Math.Clamp((((px - ax) * ex) + ((pz - az) * ez)) / lenSq, 0.0, 1.0) : 0.0;
        double dx = px - (ax + (t * ex));
        double dz = pz - (az + (t * ez));
        return Math.Sqrt((dx * dx) + (dz * dz));
    }
}

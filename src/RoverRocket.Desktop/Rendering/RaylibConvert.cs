using System.Numerics;
using Raylib_cs;

namespace RoverRocket.Desktop.Rendering;

/// <summary>Our types to raylib's. Raylib reads a matrix as column-vector maths, ours are row-vector, hence the transpose.</summary>
internal static class RaylibConvert
{
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    public static Color ToColor(Vector3 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), (byte)255);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

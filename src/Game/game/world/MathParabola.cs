#nullable enable
using System.Numerics;

namespace TinyDiner;

public static class MathParabola
{
    /// <summary>
    /// A point of the arc from <paramref name="start"/> to <paramref name="end"/> that rises
    /// <paramref name="height"/> above the straight line at t = 0.5 and meets it at both ends.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float y = -4f * height * t * t + 4f * height * t + (start.Y + (end.Y - start.Y) * c);
        return new Vector3(start.X + (end.X - start.X) * c, y, start.Z + (end.Z - start.Z) * c);
    }
}

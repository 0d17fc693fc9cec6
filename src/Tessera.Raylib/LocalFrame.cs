using System.Numerics;
using Raylib_cs;

namespace Tessera.Raylib;

/// <summary>Drawing turned about a point, for raylib calls that have no rotation of their own.</summary>
internal static class LocalFrame
{
    /// <summary>
    /// Turns the coordinate system by <paramref name="degrees"/> about <paramref name="centre"/> (undo with
    /// Rlgl.PopMatrix) and returns where the centre now is: the origin.
    /// </summary>
    public static Vector2 PushRotation(Vector2 centre, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        return Vector2.Zero;
    }
}

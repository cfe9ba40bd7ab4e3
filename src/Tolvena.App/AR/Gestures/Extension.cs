using System.Numerics;

namespace Tolvena.App.AR;

public static class Extension
{
    /// <summary>The largest of the three components (not of their magnitudes).</summary>
    public static float GetGreatestAxisValue(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

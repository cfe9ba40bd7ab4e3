using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>Something that holds GL objects and gives them back when disposed.</summary>
internal interface IGpuResource
{
    void ReleaseGpu();
}

/// <summary>
/// Every live GL-backed asset of the running engine, so that all of them are released when it stops.
/// A resource deletes its GL objects only while the device that made them is still current.
/// </summary>
internal static class GpuResources
{
    static readonly PerRun<HashSet<IGpuResource>> live = new(() => new HashSet<IGpuResource>(ReferenceEqualityComparer.Instance));

    public static void Track(IGpuResource resource)
    {
        if (Runtime.HasCurrent)
            live.Value.Add(resource);
    }

    public static void Forget(IGpuResource resource)
    {
        if (Runtime.HasCurrent)
            live.Value.Remove(resource);
    }

    /// <summary>How many assets hold GL objects now; a screen that is left should give back what it made.</summary>
    public static int LiveCount => Runtime.HasCurrent ? live.Value.Count : 0;

    /// <summary>The GL of the current device, or null when there is none (nothing to create or delete then).</summary>
    public static GL? Gl => GraphicsDevice.Current?.Gl;

    public static void ReleaseAll()
    {
        foreach (var r in live.Value.ToArray())
            r.ReleaseGpu();
        live.Value.Clear();
    }
}

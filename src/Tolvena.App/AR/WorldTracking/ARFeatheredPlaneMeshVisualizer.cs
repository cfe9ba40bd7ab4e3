using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The look of a detected plane: a soft translucent surface whose edge fades out over <see cref="m_FeatheringWidth"/>.
/// It follows its plane as the plane grows.
/// </summary>
public sealed class ARFeatheredPlaneMeshVisualizer : Behaviour
{
    /// <summary>Opacity of the surface inside its feathered edge.</summary>
    public const float FillAlpha = 0.1f;

    /// <summary>The heading of <see cref="m_FeatheringWidth"/> where settings are edited.</summary>
    public const string FeatheringWidthHeader = "The width of the texture feathering (in world units).";

    public float m_FeatheringWidth = 0.2f;

    [NotStored] public ArPlane Plane = null!;

    static readonly PerRun<Shared> shared = new(() => new Shared());

    sealed class Shared
    {
        public readonly List<Vector3> Vertices = [];
        public readonly List<Vector3> FeatheringUVs = [];
        public Material? Material;
    }

    Mesh mesh = null!;
    Material material = null!;
    bool listening;

    /// <summary>A visual for the plane, drawn on the device's own 3D content.</summary>
    public static ARFeatheredPlaneMeshVisualizer Create(ArPlane plane)
    {
        var o = new SceneObject("AR Plane " + plane.Id);
        o.SetActive(false);
        var visual = o.AddComponent<ARFeatheredPlaneMeshVisualizer>(v => v.Plane = plane);
        o.SetActive(true);
        return visual;
    }

    protected override void OnCreated()
    {
        mesh = new Mesh { Name = "AR plane", IsDynamic = true };
        var s = shared.Value;
        material = s.Material ??= new Material("Unlit/Transparent") { Name = "AR plane", Cull = CullMode.Off };
        SceneObject.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        SceneObject.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = material;
            r.ShadowCasting = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
        });
    }

    protected override void OnEnabled()
    {
        if (listening)
            return;
        Plane.BoundaryChanged += BoundaryChanged;
        listening = true;
        BoundaryChanged(Plane);
    }

    protected override void OnDisabled() => StopListening();

    protected override void OnDestroyed()
    {
        StopListening();
        mesh.Dispose();
    }

    /// <summary>Stops following the plane and hides its visual.</summary>
    public void OnAnimEventInvoked()
    {
        StopListening();
        SceneObject.SetActive(false);
    }

    void StopListening()
    {
        if (!listening)
            return;
        Plane.BoundaryChanged -= BoundaryChanged;
        listening = false;
    }

    void BoundaryChanged(ArPlane plane)
    {
        Transform.Position = plane.Center;
        Transform.Rotation = plane.Rotation;
        Rebuild(plane.Boundary);
    }

    /// <summary>
    /// An outer ring on the boundary (transparent), an inner ring one feathering width inside it (the fill's
    /// opacity) and the centre last; the feathering values go in the second texture channel.
    /// </summary>
    void Rebuild(IReadOnlyList<Vector2> boundary)
    {
        var n = boundary.Count;
        if (n < 3)
        {
            mesh.Clear();
            return;
        }
        var s = shared.Value;
        s.Vertices.Clear();
        s.FeatheringUVs.Clear();
        var colours = new Color[2 * n + 1];
        var shortest = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var p = boundary[i];
            s.Vertices.Add(new Vector3(p.X, 0, p.Y));
            var d = p.Length();
            var value = d / MathF.Max(d - m_FeatheringWidth, 0.001f);
            s.FeatheringUVs.Add(new Vector3(value, 0, 0));
            shortest = MathF.Min(shortest, value);
            colours[i] = new Color(1, 1, 1, 0);
        }
        for (var i = 0; i < n; i++)
        {
            var p = boundary[i];
            var d = p.Length();
            var inner = d > 1e-4f ? p * (MathF.Max(d - m_FeatheringWidth, d * 0.35f) / d) : p;
            s.Vertices.Add(new Vector3(inner.X, 0, inner.Y));
            s.FeatheringUVs.Add(new Vector3(1, 0, 0));
            colours[n + i] = new Color(1, 1, 1, FillAlpha);
        }
        s.Vertices.Add(Vector3.Zero);
        s.FeatheringUVs.Add(Vector3.Zero);
        colours[2 * n] = new Color(1, 1, 1, FillAlpha);

        var triangles = new List<int>(9 * n);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            // The feathered band between the rings, then the fan of the inner polygon; clockwise from above.
            triangles.AddRange([i, j, n + j, i, n + j, n + i, n + i, n + j, 2 * n]);
        }
        mesh.Clear();
        mesh.Vertices = [.. s.Vertices];
        mesh.Colors = colours;
        mesh.Normals = [.. Enumerable.Repeat(Vector3.UnitY, s.Vertices.Count)];
        mesh.SetUVs(1, [.. s.FeatheringUVs]);
        mesh.Triangles = [.. triangles];
        material.SetFloat("_ShortestUVMapping", shortest);
    }
}

/*
 * Checks three scene helpers on a bare test engine: the curved plane's mesh, the gyro camera's
 * rotation and the canvas scale holder. Each test builds its own objects and compares the
 * resulting geometry, rotation or value with numbers worked out by hand. The engine is made anew
 * for each case and disposed after it, since xUnit creates one instance of the class per case.
 */
using Tolvena.App.Core;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using static Tolvena.App.Core.CurvedPlaneMeshCreator;

namespace Tolvena.App.Tests.Widgets;

public sealed class SceneToolTests : IDisposable
{
    readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_curved_plane_is_flat_down_its_middle_and_bends_back_at_its_sides_more_at_top_and_bottom()
    {
        var plane = CreateCurvedPlane(CurvGraph.x_2, new Vector2(0.7f, 2), new Vector2(5, 3), new Vector2(0.08f, 0.5f));
        Assert.Equal("CurvedPlane", plane.Name);
        var mesh = plane.GetComponent<MeshFilter>()!.Mesh!;
        // The (5, 3) argument counts vertices, not cells: 5 × 3 gives 15 vertices, and the 4 × 2
        // cells between them take two triangles, or six indices, each.
        Assert.Equal(15, mesh.VertexCount);
        Assert.Equal(4 * 2 * 6, mesh.Triangles.Length);

        var v = mesh.Vertices;
        // Vertices run row by row from the bottom left, five to a row, so v[0] is a bottom corner,
        // v[2] the middle of that row and v[5] the left end of the middle row. The bend at the
        // side is 0.08 in the middle row and 1.5 times that, 0.12, at the bottom.
        Assert.Equal(new Vector3(-0.35f, -1, -0.08f * 1.5f), v[0]);
        Assert.Equal(0, v[2].Z);
        Assert.Equal(-0.08f, v[5 + 0].Z, 5);
        Assert.Equal(0.35f, v[14].X, 5);
        // UVs are counted in cells rather than scaled to 0..1, so the last vertex has (4, 2).
        Assert.Equal(new Vector2(4, 2), mesh.Uv![14]);
        Assert.All(mesh.Normals!, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // The first cell joins vertices 0 and 1 with 5 and 6 above them; the winding order decides
        // which side is the front.
        Assert.Equal([0, 5, 1, 5, 6, 1], mesh.Triangles[..6]);
        Assert.NotNull(plane.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_gyro_camera_follows_the_attitude_dropping_the_ignored_angles(bool ignoreX, bool ignoreY, bool ignoreZ)
    {
        var gyro = new SceneObject("Camera").AddComponent<GyroCameraControl>(g => (g.ignore_x, g.ignore_y, g.ignore_z) = (ignoreX, ignoreY, ignoreZ));
        Input.Post(new MotionEvent(QuaternionExtensions.FromEuler(-70, 30, 10), new Vector3(0, -1, 0)));
        test.Frames(2);

        var full = gyro.TargetRotation.ToEuler();
        // Built from the unfiltered target: an ignored angle becomes 0, and Z is turned by 180
        // degrees only when it is kept.
        var expected = QuaternionExtensions.FromEuler(ignoreX ? 0 : full.X, ignoreY ? 0 : full.Y, ignoreZ ? 0 : full.Z + 180);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // counts as equal.
        Assert.True(Quaternion.Dot(expected, gyro.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.True(Quaternion.Dot(QuaternionExtensions.FromEuler(90, 180, 0) * QuaternionExtensions.FromEuler(-70, 30, 10), gyro.TargetRotation) is > 0.9999f or < -0.9999f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.25f)]
    public void The_scale_holder_picks_the_match_for_the_way_the_phone_is_held(bool landscape, float match)
    {
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        // The two match values differ, so a mix-up of portrait and landscape would show.
        var holder = scaler.SceneObject.AddComponent<CanvasScaleHolder>(h => (h.canvasScaler, h.portraitModeMatchValue, h.landscapeModeMatchValue) = (scaler, 0.25f, 1f));
        holder.ApplyNewValue(landscape);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }
}

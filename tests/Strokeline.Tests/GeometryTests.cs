/*
 * Checks the importer's static helpers without starting an engine: naming the tool from a
 * generator string, splitting a matrix into position, rotation and scale, and finding normals for
 * triangles. The tests share no state. FixInvalidNormals changes the mesh piece it is given, so
 * its test looks at that piece afterwards.
 */
namespace Strokeline.Tests;

public sealed class GeometryTests
{
    [Theory]
    [InlineData("Tilt Brush 23.1", 23, 1, -1, -1)]
    [InlineData("Blocks 1.2", -1, -1, 1, 2)]
    [InlineData("Google Blocks", -1, -1, 1, 0)]
    [InlineData("Blocks", -1, -1, 1, 0)]
    [InlineData("Someone's exporter 2.0", -1, -1, -1, -1)]
    public void The_generator_names_the_tool_and_its_version(string generator, int tbMajor, int tbMinor, int blocksMajor, int blocksMinor)
    {
        // A major of −1 in the row means that no version is expected. The Blocks name without a
        // number reads as 1.0.
        var tb = ImportGltf.GetTiltBrushVersion(generator);
        Assert.Equal(tbMajor < 0 ? null : new Strokeline.Version(tbMajor, tbMinor), tb);
        if (tb is null)
            Assert.Equal(blocksMajor < 0 ? null : new Strokeline.Version(blocksMajor, blocksMinor), ImportGltf.GetBlocksVersion(generator));
    }

    [Fact]
    public void A_mirroring_matrix_decomposes_to_a_negative_scale_and_the_same_placement()
    {
        // The translation 1, 2, 3 sits in the fourth column, not in the last row where
        // System.Numerics puts it.
        var m = new Matrix4x4(-2, 0, 0, 1, 0, 2, 0, 2, 0, 0, 2, 3, 0, 0, 0, 1);

        MathUtils.DecomposeToTrs(m, out var position, out var rotation, out var scale);

        Assert.Equal(new Vector3(1, 2, 3), position);
        // The mirror flips all three scales, and the rotation makes up for it: a half turn about X
        // brings Y's −2 back to 2.
        Assert.Equal(new Vector3(-2, -2, -2), scale);
        // Rotation and scale together give back the matrix's axes.
        var x = Vector3.Transform(Vector3.UnitX * scale.X, rotation);
        Assert.Equal(-2, x.X, 4);
        var y = Vector3.Transform(Vector3.UnitY * scale.Y, rotation);
        Assert.Equal(2, y.Y, 4);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0)] // two points in one place: normal to the edge and to +Z
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0)] // the edge along Z: normal to it and to +X
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)] // all in one place: no normal
    public void Degenerate_triangles_still_get_a_normal_where_one_can_be_found(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float nx, float ny, float nz)
    {
        var n = MathUtils.CalculateNormal(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz));
        // Signs are dropped, so a normal that points either way passes.
        Assert.Equal(new Vector3(nx, ny, nz), new Vector3(MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z)));
    }

    [Fact]
    public void A_zero_normal_takes_the_normal_of_the_last_triangle_that_uses_it()
    {
        var piece = new MeshPrecursor
        {
            vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(5, 5, 5)],
            normals = [Vector3.Zero, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.Zero],
            triangles = [0, 1, 2, 0, 3, 1],
        };

        ImportGltf.FixInvalidNormals(piece);

        // Triangle 0, 3, 1 comes last and gives +Y, where the first would give +Z. No triangle
        // uses vertex 4, so it stays zero.
        Assert.Equal(Vector3.Normalize(Vector3.Cross(new(0, 0, 1), new(1, 0, 0))), piece.normals![0]);
        Assert.Equal(Vector3.Zero, piece.normals[4]);
    }
}

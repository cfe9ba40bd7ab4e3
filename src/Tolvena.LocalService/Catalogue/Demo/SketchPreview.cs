using System.Numerics;
using SharpGLTF.Schema2;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>A written sketch read back as flat triangles with its painted colours, for the preview renderer.</summary>
internal static class SketchPreview
{
    public static DemoModel Model(byte[] glb)
    {
        var file = ModelRoot.ParseGLB(glb, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        var model = new DemoModel("Sketch");
        var strokes = model.Root(new DemoNode("Strokes"));
        // Strokes are ribbons seen from both sides.
        var paint = new DemoMaterial("Paint") { DoubleSided = true, Roughness = 1 };
        var surface = strokes.Surface(paint);
        foreach (var mesh in file.LogicalMeshes)
        {
            foreach (var primitive in mesh.Primitives)
            {
                var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                var colors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray();
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                    surface.Triangle(positions[a], positions[b], positions[c], colors is null ? Vector4.One : colors[a]);
            }
        }
        return model;
    }
}

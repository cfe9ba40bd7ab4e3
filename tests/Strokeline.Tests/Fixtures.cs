/*
 * Builds one triangle as a binary buffer and as two JSON documents, one for each glTF version,
 * that describe the same bytes. The offsets and lengths in both documents follow the order in
 * which TriangleBin writes, so a change to that order must be made in all three. Documents are
 * parsed anew at each call, so a test may edit or break its copy freely. Glb packs a document and
 * a buffer into one container, while the version 1 document names its buffer by uri and needs that
 * file written separately.
 */
using Newtonsoft.Json.Linq;

namespace Strokeline.Tests;

/// <summary>Hand-made documents: one triangle per primitive unless said otherwise.</summary>
public static class Fixtures
{
    /// <summary>Three vertices (POSITION, then COLOR_0 as 8-bit) and 16-bit indices 0 1 2, in one buffer.</summary>
    public static byte[] TriangleBin()
    {
        // Positions fill bytes 0 to 35, colours 36 to 47, indices 48 to 53 and padding 54 to 55,
        // 56 in all.
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        // The corners run counter-clockwise seen from +Z, which is glTF's front face. The sides
        // measure 1, 1 and 0, so a test can work out a scale by hand.
        foreach (var v in new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) })
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
        for (var i = 0; i < 3; i++)
            w.Write(new byte[] { 255, 128, 0, 128 });
        // At two bytes each, the second index starts at byte 50; a test that spoils an index by
        // its position depends on this.
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)2);
        // No accessor counts this fourth value. It rounds 54 bytes up to 56, as a GLB chunk's
        // length must be a multiple of four.
        w.Write((ushort)0);
        return bin.ToArray();
    }

    /// <summary>A glTF 2 document of one node with one triangle whose buffer is the container's binary chunk.</summary>
    public static JObject Triangle2() => JObject.Parse("""
        {
          "asset": { "version": "2.0", "generator": "Tilt Brush 23.0" },
          "scene": 0,
          "scenes": [ { "nodes": [ 0 ] } ],
          "nodes": [ { "name": "stroke", "mesh": 0 } ],
          "meshes": [ { "name": "tri", "primitives": [ { "attributes": { "POSITION": 0, "COLOR_0": 1 }, "indices": 2, "material": 0 } ] } ],
          "materials": [ { "name": "paint", "pbrMetallicRoughness": { "baseColorFactor": [ 1, 1, 1, 1 ] } } ],
          "accessors": [
            { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3" },
            { "bufferView": 1, "componentType": 5121, "count": 3, "type": "VEC4" },
            { "bufferView": 2, "componentType": 5123, "count": 3, "type": "SCALAR" }
          ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 36, "byteLength": 12 },
            { "buffer": 0, "byteOffset": 48, "byteLength": 8 }
          ],
          "buffers": [ { "byteLength": 56 } ]
        }
        """);

    /// <summary>
    /// A test that adds data to the buffer passes its own bin and also has to correct byteLength in
    /// the document.
    /// </summary>
    public static byte[] Glb(JObject json, byte[]? bin = null) =>
        SketchWriter.Glb(json.ToString(Newtonsoft.Json.Formatting.None), bin ?? TriangleBin());

    /// <summary>A glTF 1 document of the same triangle in an external buffer file.</summary>
    public static JObject Triangle1(string bufferUri) => JObject.Parse($$"""
        {
          "asset": { "version": "1.0", "generator": "Tilt Brush 23.0" },
          "scene": "s",
          "scenes": { "s": { "nodes": [ "n" ] } },
          "nodes": { "n": { "name": "n", "meshes": [ "a", "b" ] } },
          "meshes": {
            "a": { "name": "a", "primitives": [ { "attributes": { "POSITION": "pos" }, "indices": "ix", "material": "m" } ] },
            "b": { "name": "b", "primitives": [ { "attributes": { "POSITION": "pos", "COLOR_0": "col" }, "indices": "ix", "material": "m" } ] }
          },
          "materials": { "m": { "name": "m", "technique": "t", "values": { "BaseColorFactor": [ 0.5, 0.5, 0.5, 1 ], "RoughnessFactor": 0.25 } } },
          "techniques": { "t": { "program": "p" } },
          "programs": { "p": { "vertexShader": "vs" } },
          "shaders": { "vs": { "uri": "brushes/{{Sketches.Brush("Tube")}}/main.glsl", "type": 35633 } },
          "accessors": {
            "pos": { "bufferView": "v0", "componentType": 5126, "count": 3, "type": "VEC3" },
            "col": { "bufferView": "v1", "componentType": 5121, "count": 3, "type": "VEC4" },
            "ix": { "bufferView": "v2", "componentType": 5123, "count": 3, "type": "SCALAR" }
          },
          "bufferViews": {
            "v0": { "buffer": "data", "byteOffset": 0, "byteLength": 36 },
            "v1": { "buffer": "data", "byteOffset": 36, "byteLength": 12 },
            "v2": { "buffer": "data", "byteOffset": 48, "byteLength": 8 }
          },
          "buffers": { "data": { "uri": "{{bufferUri}}", "byteLength": 56 } }
        }
        """);
}

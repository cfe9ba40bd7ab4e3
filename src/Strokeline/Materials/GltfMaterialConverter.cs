/*
 * Resolves glTF materials to engine materials and loads the textures that the converted ones need.
 * GetMaterial tries its memo, then the brush catalogue by GUID, then a conversion that ends in
 * CreateNewPbrMaterial. The static texture routines work separately and leave their result in each
 * texture's engineTexture, where the conversion picks it up. LoadTexturesRoutine therefore has to
 * be enumerated to its end before GetMaterial is called, or the copies are made without their
 * pictures.
 */
using System.Text.RegularExpressions;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

/// <summary>
/// Gives every glTF material of one import an engine material: the catalogue brush's shared material when the
/// file names a known brush, otherwise a copy of a PBR template with the file's colour, factors and texture.
/// </summary>
public sealed partial class GltfMaterialConverter
{
    /// <summary>
    /// Holds only copies made by this converter. Catalogue materials are shared with other users of
    /// the brush and must not be added, so that whoever disposes of the generated ones leaves them
    /// alone.
    /// </summary>
    readonly List<Material> m_newMaterials = [];
    /// <summary>
    /// Lets primitives that share a glTF material share one engine material. Failed conversions are
    /// not stored, so asking again repeats the attempt and its log messages.
    /// </summary>
    readonly Dictionary<GltfMaterialBase, EngineMaterial> m_getMaterialMemo = [];

    /// <summary>
    /// The GUID must end the name and use lowercase hex: a name made of "ink-" and a GUID matches,
    /// but the same name with "_1" after it does not.
    /// </summary>
    [GeneratedRegex("^.*([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})$")]
    private static partial Regex kTiltBrushMaterialRegex();

    /// <summary>
    /// The GUID must be followed by "/" or "-". The leading ".*" is greedy, so in a path with a
    /// GUID folder and a GUID file name followed by "-", the file name's GUID is the one captured.
    /// </summary>
    [GeneratedRegex("^.*([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})[/-]")]
    private static partial Regex kTiltBrushShaderRegex();

    /// <summary>A PBR record read from either schema.</summary>
    internal sealed class PbrValues
    {
        /// <summary>
        /// These defaults stand wherever a glTF 1 material leaves a value out.
        /// </summary>
        public Color baseColorFactor = Color.White;
        public float metallicFactor = 1;
        public float roughnessFactor = 1;
        public GltfTextureBase? baseColorTexture;
    }

    /// <summary>
    /// Returns a new list, so materials made after the call do not show up in it.
    /// </summary>
    public List<Material> GetGeneratedMaterials() => [.. m_newMaterials];

    /// <summary>The material of a primitive; null draws without one. A primitive without a glTF material gets the opaque template.</summary>
    public EngineMaterial? GetMaterial(GltfMaterialBase? gltfMaterial)
    {
        if (gltfMaterial is null)
        {
            // Null cannot be a dictionary key, so this case bypasses the memo and each call makes
            // and records another copy.
            var template = StrokelineSettings.Instance.m_PbrOpaqueSingleSided.material;
            var plain = new Material(template) { Name = template.Name.StartsWith("Base", StringComparison.Ordinal) ? template.Name[4..] : template.Name };
            m_newMaterials.Add(plain);
            return new EngineMaterial(plain, template);
        }
        if (m_getMaterialMemo.TryGetValue(gltfMaterial, out var known))
            return known;
        // Has to come before conversion, so that a known brush keeps its shared material. It is
        // memoized but not recorded as new.
        if (LookUpGlobalMaterial(gltfMaterial) is { } global)
        {
            m_getMaterialMemo[gltfMaterial] = global;
            return global;
        }
        var converted = ConvertGltfMaterial(gltfMaterial);
        if (converted is null)
        {
            Log.Error($"Failed to convert material {gltfMaterial.name}");
            return null;
        }
        m_newMaterials.Add(converted.Value.material);
        m_getMaterialMemo[gltfMaterial] = converted.Value;
        return converted;
    }

    /// <summary>
    /// Looks only at the GUID of the material itself, not the shader's. A glTF 1 material
    /// recognised by its shader alone therefore yields null here and goes on to be converted.
    /// </summary>
    public static EngineMaterial? LookUpGlobalMaterial(GltfMaterialBase gltfMaterial)
    {
        var guid = ParseGuidFromMaterial(gltfMaterial);
        if (guid == Guid.Empty || !StrokelineSettings.Instance.TryGetBrush(guid, out var brush))
            return null;
        return new EngineMaterial(brush.m_Material, brush.m_Material);
    }

    /// <summary>
    /// NecessaryTextures skips textures by this test and GetMaterial skips conversion by the same
    /// lookup. If the two diverged, a converted material could lack its texture.
    /// </summary>
    public static bool IsGlobalMaterial(GltfMaterialBase gltfMaterial) => LookUpGlobalMaterial(gltfMaterial) is not null;

    public static BrushDescriptor? LookupBrushDescriptor(GltfMaterialBase? gltfMaterial)
    {
        if (gltfMaterial is null)
            return null;
        var guid = ParseGuidFromMaterial(gltfMaterial);
        if (guid == Guid.Empty)
            return null;
        var settings = StrokelineSettings.Instance;
        if (settings.TryGetBrush(guid, out var brush))
            return brush;
        // The shader's GUID is a second chance for glTF 1 materials whose own GUID is not in the
        // catalogue; a material with no GUID at all has already returned null.
        if (gltfMaterial is Gltf1Material && settings.TryGetBrush(ParseGuidFromShader(gltfMaterial), out brush))
            return brush;
        return null;
    }

    /// <summary>
    /// Guid.Empty means none was found. The extension wins over the name, and extension text that
    /// is not a valid GUID falls through to the name.
    /// </summary>
    public static Guid ParseGuidFromMaterial(GltfMaterialBase gltfMaterial)
    {
        if (gltfMaterial is Gltf2Material { extensions.GOOGLE_tilt_brush_material.guid: { } text } && Guid.TryParse(text, out var fromExtension))
            return fromExtension;
        if (gltfMaterial.name is { } name && kTiltBrushMaterialRegex().Match(name) is { Success: true } m)
            return Guid.Parse(m.Groups[1].Value);
        return Guid.Empty;
    }

    public static Guid ParseGuidFromShader(GltfMaterialBase gltfMaterial)
    {
        if (gltfMaterial is Gltf1Material { techniquePtr.programPtr: { } program })
        {
            // The fragment shader is consulted only when there is no vertex shader; a vertex
            // shader without a uri does not fall back to it.
            var shader = program.vertexShaderPtr ?? program.fragmentShaderPtr;
            if (shader?.uri is { } uri && kTiltBrushShaderRegex().Match(uri) is { Success: true } m)
                return Guid.Parse(m.Groups[1].Value);
        }
        return Guid.Empty;
    }

    internal EngineMaterial? ConvertGltfMaterial(GltfMaterialBase gltfMaterial)
    {
        switch (gltfMaterial)
        {
            case Gltf1Material m1:
                return ConvertGltf1Material(m1);
            case Gltf2Material m2:
                return ConvertGltf2Material(m2);
            default:
                Log.Error($"Unexpected type: {gltfMaterial.GetType().Name}");
                return null;
        }
    }

    /// <summary>
    /// The template is the brush named by the shader, so the copy keeps that brush's look and takes
    /// its PBR values from the file.
    /// </summary>
    EngineMaterial? ConvertGltf1Material(Gltf1Material gltfMaterial)
    {
        var shaderGuid = ParseGuidFromShader(gltfMaterial);
        if (!StrokelineSettings.Instance.TryGetBrush(shaderGuid, out var brush))
        {
            var materialGuid = ParseGuidFromMaterial(gltfMaterial);
            // Logs only when the two GUIDs differ. When they are equal, both empty included, the
            // null result is still reported by GetMaterial.
            if (materialGuid != shaderGuid)
                Log.Error($"Unexpected: cannot find template material {shaderGuid} for {materialGuid}");
            return null;
        }
        var pbr = new PbrValues();
        if (gltfMaterial.values is { } v)
        {
            pbr.baseColorFactor = v.BaseColorFactor ?? pbr.baseColorFactor;
            pbr.metallicFactor = v.MetallicFactor ?? pbr.metallicFactor;
            pbr.roughnessFactor = v.RoughnessFactor ?? pbr.roughnessFactor;
            pbr.baseColorTexture = v.BaseColorTexPtr;
        }
        return CreateNewPbrMaterial(brush.m_Material, gltfMaterial.name, pbr);
    }

    EngineMaterial? ConvertGltf2Material(Gltf2Material gltfMaterial)
    {
        var settings = StrokelineSettings.Instance;
        var mode = gltfMaterial.alphaMode?.ToUpperInvariant();
        var blend = false;
        // A missing or empty mode counts as opaque without comment; any other unsupported mode,
        // such as "MASK", logs a warning and also gets an opaque template.
        if (mode == Gltf2Material.kAlphaModeBlend)
            blend = true;
        else if (!string.IsNullOrEmpty(mode) && mode != Gltf2Material.kAlphaModeOpaque)
            Log.Warning("Not yet supported: alphaMode=" + mode);
        var template = (blend, gltfMaterial.doubleSided) switch
        {
            (false, false) => settings.m_PbrOpaqueSingleSided,
            (false, true) => settings.m_PbrOpaqueDoubleSided,
            (true, false) => settings.m_PbrBlendSingleSided,
            (true, true) => settings.m_PbrBlendDoubleSided,
        };
        PbrValues pbr;
        if (gltfMaterial.pbrMetallicRoughness is { } mr)
        {
            pbr = new PbrValues
            {
                baseColorFactor = mr.baseColorFactor,
                metallicFactor = mr.metallicFactor,
                roughnessFactor = mr.roughnessFactor,
                baseColorTexture = mr.baseColorTexture?.texture,
            };
        }
        else if (gltfMaterial.extensions?.KHR_materials_pbrSpecularGlossiness is { } sg)
        {
            // Writes the converted record back to the document, so later readers find
            // metallic-roughness values there. Roughness is the complement of glossiness: 0.25
            // glossiness gives 0.75 roughness. Of the source record, only the diffuse colour,
            // diffuse texture and glossiness carry over.
            gltfMaterial.pbrMetallicRoughness = new PbrMetallicRoughness
            {
                baseColorFactor = sg.diffuseFactor,
                baseColorTexture = sg.diffuseTexture,
                roughnessFactor = 1 - sg.glossinessFactor,
                metallicFactor = 1,
            };
            pbr = new PbrValues
            {
                baseColorFactor = sg.diffuseFactor,
                metallicFactor = 1,
                roughnessFactor = 1 - sg.glossinessFactor,
                baseColorTexture = sg.diffuseTexture?.texture,
            };
        }
        else
        {
            Log.Warning($"Material #{gltfMaterial.gltfIndex} has no PBR info.");
            return null;
        }
        return CreateNewPbrMaterial(template.material, gltfMaterial.name, pbr);
    }

    internal static EngineMaterial CreateNewPbrMaterial(Material template, string? name, PbrValues pbr)
    {
        // Works on a copy because the template is shared; setting properties on it directly would
        // change everything else drawn with it.
        var material = new Material(template);
        Texture2D? texture = null;
        if (pbr.baseColorTexture is not null)
        {
            // Null if the texture was skipped, unreadable or not loaded yet; the copy then keeps
            // whatever the template has in that slot.
            texture = pbr.baseColorTexture.engineTexture;
            if (texture is not null)
                material.SetTexture("_BaseColorTex", texture);
        }
        if (name is not null)
        {
            material.Name = name;
        }
        else
        {
            // For an unnamed material, template "BaseOpaque" with texture "wood" gives
            // "Opaque_wood", or just "Opaque" without a texture.
            var baseName = template.Name.StartsWith("Base", StringComparison.Ordinal) ? template.Name[4..] : template.Name;
            material.Name = texture is null ? baseName : $"{baseName}_{texture.Name}";
        }
        material.SetColor("_BaseColorFactor", pbr.baseColorFactor);
        material.SetFloat("_MetallicFactor", pbr.metallicFactor);
        material.SetFloat("_RoughnessFactor", pbr.roughnessFactor);
        return new EngineMaterial(material, template);
    }

    // ---- textures ----

    public static bool IsTiltBrushHostedUri(string uri) => uri.Contains("://", StringComparison.Ordinal);

    /// <summary>Textures referenced by the materials that are not catalogue brushes, each listed once.</summary>
    public static List<GltfTextureBase> NecessaryTextures(GltfRootBase root)
    {
        var found = new List<GltfTextureBase>();
        // The set rejects repeats while the list keeps the order of first appearance, so a texture
        // shared by materials is converted once; a second conversion would throw.
        var seen = new HashSet<GltfTextureBase>();
        foreach (var material in root.Materials)
        {
            if (IsGlobalMaterial(material))
                continue;
            foreach (var texture in material.ReferencedTextures)
            {
                if (seen.Add(texture))
                    found.Add(texture);
            }
        }
        return found;
    }

    /// <summary>
    /// Being an iterator, it does nothing until enumerated, and its exceptions surface during
    /// enumeration. Each step is a point where the caller can pause the work.
    /// </summary>
    public static IEnumerable<Null> LoadTexturesRoutine(GltfRootBase root, IUriLoader loader, List<Texture2D> loaded)
    {
        foreach (var texture in NecessaryTextures(root))
        {
            var uri = texture.SourcePtr?.uri
                ?? throw new InvalidDataException($"The sketch's picture for texture {texture.GltfId} is embedded in its data; sketch pictures are read only from files beside it");
            BufferedStreamLoader.RefuseDataUri(uri);
            if (IsTiltBrushHostedUri(uri))
            {
                Log.Warning($"Texture {texture.GltfId} uri {uri} was considered necessary");
                // The texture keeps a null engineTexture, so its material is still made, only
                // without this picture.
                continue;
            }
            foreach (var step in ConvertTextureRoutine(texture, loader))
                yield return step;
            // Null after a failed decode, so the list receives only textures that exist.
            if (texture.engineTexture is { } made)
                loaded.Add(made);
        }
        // Frees the raw pixels of images that no conversion consumed, such as those used only by
        // catalogue brushes. Reached only if the caller enumerates to the end.
        foreach (var image in root.Images)
            image.data = null;
    }

    /// <summary>
    /// The caller must make sure that the texture has a source with a uri, as LoadTexturesRoutine
    /// does. engineTexture is set last, so an abandoned or failed run leaves it null.
    /// </summary>
    public static IEnumerable<Null> ConvertTextureRoutine(GltfTextureBase texture, IUriLoader loader)
    {
        if (texture.engineTexture is not null)
            throw new InvalidOperationException("Already converted");
        var image = texture.SourcePtr!;
        var uri = image.uri!;
        Texture2D made;
        // Pixels already decoded are used first and then dropped, so a second texture on the same
        // image reads the file instead.
        if (image.data is { } raw)
        {
            made = new Texture2D(raw.colorWidth, raw.colorHeight, mipmaps: true);
            yield return default;
            made.SetPixels(raw.colorData);
            yield return default;
            made.Apply();
            image.data = null;
            yield return default;
        }
        else
        {
            var decoded = DecodeFile(loader, uri);
            if (decoded is null)
                yield break;
            made = decoded;
            yield return default;
        }
        made.Name = SanitizeName(uri);
        texture.engineTexture = made;
    }

    /// <summary>
    /// I/O and bad-data errors become a warning and null, so one unreadable picture does not stop
    /// the import; other exceptions pass through.
    /// </summary>
    static Texture2D? DecodeFile(IUriLoader loader, string uri)
    {
        try
        {
            using var reader = loader.Load(uri);
            var length = reader.GetContentLength();
            // The array and the read count are limited to an int. The exception thrown here is
            // caught below like any other read failure.
            if (length > int.MaxValue)
                throw new IOException("The file is too large");
            var bytes = new byte[length];
            reader.Read(bytes, 0, 0, (int)length);
            return Texture2D.FromImage(bytes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"Cannot read uri {uri}: {e.Message}");
            return null;
        }
    }

    /// <summary>The uri without its last extension and without characters other than ASCII letters, digits, "_" and "-".</summary>
    public static string SanitizeName(string uri)
    {
        var dot = uri.LastIndexOf('.');
        var slash = Math.Max(uri.LastIndexOf('/'), uri.LastIndexOf('\\'));
        // A dot counts as an extension only after the last slash: "a.b/c" stays whole and gives
        // "abc", while "tex/wood 1.png" gives "texwood1". Folder names stay in the result, and a
        // uri such as ".png" gives an empty name.
        var stem = dot > slash ? uri[..dot] : uri;
        return string.Concat(stem.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));
    }
}

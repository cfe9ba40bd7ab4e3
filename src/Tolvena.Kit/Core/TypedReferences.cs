/*
 * Typed operands for module settings: each class turns a stored constant or a linked holder into
 * one value type. SetNewValueHodler stores the holder and asks LinkKindFor which kind of link it
 * is; GetValue later calls Resolve, which reads the holder's matching getter again on each read.
 * Int, float and vector references also convert one special kind of holder, using an extra stored
 * field to say how. Reads of an empty link give zero, false or null and do not fall back to the
 * constant.
 */
namespace Tolvena.Kit;

[Serializable]
public class IntReference : ValueReference<int>
{
    /// <summary>
    /// Used only while the link kind is DateTimeValueHolder; a plain link or a constant ignores it.
    /// </summary>
    public DateType dateType = DateType.Year;

    /// <summary>
    /// A date-time holder with no date gives 0, the same as an empty link. Link kinds not listed
    /// here read the constant.
    /// </summary>
    protected override int Resolve() => referenceHolderType switch
    {
        SourceReferenceTypes.AnyValueHolder => Link?.GetInt ?? 0,
        SourceReferenceTypes.DateTimeValueHolder => Link?.GetDateTime is { } d ? ModuleStaticExtentions.DateTimeToInt(d, dateType) : 0,
        _ => constValue,
    };

    /// <summary>
    /// Called only for a holder that exists; linking an empty one stores AnyValueHolder without
    /// asking. The kind is fixed at link time, so Resolve does not test the holder's type again.
    /// </summary>
    protected override SourceReferenceTypes LinkKindFor(ModuleValueHolder holder) =>
        holder is DateTimeReferenceHolder ? SourceReferenceTypes.DateTimeValueHolder : SourceReferenceTypes.AnyValueHolder;
}

[Serializable]
public class FloatReference : ValueReference<float>
{
    public VectorAxes vectorAxes = VectorAxes.X;

    /// <summary>
    /// Through a vector link, vectorAxes picks the one component returned; a holder without a
    /// vector gives 0.
    /// </summary>
    protected override float Resolve() => referenceHolderType switch
    {
        SourceReferenceTypes.AnyValueHolder => Link?.GetFloat ?? 0,
        SourceReferenceTypes.VectorValueHolder => Link?.GetVector is { } v ? ModuleStaticExtentions.GetVectorAxisValue(v, vectorAxes) : 0,
        _ => constValue,
    };

    protected override SourceReferenceTypes LinkKindFor(ModuleValueHolder holder) =>
        holder is VectorReferenceHolder ? SourceReferenceTypes.VectorValueHolder : SourceReferenceTypes.AnyValueHolder;
}

[Serializable]
public class BooleanReference : ValueReference<bool>
{
    /// <summary>
    /// Linked is true for AnyValueHolder alone, so a stored reference with another kind reads
    /// constValue.
    /// </summary>
    protected override bool Resolve() => Linked ? Link?.GetBoolean ?? false : constValue;
}

[Serializable]
public class StringReference : ValueReference<string>
{
    protected override string? Resolve() => Linked ? Link?.GetString : constValue;
}

[Serializable]
public class VectorReference : ValueReference<Vector3>
{
    public TransformAttributes transformAttribute = TransformAttributes.EulerAngles;

    /// <summary>
    /// The second case goes through the holder's transform, and transformAttribute selects which of
    /// its vectors is returned. An empty link passes a null transform to the helper.
    /// </summary>
    protected override Vector3 Resolve() => referenceHolderType switch
    {
        SourceReferenceTypes.AnyValueHolder => Link?.GetVector ?? Vector3.Zero,
        SourceReferenceTypes.SceneObjectReferenceHolder => ModuleStaticExtentions.GetVectorByAttributeType(Link?.GetTransform, transformAttribute),
        _ => constValue,
    };

    protected override SourceReferenceTypes LinkKindFor(ModuleValueHolder holder) =>
        holder is SceneObjectReferenceHolder ? SourceReferenceTypes.SceneObjectReferenceHolder : SourceReferenceTypes.AnyValueHolder;
}

[Serializable]
public class ColorReference : ValueReference<Color>
{
    protected override Color Resolve() => Linked ? Link?.GetColor ?? default : constValue;
}

[Serializable]
public class CameraReference : ValueReference<Camera>
{
    public bool useSceneMainCamera;

    /// <summary>
    /// A link wins over useSceneMainCamera, which in turn wins over constValue. An empty link gives
    /// null and does not try the main camera.
    /// </summary>
    protected override Camera? Resolve() => Linked ? Link?.GetCamera.OrNone() : useSceneMainCamera ? Camera.Main : constValue.OrNone();
}

[Serializable]
public class MaterialReference : ValueReference<Material>
{
    protected override Material? Resolve() => Linked ? Link?.GetMaterial : constValue;
}

[Serializable]
public class ShaderReference : ValueReference<Shader>
{
    protected override Shader? Resolve() => Linked ? Link?.GetShader : constValue;
}

[Serializable]
public class Texture2DReference : ValueReference<Texture2D>
{
    protected override Texture2D? Resolve() => Linked ? Link?.Get2DTexture : constValue;
}

[Serializable]
public class TextureReference : ValueReference<Texture>
{
    protected override Texture? Resolve() => Linked ? Link?.GetTexture : constValue;
}

[Serializable]
public class RendererReference : ValueReference<Renderer>
{
    protected override Renderer? Resolve() => Linked ? Link?.GetRenderer.OrNone() : constValue.OrNone();
}

[Serializable]
public class UIRendererReference : ValueReference<Graphic>
{
    protected override Graphic? Resolve() => Linked ? Link?.GetUIRenderer.OrNone() : constValue.OrNone();
}

[Serializable]
public class SceneObjectReference : ValueReference<SceneObject>
{
    /// <summary>
    /// OrNone on both branches makes a destroyed object read as null, so callers can use a plain
    /// null test.
    /// </summary>
    protected override SceneObject? Resolve() => Linked ? Link?.GetSceneObject.OrNone() : constValue.OrNone();
}

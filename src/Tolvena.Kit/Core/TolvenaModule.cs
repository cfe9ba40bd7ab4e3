namespace Tolvena.Kit;

/// <summary>The base of every kit component. Content calls its public methods by name from stored listeners.</summary>
public abstract class TolvenaModule : Behaviour
{
    /// <summary>A text form of the module's value; none unless a holder gives one.</summary>
    public virtual string? GetString => null;

    public virtual void DestroySelfSceneObject() => Destroy(SceneObject);

    public virtual void DestroySelf() => Destroy(this);
}

/// <summary>
/// A module that exposes one value through typed getters. Other modules read it through references or directly;
/// a holder overrides the getters that make sense for its value and keeps the base answers for the rest.
/// </summary>
public abstract class ModuleValueHolder : TolvenaModule
{
    public bool useModuleValue;
    public SourceReferenceTypes sourceReferenceType;

    /// <summary>A stored field despite its name: read by the date-time holder only.</summary>
    public SourceReferenceTypes GetSourceValueHolderType;

    // The base getters of these four answer zero values: nothing sets them.
    readonly Quaternion quaternionValue = default;
    readonly float floatValue = 0;
    readonly int intValue = 0;
    readonly bool boolValue = false;

    /// <summary>All four components zero, not the identity.</summary>
    public virtual Quaternion GetQuaternion => quaternionValue;

    public virtual Vector3? GetVector => null;

    public virtual float GetFloat => floatValue;

    public virtual int GetInt => intValue;

    public virtual bool GetBoolean => boolValue;

    public virtual DateTime? GetDateTime => null;

    public virtual Transform? GetTransform => Transform;

    public virtual SceneObject? GetSceneObject => SceneObject;

    public virtual Camera? GetCamera => null;

    public virtual Material? GetMaterial => null;

    public virtual Shader? GetShader => null;

    public virtual Texture2D? Get2DTexture => null;

    public virtual Renderer? GetRenderer => SceneObject.GetComponent<Renderer>().OrNone();

    public virtual Graphic? GetUIRenderer => UiGraphic.On(SceneObject);

    public virtual Texture? GetTexture => null;

    public virtual Color? GetColor => null;

    /// <summary>The value as text; the base ignores the format.</summary>
    public virtual string? ToModuleString(string stringFormat) => GetString;
}

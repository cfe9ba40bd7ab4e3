/*
 * Copies position, scale or rotation from a source object to a base object. The abstract base
 * holds both references, the space and the per-axis ignore flags, and decides when to run:
 * OnCreated and OnFrame test executionType and call Copy, which each subclass supplies. Position
 * and scale can also be copied on demand, whatever the execution type.
 */
namespace Tolvena.Kit;

/// <summary>Writes one attribute of the target object onto the base object, once when created or every frame.</summary>
public abstract class TransformCopyAttributeValueFrom : TolvenaModule
{
    public SceneObjectReference baseTransform = new();
    public SceneObjectReference targetTransform = new();
    public Space spaceType = Space.Self;
    public ExecutionTypes executionType;
    public bool ignoreX;
    public bool ignoreY;
    public bool ignoreZ;

    /// <summary>
    /// Read through the reference on each access, so a relinked object is used from the next copy
    /// on.
    /// </summary>
    protected Transform? Base => baseTransform.GetValue?.Transform;

    protected Transform? Source => targetTransform.GetValue?.Transform;

    protected override void OnCreated()
    {
        if (executionType == ExecutionTypes.OnceOnAwake)
            Copy();
    }

    protected override void OnFrame()
    {
        if (executionType == ExecutionTypes.ExecuteEveryUpdateTime)
            Copy();
    }

    protected abstract void Copy();

    public void SetTargetTransformArgument(EventArgumentHolder argument) => targetTransform.Link(argument);

    public void SetBaseTransformArgument(EventArgumentHolder argument) => baseTransform.Link(argument);
}

public class TransformCopyPositionFrom : TransformCopyAttributeValueFrom
{
    protected override void Copy() => CopyPosition();

    public void CopyPosition() => ModuleStaticExtentions.CopyPosition(Base, Source, spaceType, ignoreX, ignoreY, ignoreZ);
}

public class TransformCopyScaleFrom : TransformCopyAttributeValueFrom
{
    protected override void Copy() => CopyScale();

    public void CopyScale() => ModuleStaticExtentions.CopyScale(Base, Source, spaceType, ignoreX, ignoreY, ignoreZ);
}

/// <summary>Copies only through its execution type; content has no call for it.</summary>
public class TransformCopyRotationFrom : TransformCopyAttributeValueFrom
{
    protected override void Copy()
    {
        // One ignored axis is enough to go through CopyRotation with the flags. With none ignored
        // the rotation is read and written whole in spaceType, and a missing source leaves the
        // base as it is.
        if (ignoreX || ignoreY || ignoreZ)
            ModuleStaticExtentions.CopyRotation(Base, Source, spaceType, ignoreX, ignoreY, ignoreZ);
        else if (Source is { } source)
            ModuleStaticExtentions.SetRotation(Base, ModuleStaticExtentions.GetRotation(source, spaceType), spaceType);
    }
}

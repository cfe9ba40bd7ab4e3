/*
 * Puts the target under another parent and can take it back. The SetParent overloads and both
 * resets end in ChangeParent, which records the parent being left before it switches; the resets
 * read those records. The other public methods relink the references, or set the target's sibling
 * order and local pose directly.
 */
namespace Tolvena.Kit;

/// <summary>Re-parents its target, keeping its world pose, and remembers the parents it had for the resets.</summary>
public class TransformSetParentModule : TolvenaModule
{
    public SceneObjectReference targetTransform = new();
    public SceneObjectReference newParentTransform = new();

    /// <summary>The target's parent before this module first moved it; recorded once.</summary>
    [NotStored] Transform? m_InitialParentTransform;
    [NotStored] bool initialRecorded;

    /// <summary>The target's parent before the latest change.</summary>
    [NotStored] Transform? m_PrevParentTransform;

    Transform? Target => targetTransform.GetValue?.Transform;

    public void SetParent()
    {
        // An empty reference changes nothing here, whereas the overloads below pass null on and
        // leave the target without a parent.
        if (newParentTransform.GetValue is { } parent)
            ChangeParent(parent.Transform);
    }

    public void SetParent(Transform parent) => ChangeParent(parent.OrNone());

    public void SetParent(SceneObjectReferenceHolder holder) => ChangeParent(holder.OrNone()?.GetTransform);

    public void SetParentNull() => ChangeParent(null);

    /// <summary>
    /// ChangeParent records the parent being left, so repeated calls alternate: after a move from A
    /// to B, the first call returns to A and the second to B.
    /// </summary>
    public void ResetToPreviousParent() => ChangeParent(m_PrevParentTransform.OrNone());

    public void ResetToInitialParent() => ChangeParent(m_InitialParentTransform.OrNone());

    public void SetTargetTransformArgument(EventArgumentHolder argument)
    {
        // Comes before the link, while Target still resolves to the object used until now.
        RecordPrevious();
        targetTransform.Link(argument);
    }

    public void SetParentTransformArgument(EventArgumentHolder argument)
    {
        RecordPrevious();
        newParentTransform.Link(argument);
    }

    public void SetSiblingIndex(int index)
    {
        if (Target is { } target)
            target.SiblingIndex = index;
    }

    public void SetAsFirstSibling() => Target?.SetAsFirstSibling();

    public void SetAsLastSibling() => Target?.SetAsLastSibling();

    public void ResetLocalPosition()
    {
        if (Target is { } target)
            target.LocalPosition = Vector3.Zero;
    }

    public void ResetLocalRotation()
    {
        if (Target is { } target)
            target.LocalRotation = Quaternion.Identity;
    }

    public void ResetLocalScale()
    {
        if (Target is { } target)
            target.LocalScale = Vector3.One;
    }

    public void ResetAllAttributes()
    {
        ResetLocalPosition();
        ResetLocalRotation();
        ResetLocalScale();
    }

    void RecordPrevious()
    {
        if (Target is { } target)
            m_PrevParentTransform = target.Parent;
    }

    void ChangeParent(Transform? parent)
    {
        if (Target is not { } target)
            return;
        // A flag and not a null test, because null is a valid initial parent: a target that began
        // without one would otherwise have its record overwritten by the next change.
        if (!initialRecorded)
        {
            m_InitialParentTransform = target.Parent;
            initialRecorded = true;
        }
        // Must be read before SetParent replaces it. A reset to the previous parent is not
        // disturbed, since its value has already been passed in as the argument.
        m_PrevParentTransform = target.Parent;
        target.SetParent(parent, keepWorld: true);
    }
}

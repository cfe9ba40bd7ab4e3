/*
 * Refers to one scene object and turns calls from content into changes on it. The reference is
 * resolved again at each call, so the methods act on whatever object it gives at that moment, and
 * most of them do nothing when there is none. Overloads that take references or holders unpack
 * their argument and hand it to a shared method, with Move serving position, rotation and scale.
 * Component changes go instead through a ComponentControllerModule on this holder's own object,
 * which Controller finds or adds and aims at the referenced object before use.
 */
namespace Tolvena.Kit;

/// <summary>A scene object of the content, with the changes content makes to it: name, activity, place and components.</summary>
public class SceneObjectReferenceHolder : ModuleValueHolder
{
    public SceneObjectReference sceneObjectReference = new();

    /// <summary>
    /// Cached by Controller. Use that method rather than this field, because it may be missing or
    /// aimed at an earlier object.
    /// </summary>
    ComponentControllerModule? m_ComponentController;

    public override SceneObject? GetSceneObject => sceneObjectReference.GetValue;

    public override Transform? GetTransform => GetSceneObject?.Transform;

    public override string? GetString => GetSceneObject?.Name;

    Transform? Target => GetSceneObject?.Transform;

    public void SetNewValue(SceneObjectReference reference) => sceneObjectReference.Snapshot(reference);

    public void SetNewValue(SceneObject sceneObject) => sceneObjectReference.Constant(sceneObject);

    /// <summary>
    /// Stores the object that owns the transform. A missing transform passes null on to Constant.
    /// </summary>
    public void SetNewValue(Transform transform) => sceneObjectReference.Constant(transform.OrNone()?.SceneObject);

    public void SetNewValue(ModuleValueHolder holder) => sceneObjectReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => sceneObjectReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            sceneObjectReference.Constant(holder.GetSceneObject);
    }

    public void Rename(string name)
    {
        // A null name means there is nothing to apply. The overloads below rely on this, since a
        // missing reference, holder or argument reaches this method as null. An empty string is
        // not null and is applied.
        if (GetSceneObject is { } target && name is not null)
            target.Name = name;
    }

    public void Rename(StringReference reference) => Rename(reference?.GetValue!);

    public void Rename(ModuleValueHolder holder) => Rename(holder.OrNone()?.GetString!);

    public void Rename(EventArgumentHolder argument) => Rename(argument?.ValueHolder!);

    public void SetActive(bool active) => GetSceneObject?.SetActive(active);

    /// <summary>
    /// A missing reference is not ignored: it becomes a null parent, with the effect described by
    /// the transform overload.
    /// </summary>
    public void SetParent(SceneObjectReference reference) => SetParent(reference?.GetValue?.Transform!);

    /// <summary>
    /// A null or missing parent makes the object a root object. With keepWorld the object stays
    /// where it is in the world, and its local values adapt to the new parent.
    /// </summary>
    public void SetParent(Transform parent) => Target?.SetParent(parent.OrNone(), keepWorld: true);

    public void SetParent(ModuleValueHolder holder) => SetParent(holder.OrNone()?.GetTransform!);

    public void SetParentAndReset(SceneObjectReference reference) => SetParentAndReset(reference?.GetValue?.Transform!);

    public void SetParentAndReset(Transform parent) => ModuleStaticExtentions.SetParentAndReset(Target, parent);

    public void SetParentAndReset(ModuleValueHolder holder) => SetParentAndReset(holder.OrNone()?.GetTransform!);

    public void SetPosition(VectorReference reference) => Move(reference?.GetValue, (t, v) => t.Position = v);

    public void SetPosition(VectorReferenceHolder holder) => Move(holder.OrNone()?.GetVector, (t, v) => t.Position = v);

    public void SetLocalPosition(VectorReference reference) => Move(reference?.GetValue, (t, v) => t.LocalPosition = v);

    public void SetLocalPosition(VectorReferenceHolder holder) => Move(holder.OrNone()?.GetVector, (t, v) => t.LocalPosition = v);

    /// <summary>
    /// The vector holds Euler angles, which are converted to a quaternion because that is what the
    /// transform stores. The local variant does the same relative to the parent.
    /// </summary>
    public void SetRotation(VectorReference reference) => Move(reference?.GetValue, (t, v) => t.Rotation = QuaternionExtensions.FromEuler(v));

    public void SetRotation(VectorReferenceHolder holder) => Move(holder.OrNone()?.GetVector, (t, v) => t.Rotation = QuaternionExtensions.FromEuler(v));

    public void SetLocalRotation(VectorReference reference) => Move(reference?.GetValue, (t, v) => t.LocalRotation = QuaternionExtensions.FromEuler(v));

    public void SetLocalRotation(VectorReferenceHolder holder) => Move(holder.OrNone()?.GetVector, (t, v) => t.LocalRotation = QuaternionExtensions.FromEuler(v));

    public void SetLocalScale(VectorReferenceHolder holder) => Move(holder.OrNone()?.GetVector, (t, v) => t.LocalScale = v);

    public void SetTransformSiblingIndex(int index)
    {
        if (Target is { } target)
            target.SiblingIndex = index;
    }

    public void SetTransformSiblingIndex(IntReferenceHolder holder)
    {
        // The index is read once, so later changes in the holder do not move the object again.
        if (holder.Exists())
            SetTransformSiblingIndex(holder.GetInt);
    }

    public void SetTransformAsLastSibling() => Target?.SetAsLastSibling();

    public void SetTransformAsFirstSibling() => Target?.SetAsFirstSibling();

    /// <summary>Every child becomes a root object.</summary>
    public void TransformDetachChildren()
    {
        if (Target is not { } target)
            return;
        // Detaching a child alters the list of children, so the loop runs over a copy made
        // beforehand.
        foreach (var child in target.Children.ToArray())
            child.SetParent(null, keepWorld: true);
    }

    public void SetIsTrigger(bool value) => Controller().SetIsTrigger(value);

    public void SetIsKinematic(bool value) => Controller().SetIsKinematic(value);

    public void EnableComponent(string typeName) => Controller().EnableComponent(typeName);

    public void DisableComponent(string typeName) => Controller().DisableComponent(typeName);

    public void ReverseComponentEnabledState(string typeName) => Controller().ReverseComponentEnabledState(typeName);

    public void DestroyComponent(string typeName) => Controller().DestroyComponent(typeName);

    public void AddComponent(string typeName) => Controller().AddComponent(typeName);

    /// <summary>The controller on this holder's object (found or added once, and left there), aimed at the object referenced now.</summary>
    ComponentControllerModule Controller()
    {
        // Tested at each call, not only for null, so a controller that no longer exists is looked
        // up or added again. SceneObject here is the object this holder sits on, not the one it
        // refers to.
        if (!m_ComponentController.Exists())
            m_ComponentController = SceneObject.GetComponent<ComponentControllerModule>().OrNone() ?? ComponentControllerModule.CreateInstance(SceneObject);
        var referenced = GetSceneObject;
        var aimed = m_ComponentController.sceneObjectReference.GetValue;
        // The reference may have changed since the last call, so the target is compared each time
        // and set only when it differs or is missing. If nothing is referenced now, null is passed
        // on, so the controller is not left aimed at the earlier object.
        if (!aimed.Exists() || aimed != referenced)
            m_ComponentController.SetTargetObject(referenced!);
        return m_ComponentController;
    }

    void Move(Vector3? value, Action<Transform, Vector3> apply)
    {
        // The value is null when the caller's reference or holder was missing, and then nothing
        // moves. A zero vector is a real value and is applied.
        if (value is { } v && Target is { } target)
            apply(target, v);
    }
}

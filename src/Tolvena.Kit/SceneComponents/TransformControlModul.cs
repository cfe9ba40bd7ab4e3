/*
 * Lets content change a target's transform by calling a method with the index of a stored preset.
 * The multiply, add and set methods hand Change four delegates: what to take from the preset, how
 * to read and how to write the target, and how to combine the two values. Change checks target and
 * index, then does one read and one write. The parenting methods use the same target but no
 * preset.
 */
using Tolvena.App.Core;

namespace Tolvena.Kit;

/// <summary>One preset change: a position, Euler angles in degrees and a scale.</summary>
[Serializable]
public class TransformDataModul
{
    public Vector3 Position;
    public Vector3 Rotation;
    /// <summary>
    /// Starts as (0, 0, 0). For the multiply methods a factor of 1 keeps an axis as it is.
    /// </summary>
    public Vector3 Scale;
}

/// <summary>
/// Preset transform changes chosen by index: each multiplies (axis by axis), adds to or sets one attribute of the
/// target. Euler angles are read as the engine reports them, from 0 to 360 degrees.
/// </summary>
public class TransformControlModul : Behaviour
{
    public TransformDataModul[] transformDatas = [];
    public Transform? TargetTransform;

    public void SetTargetTransform(Transform transform) => TargetTransform = transform;

    /// <summary>
    /// Without a target nothing happens; a missing parent is still passed on, as null.
    /// </summary>
    public void SetParent(Transform parent) => TargetTransform.OrNone()?.SetParent(parent.OrNone(), keepWorld: true);

    public void SetParentAndReset(Transform parent)
    {
        if (TargetTransform.OrNone() is not { } target)
            return;
        target.SetParent(parent.OrNone(), keepWorld: true);
        // Runs after the re-parenting, so the target is reset while already under its new parent.
        target.Reset(resetScale: true);
    }

    public void MultiplyWithPosition(int index) => Change(index, d => d.Position, t => t.Position, (t, v) => t.Position = v, Vector3.Multiply);

    public void AddToPosition(int index) => Change(index, d => d.Position, t => t.Position, (t, v) => t.Position = v, Vector3.Add);

    public void SetPosition(int index) => Change(index, d => d.Position, t => t.Position, (t, v) => t.Position = v, Replace);

    public void MultiplyWithLocalPosition(int index) => Change(index, d => d.Position, t => t.LocalPosition, (t, v) => t.LocalPosition = v, Vector3.Multiply);

    public void AddToLocalPosition(int index) => Change(index, d => d.Position, t => t.LocalPosition, (t, v) => t.LocalPosition = v, Vector3.Add);

    public void SetLocalPosition(int index) => Change(index, d => d.Position, t => t.LocalPosition, (t, v) => t.LocalPosition = v, Replace);

    /// <summary>
    /// The 0 to 360 reading matters here: a turn of -10 degrees reads as 350, so a factor of 0.5
    /// gives 175, not -5.
    /// </summary>
    public void MultiplyWithRotation(int index) => Change(index, d => d.Rotation, t => t.EulerAngles, (t, v) => t.EulerAngles = v, Vector3.Multiply);

    /// <summary>
    /// Adds angle by angle: a target at y 350 with a preset y of 20 is written as 370.
    /// </summary>
    public void AddToRotation(int index) => Change(index, d => d.Rotation, t => t.EulerAngles, (t, v) => t.EulerAngles = v, Vector3.Add);

    public void SetRotation(int index) => Change(index, d => d.Rotation, t => t.EulerAngles, (t, v) => t.EulerAngles = v, Replace);

    public void MultiplyWithLocalRotation(int index) => Change(index, d => d.Rotation, t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v, Vector3.Multiply);

    public void AddToLocalRotation(int index) => Change(index, d => d.Rotation, t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v, Vector3.Add);

    public void SetLocalRotation(int index) => Change(index, d => d.Rotation, t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v, Replace);

    public void MultiplyWithLocalScale(int index) => Change(index, d => d.Scale, t => t.LocalScale, (t, v) => t.LocalScale = v, Vector3.Multiply);

    public void AddToLocalScale(int index) => Change(index, d => d.Scale, t => t.LocalScale, (t, v) => t.LocalScale = v, Vector3.Add);

    public void SetLocalScale(int index) => Change(index, d => d.Scale, t => t.LocalScale, (t, v) => t.LocalScale = v, Replace);

    /// <summary>
    /// Takes the current value only to fit the same shape as Vector3.Multiply and Vector3.Add.
    /// </summary>
    static Vector3 Replace(Vector3 current, Vector3 value) => value;

    void Change(int index, Func<TransformDataModul, Vector3> data, Func<Transform, Vector3> read, Action<Transform, Vector3> write, Func<Vector3, Vector3, Vector3> combine)
    {
        var datas = transformDatas ?? [];
        // An unusable call is dropped silently. With three presets, 0 to 2 work while -1 and 3 do
        // nothing, as does an empty slot. The range tests must stay ahead of datas[index], which
        // would throw otherwise.
        if (TargetTransform.OrNone() is not { } target || index < 0 || index >= datas.Length || datas[index] is not { } preset)
            return;
        // Starts from the target's present value, so repeated calls build up: x 1 multiplied by 2
        // becomes 2, then 4.
        write(target, combine(read(target), data(preset)));
    }
}

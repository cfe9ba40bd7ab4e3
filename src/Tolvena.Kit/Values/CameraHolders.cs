/*
 * Offers camera data to readers of a ModuleValueHolder. One holder answers several value types
 * from a single referenced camera; the other converts a vector with a camera, in the way
 * raycastViewportType selects. Neither keeps a result: the getters go back to the references on
 * each read, so what a setter changes shows at the next one.
 */
using System.Globalization;

namespace Tolvena.Kit;

public class CameraReferenceHolder : ModuleValueHolder
{
    public CameraReference cameraReference = new();

    /// <summary>
    /// The getters below all go through this one, so without a camera they give null, or 0 for the
    /// field of view.
    /// </summary>
    public override Camera? GetCamera => cameraReference.GetValue;

    public override Transform? GetTransform => GetCamera?.Transform;

    public override SceneObject? GetSceneObject => GetCamera?.SceneObject;

    /// <summary>The vertical field of view in degrees.</summary>
    public override float GetFloat => GetCamera?.FieldOfView ?? 0;

    public override Vector3? GetVector => GetCamera?.Transform.Position;

    public override string? GetString => GetCamera?.Name;

    public void SetNewTargetCamera(CameraReference reference) => cameraReference.Snapshot(reference);

    public void SetNewTargetCamera(Camera camera) => cameraReference.Constant(camera);

    public void SetNewTargetCamera(ModuleValueHolder holder) => cameraReference.Link(holder);

    public void SetNewTargetCamera(EventArgumentHolder argument) => cameraReference.Link(argument);

    /// <summary>
    /// Takes the camera the holder has at this moment. The SetNewTargetCamera overload links the
    /// holder itself instead, so only there can a later change of its camera be followed.
    /// </summary>
    public void SetNewTargetCameraConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            cameraReference.Constant(holder.GetCamera);
    }
}

/// <summary>A point converted with a camera: world, screen (pixels from the bottom left) and viewport (0 to 1).</summary>
public class CameraViewPortVectorHolder : ModuleValueHolder
{
    public CameraReference cameraReference = new();
    public VectorReference viewPortVector = new();
    public CameraRaycastViewTypes raycastViewportType;

    public override Vector3? GetVector
    {
        get
        {
            var camera = cameraReference.GetValue;
            // Without a camera the result is null and not a zero vector, so a reader can tell a
            // missing point from the origin; GetString turns it into empty text.
            return camera.Exists() ? ModuleStaticExtentions.GetViewVectorByActionType(camera, raycastViewportType, viewPortVector.GetValue) : null;
        }
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on every system: (1, 2.5, 0) reads
    /// "(1.00, 2.50, 0.00)".
    /// </summary>
    public override string? GetString => GetVector is { } v
        ? string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z)
        : "";

    public void SetTargetCamera(CameraReference reference) => cameraReference.Snapshot(reference);

    public void SetTargetCamera(Camera camera) => cameraReference.Constant(camera);

    public void SetTargetCamera(EventArgumentHolder argument) => cameraReference.Link(argument);

    public void SetTargetCamera(ModuleValueHolder holder) => cameraReference.Link(holder);

    public void SetTargetCameraConstVale(ModuleValueHolder holder)
    {
        if (holder.Exists())
            cameraReference.Constant(holder.GetCamera);
    }

    public void SetViewPortVector(EventArgumentHolder argument) => viewPortVector.Link(argument);

    public void SetViewPortVector(ModuleValueHolder holder) => viewPortVector.Link(holder);

    public void SetViewPortVector(VectorReference reference) => viewPortVector.Snapshot(reference);

    public void SetViewPortVector(Vector3 value) => viewPortVector.Constant(value);

    public void SetViewPortConstantValue(ModuleValueHolder holder)
    {
        // Read once, not linked. A holder without a vector leaves the present value in place,
        // while the camera counterpart above passes on whatever an existing holder gives, null
        // included.
        if (holder.OrNone()?.GetVector is { } vector)
            viewPortVector.Constant(vector);
    }

    /// <summary>
    /// The other index overloads end here, so EnumText.FromIndex alone decides how an index becomes
    /// a view type.
    /// </summary>
    public void ChangeViewportTypeByEnumIndex(int index) => raycastViewportType = EnumText.FromIndex<CameraRaycastViewTypes>(index);

    public void ChangeViewportTypeByEnumIndex(IntReference reference)
    {
        if (reference is not null)
            ChangeViewportTypeByEnumIndex(reference.GetValue);
    }

    public void ChangeViewportTypeByEnumIndex(ModuleValueHolder holder)
    {
        if (holder.Exists())
            ChangeViewportTypeByEnumIndex(holder.GetInt);
    }

    /// <summary>
    /// A null argument turns into a null holder, which the holder overload ignores, so the view
    /// type stays as it was.
    /// </summary>
    public void ChangeViewportTypeByEnumIndex(EventArgumentHolder argument) => ChangeViewportTypeByEnumIndex(argument?.ValueHolder!);

    public void ChangeViewportTypeByEnumName(string name) => raycastViewportType = EnumText.Parse<CameraRaycastViewTypes>(name);

    public void ChangeViewportTypeByEnumName(StringReference reference)
    {
        if (reference is not null)
            ChangeViewportTypeByEnumName(reference.GetValue!);
    }

    public void ChangeViewportTypeByEnumName(ModuleValueHolder holder)
    {
        if (holder.Exists())
            ChangeViewportTypeByEnumName(holder.GetString!);
    }
}

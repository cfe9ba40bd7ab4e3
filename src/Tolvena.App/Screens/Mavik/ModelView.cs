using System.Numerics;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// A model on show: it turns slowly by itself and follows a finger dragged across the view. It sits on the
/// transparent graphic that covers the view, so the drags reach it; <see cref="Target"/> is what turns.
/// </summary>
public sealed class ModelView : Behaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>Degrees a second of the turn by itself.</summary>
    public const float Spin = 18;

    /// <summary>Degrees per layout unit dragged.</summary>
    public const float DragTurn = 0.35f;

    /// <summary>Seconds after a drag before the model turns by itself again.</summary>
    const float Rest = 2;

    [NotStored] public Transform? Target;

    double lastDrag = double.NegativeInfinity;

    protected override void OnFrame()
    {
        if (Target.Exists() && Time.Elapsed - lastDrag > Rest)
            Turn(Spin * Time.Delta);
    }

    public void OnBeginDrag(PointerEventData e) => lastDrag = Time.Elapsed;

    public void OnDrag(PointerEventData e)
    {
        lastDrag = Time.Elapsed;
        Turn(-e.Delta.X * DragTurn);
    }

    void Turn(float degrees) =>
        Target!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180) * Target.LocalRotation;

    /// <summary>Centres a model on its parent's origin and makes its largest side one unit of the parent.</summary>
    public static void Fit(SceneObject model)
    {
        var parent = model.Transform.Parent;
        if (parent is null)
            return;
        var turned = parent.LocalRotation;
        parent.LocalRotation = Quaternion.Identity;
        try
        {
            var box = AbstractARSceneObject.RendererBounds(model.Transform);
            var scale = parent.LossyScale;
            var centre = (box.Center - parent.Position) / scale;
            var size = box.Size / scale;
            var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (largest <= 0 || !float.IsFinite(largest))
                return;
            var k = 1 / largest;
            model.Transform.LocalScale *= k;
            model.Transform.LocalPosition = (model.Transform.LocalPosition - centre) * k;
        }
        finally
        {
            parent.LocalRotation = turned;
        }
    }
}

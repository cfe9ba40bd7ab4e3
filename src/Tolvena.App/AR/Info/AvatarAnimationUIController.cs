using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The buttons under an avatar that play the named states of its animation state machine. A state starts from the
/// avatar's origin, so one that walked away through root motion comes back first.
/// </summary>
public sealed class AvatarAnimationUIController : Behaviour
{
    /// <summary>The panel floats this far above the avatar's feet and this far towards the viewer, in metres.</summary>
    public const float Lift = 0.08f, Ahead = 0.35f;

    [NotStored] public Animator? animator;

    /// <summary>The panel that turns to the viewer; this object, unless the template says otherwise.</summary>
    [NotStored] public Transform? Panel;

    public void SetAnimator(Animator animator) => this.animator = animator;

    public void PlayAnimation(string animationName)
    {
        if (!animator.Exists())
            return;
        animator.StopPlayback();
        animator.Transform.LocalPosition = Vector3.Zero;
        animator.Play(animationName);
    }

    protected override void OnLateFrame()
    {
        var panel = Panel ?? Transform;
        if (Camera.Main is not { } camera || Transform.Parent is not { } feet)
            return;
        var eye = camera.Transform.Position;
        var toViewer = new Vector3(eye.X - feet.Position.X, 0, eye.Z - feet.Position.Z);
        if (toViewer.LengthSquared() < 1e-6f)
            return;
        toViewer = Vector3.Normalize(toViewer);
        var at = feet.Position + toViewer * Ahead + Vector3.UnitY * Lift;
        panel.Position = at;
        panel.Rotation = QuaternionExtensions.LookRotation(at - eye, Vector3.UnitY);
        // A mirror above the panel would show its words backwards.
        var scale = panel.LocalScale;
        var mirrored = (panel.Parent?.LossyScale ?? Vector3.One) is var s && s.X * s.Y * s.Z < 0;
        panel.LocalScale = new Vector3(MathF.Abs(scale.X) * (mirrored ? -1 : 1), scale.Y, scale.Z);
    }
}

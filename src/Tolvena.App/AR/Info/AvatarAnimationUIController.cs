using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The buttons under an avatar that play the named states of its animation state machine. A state starts from the
/// avatar's origin, so one that walked away through root motion comes back first. The buttons stand in front of the
/// avatar's feet wherever it is, turned to the viewer and never smaller on the screen than a finger; a walk that
/// would carry the avatar too far from where it was placed turns it round.
/// </summary>
public sealed class AvatarAnimationUIController : Behaviour
{
    /// <summary>The panel floats this far above the floor and this far towards the viewer, in metres.</summary>
    public const float Lift = 0.02f, Ahead = 0.35f;

    /// <summary>How far from its origin root motion may carry the avatar before it turns back, in the model's units.</summary>
    public const float Leash = 0.9f;

    /// <summary>The panel's height in layout units; the template's rows are this tall.</summary>
    public const float PanelHeight = Metrics.ControlHeight;

    /// <summary>The panel's size per layout unit, in the avatar's units, when it is large enough on the screen.</summary>
    public const float UnitSize = 0.0006f;

    [NotStored] public Animator? animator;

    /// <summary>The panel that turns to the viewer; this object, unless the template says otherwise.</summary>
    [NotStored] public Transform? Panel;

    Quaternion facing = Quaternion.Identity;

    public void SetAnimator(Animator animator)
    {
        this.animator = animator;
        facing = animator.Exists() ? animator.Transform.LocalRotation : Quaternion.Identity;
    }

    public void PlayAnimation(string animationName)
    {
        if (!animator.Exists())
            return;
        animator.StopPlayback();
        animator.Transform.LocalPosition = Vector3.Zero;
        // Facing the way it was placed, however often it turned back on its leash.
        animator.Transform.LocalRotation = facing;
        animator.Play(animationName);
    }

    protected override void OnLateFrame()
    {
        var panel = Panel ?? Transform;
        if (Camera.Main is not { } camera || Transform.Parent is not { } origin)
            return;
        KeepOnLeash();
        // Under the avatar wherever it has walked, at the height of the floor it was placed on.
        var feet = animator.Exists() ? animator.Transform.Position with { Y = origin.Position.Y } : origin.Position;
        var eye = camera.Transform.Position;
        var toViewer = new Vector3(eye.X - feet.X, 0, eye.Z - feet.Z);
        if (toViewer.LengthSquared() < 1e-6f)
            return;
        toViewer = Vector3.Normalize(toViewer);
        var ground = feet + toViewer * Ahead;

        // Large enough to press: at least as tall on the screen as the app's own buttons are.
        var parentScale = MathF.Max(1e-6f, MathF.Abs(origin.LossyScale.Y));
        var distance = MathF.Max(0.05f, Vector3.Distance(eye, ground));
        var pixelsPerUnit = MathF.Min(Screen.Width, Screen.Height) / Metrics.ScreenWidth;
        var viewHeight = 2 * distance * MathF.Tan(camera.FieldOfView * Space.DegToRad / 2);
        var unit = MathF.Max(UnitSize * parentScale, pixelsPerUnit * viewHeight / MathF.Max(1, Screen.Height));

        var at = ground + Vector3.UnitY * (Lift + unit * PanelHeight / 2);
        panel.Position = at;
        panel.Rotation = QuaternionExtensions.LookRotation(at - eye, Vector3.UnitY);
        // A mirror above the panel would show its words backwards.
        var mirrored = (panel.Parent?.LossyScale ?? Vector3.One) is var s && s.X * s.Y * s.Z < 0;
        var local = unit / parentScale;
        panel.LocalScale = new Vector3(local * (mirrored ? -1 : 1), local, local);
    }

    /// <summary>Turns a walking avatar round once root motion has carried it past the leash, so it walks back.</summary>
    void KeepOnLeash()
    {
        if (!animator.Exists() || !animator.ApplyRootMotion)
            return;
        var t = animator.Transform;
        var away = t.LocalPosition with { Y = 0 };
        if (away.LengthSquared() < Leash * Leash)
            return;
        var heading = Vector3.Transform(Vector3.UnitZ, t.LocalRotation) with { Y = 0 };
        if (Vector3.Dot(heading, away) > 0)
            t.LocalRotation = QuaternionExtensions.FromEuler(0, 180, 0) * t.LocalRotation;
    }
}

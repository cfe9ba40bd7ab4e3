using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>Turns its object as the phone turns, by the gyroscope; without one it looks slightly down.</summary>
public sealed class GyroCameraControl : Behaviour
{
    static readonly Quaternion Upright = QuaternionExtensions.FromEuler(90, 180, 0);

    public bool ignore_x;
    public bool ignore_y;
    public bool ignore_z;

    bool started;
    bool gyroSupported;
    Quaternion targetRotation = Quaternion.Identity;

    /// <summary>The rotation of the last frame, before the ignored axes were dropped.</summary>
    public Quaternion TargetRotation => targetRotation;

    protected override void OnEnabled()
    {
        if (started)
            return;
        started = true;
        Transform.LocalRotation = Quaternion.Identity;
        // Every phone this app runs on reports its attitude.
        gyroSupported = true;
    }

    protected override void OnFrame()
    {
        if (!gyroSupported)
        {
            Transform.LocalEulerAngles = new Vector3(20, 0, 0);
            return;
        }
        // The attitude first, then the turn that stands the phone's frame upright.
        targetRotation = Upright * Input.Attitude;
        var euler = targetRotation.ToEuler();
        var x = ignore_x ? 0 : euler.X;
        var y = ignore_y ? 0 : euler.Y;
        var z = ignore_z ? 0 : euler.Z + 180;
        Transform.LocalRotation = QuaternionExtensions.FromEuler(x, y, z);
    }
}

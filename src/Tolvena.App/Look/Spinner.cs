using Tolvena.Engine;

namespace Tolvena.App.Look;

/// <summary>Turns its object steadily: the loader shown while something is on its way.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 300;

    protected override void OnFrame() =>
        Transform.LocalRotation *= QuaternionExtensions.FromEuler(0, 0, -Speed * Time.UnscaledDelta);
}

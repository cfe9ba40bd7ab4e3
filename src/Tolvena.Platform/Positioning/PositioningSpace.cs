using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>Keeps its object on the place's frame while the positioning service knows where that is.</summary>
public sealed class PositioningSpace : Behaviour
{
    protected override void OnLateFrame()
    {
        if (Services.Find<IVisualPositioning>() is not { HasPose: true } service)
            return;
        var (position, rotation) = service.SpacePose;
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}

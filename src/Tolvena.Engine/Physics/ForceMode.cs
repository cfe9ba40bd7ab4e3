namespace Tolvena.Engine.Physics;

/// <summary>How a force or torque changes a body's motion. The values are those stored with content.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons over one physics step: the change depends on the mass.</summary>
    Force = 0,

    /// <summary>An instant push in newton-seconds: the change depends on the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration over one physics step, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>Axes of a 3D body that the simulation may not move or turn, in world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force or torque changes a 2D body's motion.</summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}

/// <summary>Axes of a 2D body that the simulation may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

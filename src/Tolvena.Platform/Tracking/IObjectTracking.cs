namespace Tolvena.Platform;

/// <summary>The kinds of solid things the image-tracking engine follows, each described by a target database.</summary>
public enum ObjectTargetKind
{
    /// <summary>A cylinder or cone: a tin, a bottle, a cup.</summary>
    Cylinder,

    /// <summary>A box-like object of several flat faces.</summary>
    Multi,

    /// <summary>A rigid object known by its 3D model.</summary>
    Model,

    /// <summary>A scanned space: a room or part of one.</summary>
    Area,
}

/// <summary>How sure the engine is of an observer's pose.</summary>
public enum ObserverStatus
{
    /// <summary>Never seen, or lost for good.</summary>
    NoPose,

    /// <summary>Seen, but too poorly to place content well.</summary>
    Limited,

    /// <summary>Out of sight; its pose is carried on from where it was last seen.</summary>
    ExtendedTracked,

    /// <summary>In sight, its pose measured this frame.</summary>
    Tracked,
}

/// <summary>An observer of a solid thing: besides found and lost, it tells how it is tracked.</summary>
public interface IObjectObserver : IImageObserver
{
    ObjectTargetKind Kind { get; }

    /// <summary>The target's name in its database.</summary>
    string TargetName { get; }

    ObserverStatus Status { get; }

    /// <summary>Raised on the main thread whenever <see cref="Status"/> changes.</summary>
    event Action<ObserverStatus>? StatusChanged;
}

/// <summary>
/// The image-tracking engine's observer factory for solid things. An observer is made from a target database (the
/// path of its XML file; the engine's other database files lie beside it) and the name of one of its targets; its
/// object stands on the thing while it is tracked (+Y up from where the thing rests, metres). Called on the main
/// thread once the engine is initialised.
/// </summary>
public interface IObjectTracking
{
    /// <exception cref="ObjectTargetException">The database does not hold that target, or the engine cannot follow it.</exception>
    IObjectObserver CreateObserver(ObjectTargetKind kind, string databasePath, string targetName);

    IObjectObserver CreateCylinderTarget(string databasePath, string targetName) => CreateObserver(ObjectTargetKind.Cylinder, databasePath, targetName);

    IObjectObserver CreateMultiTarget(string databasePath, string targetName) => CreateObserver(ObjectTargetKind.Multi, databasePath, targetName);

    IObjectObserver CreateModelTarget(string databasePath, string targetName) => CreateObserver(ObjectTargetKind.Model, databasePath, targetName);

    IObjectObserver CreateAreaTarget(string databasePath, string targetName) => CreateObserver(ObjectTargetKind.Area, databasePath, targetName);

    /// <summary>Destroys every observer made, with its object.</summary>
    void ClearObservers();
}

/// <summary>A target database that cannot give the asked-for observer; the message says why, for the log.</summary>
public sealed class ObjectTargetException(string message) : Exception(message);

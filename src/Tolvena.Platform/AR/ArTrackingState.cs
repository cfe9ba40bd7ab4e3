namespace Tolvena.Platform;

/// <summary>How well a tracked thing is known now.</summary>
public enum ArTrackingState
{
    None,
    Limited,
    Tracking,
}

using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Capture;

/// <summary>The gallery name of a capture saved now: its prefix and the local time.</summary>
public static class CaptureStamp
{
    public static string Now(string prefix) => prefix + CaptureNames.Stamp(Runtime.Current.Clock.UtcNow.ToLocalTime());
}

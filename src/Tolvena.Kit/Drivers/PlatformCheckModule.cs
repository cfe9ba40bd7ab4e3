/*
 * Maps the device's operating system name to one of three events, at creation or on request.
 * Exactly one event is raised per check.
 */
using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>Raises one event for the operating system the content runs on: Android, iPhone, or anything else.</summary>
public class PlatformCheckModule : TolvenaModule
{
    public bool checkOnAwake;
    public PersistentEvent onAndroidPlatformDetected = new();
    public PersistentEvent onIOSPlatformDetected = new();
    public PersistentEvent onEditor = new();

    protected override void OnCreated()
    {
        if (checkOnAwake)
            CheckPlatform();
    }

    public void CheckPlatform()
    {
        // A missing device service gives an empty name, which matches neither prefix and so ends
        // in onEditor. Only the start of the name is compared, so text after it does not matter.
        var system = Services.Find<IDeviceInfo>()?.OperatingSystem ?? "";
        if (system.StartsWith("Android", StringComparison.OrdinalIgnoreCase))
            Raise.Event(onAndroidPlatformDetected);
        else if (system.StartsWith("iOS", StringComparison.OrdinalIgnoreCase) || system.StartsWith("iPhone", StringComparison.OrdinalIgnoreCase))
            Raise.Event(onIOSPlatformDetected);
        else
            Raise.Event(onEditor);
    }
}

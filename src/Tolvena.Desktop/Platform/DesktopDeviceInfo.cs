using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The desktop answers as an Android phone. Its identifier is made once and kept in the data folder.</summary>
public sealed class DesktopDeviceInfo(string dataFolder) : IDeviceInfo
{
    readonly Lazy<string> id = new(() => LoadOrMakeId(Path.Combine(dataFolder, "device-id")));

    public string OperatingSystem => "Android OS 14 / API-34";

    public string Model => "Tolvena Desktop Phone";

    public string UniqueIdentifier => id.Value;

    public string InstallerPackageName => "";

    static string LoadOrMakeId(string path)
    {
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(kept, "N", out _))
                return kept;
        }
        var made = Guid.NewGuid().ToString("N");
        Files.WriteAtomic(path, made);
        return made;
    }
}

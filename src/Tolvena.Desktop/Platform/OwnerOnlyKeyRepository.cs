using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Tolvena.Engine;

namespace Tolvena.Desktop.Platform;

/// <summary>The protection keys, one XML file each in a folder that only this user may open; files are written whole, then renamed.</summary>
sealed class OwnerOnlyKeyRepository : IXmlRepository
{
    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly string folder;

    public OwnerOnlyKeyRepository(string folder)
    {
        this.folder = folder;
        OwnerOnly.CreateFolder(folder);
    }

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        var elements = new List<XElement>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.xml"))
        {
            // Read from a stream: a path given to XElement.Load is taken for an address, and "%20" in it for a blank.
            try
            {
                using var stream = File.OpenRead(path);
                elements.Add(XElement.Load(stream));
            }
            catch (Exception e) when (e is System.Xml.XmlException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"A protection key file could not be read: {Path.GetFileName(path)}: {e.Message}");
            }
        }
        return elements;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        var name = string.Concat(friendlyName.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-'));
        if (name.Length == 0)
            name = Guid.NewGuid().ToString("N");
        OwnerOnly.WriteFile(Path.Combine(folder, name + ".xml"), element.ToString(SaveOptions.DisableFormatting));
    }
}

/// <summary>Folders and files that only this user may read.</summary>
static class OwnerOnly
{
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, OwnerOnlyKeyRepository.FolderMode);
        File.SetUnixFileMode(path, OwnerOnlyKeyRepository.FolderMode);
    }

    public static void WriteFile(string path, string text)
    {
        Files.WriteAtomic(path, text);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnlyKeyRepository.FileMode);
    }
}

using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Protected storage in the data folder: every value encrypted under its own purpose (so values cannot be swapped
/// between keys), kept in one file beside the protection keys, all of it readable by this user only.
/// </summary>
public sealed class ProtectedStore : ISecureStore
{
    public const string FolderName = "protected";
    const string ValuesFile = "values.json";

    readonly object gate = new();
    readonly string path;
    readonly IDataProtector protector;
    readonly Dictionary<string, string> sealedValues;

    /// <param name="dataFolder">The app's data folder; the store lives in a folder of its own inside it.</param>
    public ProtectedStore(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        OwnerOnly.CreateFolder(folder);
        var services = new ServiceCollection();
        services.AddDataProtection()
            .SetApplicationName("Tolvena")
            .AddKeyManagementOptions(o => o.XmlRepository = new OwnerOnlyKeyRepository(Path.Combine(folder, "keys")));
        protector = services.BuildServiceProvider().GetRequiredService<IDataProtectionProvider>().CreateProtector("Tolvena.ProtectedStore");
        path = Path.Combine(folder, ValuesFile);
        sealedValues = Load(path);
    }

    public bool Has(string key)
    {
        lock (gate)
            return sealedValues.ContainsKey(key);
    }

    public string? Get(string key)
    {
        lock (gate)
        {
            if (!sealedValues.TryGetValue(key, out var sealedValue))
                return null;
            try
            {
                return protector.CreateProtector(key).Unprotect(sealedValue);
            }
            catch (Exception e) when (e is CryptographicException or FormatException)
            {
                // Its key is gone or the file was altered: the value is lost, and said so without showing it.
                Log.Warning($"The protected value of {key} could not be read and was dropped");
                sealedValues.Remove(key);
                Save();
                return null;
            }
        }
    }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            sealedValues[key] = protector.CreateProtector(key).Protect(value);
            Save();
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            if (sealedValues.Remove(key))
                Save();
        }
    }

    /// <summary>Writes the values; a folder that cannot be written keeps them for this run only, and says so.</summary>
    void Save()
    {
        try
        {
            OwnerOnly.WriteFile(path, JsonConvert.SerializeObject(sealedValues, Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The protected values could not be saved, so they last only while the app runs: {e.Message}");
        }
    }

    /// <summary>
    /// The sealed values by key. A file that cannot be read (damaged, or written by another version of the app) is
    /// set aside beside it, never overwritten, and the store starts empty; a key without a value is left out.
    /// </summary>
    static Dictionary<string, string> Load(string path)
    {
        if (Directory.Exists(path))
        {
            Log.Warning($"The protected values cannot be kept: {path} is a folder");
            return [];
        }
        if (!File.Exists(path))
            return [];
        try
        {
            var values = JsonConvert.DeserializeObject<Dictionary<string, string?>>(File.ReadAllText(path)) ?? [];
            return values.Where(v => !string.IsNullOrEmpty(v.Value)).ToDictionary(v => v.Key, v => v.Value!);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var stamp = (Runtime.HasCurrent ? Runtime.Current.Clock.UtcNow : default).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.unreadable-{stamp}";
            try { File.Move(path, aside); }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException) { aside = path; }
            Log.Warning($"The protected values could not be read, were set aside as {Path.GetFileName(aside)} and start empty: {e.Message}");
            return [];
        }
    }
}

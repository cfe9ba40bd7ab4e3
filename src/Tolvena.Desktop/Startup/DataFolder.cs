namespace Tolvena.Desktop.Startup;

/// <summary>Where the app keeps its files: the user's data directory + Tolvena, or the folder given with --data.</summary>
public static class DataFolder
{
    public static string Resolve(string? given)
    {
        if (given is not null)
            return given;
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Tolvena");
    }

    /// <summary>Makes the folder and its <c>logs/</c>; a folder that cannot be made is a usage error.</summary>
    public static void Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "logs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder '{folder}' cannot be made: {e.Message}");
        }
    }
}

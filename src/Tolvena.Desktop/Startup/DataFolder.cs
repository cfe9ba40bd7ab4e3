namespace Tolvena.Desktop.Startup;

/// <summary>Where the app keeps its files: the user's data directory + Tolvena, or the folder given with --data.</summary>
public static class DataFolder
{
    /// <summary>The folder given, else the user's data directory + Tolvena; <see cref="Prepare"/> makes it.</summary>
    public static string Resolve(string? given)
    {
        if (given is not null)
            return given;
        // Not made here: a home that cannot hold it (HOME naming a file, say) is told by Prepare in one line.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(root, "Tolvena");
    }

    /// <summary>
    /// Makes the folder and its <c>logs/</c> and checks that a file can be written in it; a folder that cannot be
    /// made or written (a read-only or full disk) is a usage error.
    /// </summary>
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
        if (WriteProblem(folder) is { } problem)
            throw new UsageException($"the data folder '{folder}' cannot be written: {problem}");
    }

    /// <summary>Why no file can be written in the folder, or null when one can: a small file is written and removed.</summary>
    public static string? WriteProblem(string folder)
    {
        var probe = Path.Combine(folder, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tolvena.Engine.Files.TryDelete(probe);
            // The system's reason ("Read-only file system", "No space left on device") without the probe's name.
            return e.Message.Replace($" : '{probe}'", "", StringComparison.Ordinal).Replace($"'{probe}'", "the folder", StringComparison.Ordinal);
        }
    }

    /// <summary>Throws a clear <see cref="IOException"/> when a file the app keeps in the folder is a folder instead.</summary>
    public static void ExpectFile(string path)
    {
        if (Directory.Exists(path))
            throw new IOException($"'{path}' is a folder, where Tolvena keeps a file");
    }

    /// <summary>The one line said when something in the data folder stops the app from starting.</summary>
    public static string Unusable(string folder, Exception e) => $"the data folder '{folder}' cannot be used: {e.Message.ReplaceLineEndings(" ")}";
}

namespace Tolvena.App.Core;

/// <summary>File deletion that tolerates what is already gone.</summary>
public static class FilesCaD
{
    /// <summary>Deletes the files directly in the folder (not in its sub-folders), and the folder itself when asked.</summary>
    public static void DeleteDirectoryFiles(string folder, bool deleteDirectory)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder))
            DeleteFile(file);
        if (!deleteDirectory)
            return;
        try { Directory.Delete(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
            Tolvena.Engine.Files.TryDelete(path);
    }
}

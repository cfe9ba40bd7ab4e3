namespace Tolvena.Engine;

/// <summary>File writing that never leaves a half-written file behind.</summary>
public static class Files
{
    /// <summary>Writes the whole file beside its place, then renames it over the old one.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAtomic(string path, string text) => WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The file:/// address of a path, every part escaped, so that its local path is the path again. <c>new Uri(path)</c>
    /// leaves a "%20" as it is in a path that also holds a letter beyond ASCII, and the address then names another file.
    /// </summary>
    public static string FileUri(string path)
    {
        var parts = Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var escaped = string.Join('/', parts.Select(Uri.EscapeDataString));
        return "file://" + (escaped.StartsWith('/') ? escaped : "/" + escaped);
    }

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}

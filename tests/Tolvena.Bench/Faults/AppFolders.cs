using Tolvena.LocalService;

namespace Tolvena.Bench.Faults;

/// <summary>
/// Data folders for whole-app runs. The local service makes its demo catalogue on its first start, which is slow
/// and the same every time, so it is made once into a template and each run starts on a copy of it.
/// </summary>
public static class AppFolders
{
    /// <summary>Tells a child process where the template lies.</summary>
    public const string TemplateVariable = "TOLVENA_BENCH_TEMPLATE";

    /// <summary>A data folder whose local service has made its catalogue and stopped.</summary>
    public static string MakeTemplate()
    {
        var folder = NewFolder("template");
        var backend = LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = "1.0.0" }).GetAwaiter().GetResult();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return folder;
    }

    /// <summary>A copy of the template that is an installation of its own (its own port, its own keys).</summary>
    public static string CopyOf(string template)
    {
        var folder = NewFolder("run");
        foreach (var file in Directory.EnumerateFiles(template, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(template, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.Delete(Path.Combine(folder, "service", "installation.json"));
        return folder;
    }

    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static string NewFolder(string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tolvena-bench-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tolvena.App.Core;
using Tolvena.Desktop.Input;
using Tolvena.Journeys;
using Tolvena.Journeys.Shell;

namespace Tolvena.Bench.Faults;

/// <summary>
/// The real app, signed in, started again and again on one data folder and killed (SIGKILL) at a random moment
/// of its start, its first screens and its downloads. Before every next start the folder must be whole: the
/// settings and the phone's files read as JSON, the session is still there, every file the cache lists is there
/// at its size, and the service's database passes its integrity check. At the end the app starts on it in full.
/// </summary>
public sealed class KillFaultFigures : IBenchGroup
{
    const int Kills = 50;
    const int Seed = 5;
    const double LatestKill = 12;

    public string Name => "faults.kills";

    public IEnumerable<Figure> Run()
    {
        var watch = Stopwatch.StartNew();
        var template = AppFolders.MakeTemplate();
        var folder = AppFolders.CopyOf(template);
        AppFolders.Delete(template);
        var random = new Random(Seed);
        int broken = 0, refused = 0;
        bool wholeAtLast;
        try
        {
            var token = SignUp(folder);
            for (var i = 1; i <= Kills; i++)
            {
                var delay = 0.3 + random.NextDouble() * (LatestKill - 0.3);
                if (!StartAndKill(folder, delay))
                {
                    refused++;
                    Console.Error.WriteLine($"bench: start {i} ended by itself before it was killed");
                }
                var faults = Check(folder, token);
                if (faults.Count > 0)
                {
                    broken++;
                    Console.Error.WriteLine($"bench: after kill {i} at {delay:0.0} s: {string.Join("; ", faults)}");
                }
            }
            wholeAtLast = StartsWhole(folder);
        }
        finally
        {
            AppFolders.Delete(folder);
        }
        return
        [
            new Figure("faults.kills.kills", Kills, "kills"),
            new Figure("faults.kills.broken-after", broken, "kills"),
            new Figure("faults.kills.refused-start", refused, "starts"),
            new Figure("faults.kills.whole-at-last", wholeAtLast ? 1 : 0, "bool"),
            new Figure("faults.kills.time", watch.Elapsed.TotalSeconds, "s"),
        ];
    }

    /// <summary>Signs up on the phone, so that the folder holds a session to lose.</summary>
    static string SignUp(string folder)
    {
        using var phone = Phone.LaunchApp(folder: folder);
        phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Home, "Home", 180).Frames(30);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);
        phone.Tap("Sign Up").Frames(10);
        phone.Tap("Full name").Type("Kim Tal").Press(Key.Tab).Type("kim.tal@example.org").Press(Key.Tab).Type("long enough 1").Press(Key.Enter);
        phone.Until(() => Tolvena.App.Screens.ProfileUIController.Instance!.ActivateAccount!.ActiveSelf, "the code page", 60).Frames(20);
        string? code = null;
        phone.Until(() => (code = Regex.Match(phone.SystemLayer.Banner ?? "", @"\b\d{4,8}\b").Value) is { Length: > 0 }, "the mailed code", 60);
        phone.Tap("Verification code").Type(code!).Press(Key.Enter);
        phone.Until(() => ProfileController.GetAccessToken.Length > 0, "the session", 60).Frames(30);
        return ProfileController.GetAccessToken;
    }

    /// <summary>Starts the app on its own and kills it after so many seconds; false when it ended by itself first.</summary>
    static bool StartAndKill(string folder, double seconds)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "Tolvena.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(desktop);
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(folder);
        info.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        using var app = Process.Start(info)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        if (app.WaitForExit(TimeSpan.FromSeconds(seconds)))
            return false;
        app.Kill();
        app.WaitForExit();
        return true;
    }

    /// <summary>What is not whole in the folder, as the next start would find it.</summary>
    static List<string> Check(string folder, string token)
    {
        var faults = new List<string>();
        foreach (var name in new[] { "preferences.json", "phone.json", "notifications.json", "TolvenaCache/CacheData.json", "service/installation.json", "service/avatar-keys.json" })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
                continue;
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllBytes(path));
            }
            catch (JsonException e)
            {
                faults.Add($"{name} is damaged: {e.Message}");
            }
        }
        try
        {
            if (new Tolvena.Desktop.Platform.ProtectedStore(folder).Get(ProfileController.ACCESS_TOKEN) != token)
                faults.Add("the session is lost");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store says what it could not read through the engine's log, which runs only inside the app.
            faults.Add("the session's store cannot be read: " + e.Message);
        }
        faults.AddRange(CacheFaults(folder));
        using (var database = new SqliteConnection($"Data Source={Path.Combine(folder, "service", "service.db")};Pooling=False"))
        {
            database.Open();
            using var command = database.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            var answer = command.ExecuteScalar() as string;
            if (answer != "ok")
                faults.Add("the service's database is damaged: " + answer);
        }
        return faults;
    }

    static IEnumerable<string> CacheFaults(string folder)
    {
        var index = Path.Combine(folder, "TolvenaCache", "CacheData.json");
        if (!File.Exists(index))
            yield break;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(index));
        }
        catch (JsonException)
        {
            yield break;
        }
        using (document)
        {
            if (!document.RootElement.TryGetProperty("cachedFiles", out var files))
                yield break;
            foreach (var file in files.EnumerateArray())
            {
                var path = file.GetProperty("FilePath").GetString() ?? "";
                var size = file.GetProperty("FileSize").GetDouble();
                if (!File.Exists(path))
                    yield return $"the cache lists {Path.GetFileName(path)}, which is gone";
                else if (new FileInfo(path).Length != (long)size)
                    yield return $"the cache lists {Path.GetFileName(path)} at {size} bytes; it holds {new FileInfo(path).Length}";
            }
        }
    }

    /// <summary>Whether the app starts on the folder to Home, still signed in, with nothing unexpected in its log.</summary>
    static bool StartsWhole(string folder)
    {
        var phone = Phone.LaunchApp(folder: folder);
        var whole = false;
        try
        {
            phone.Until(() => ProfileController.ProfileChecked && SceneLoader.CurrentLoadedScene == TolvenaScenes.Home, "Home", 180).Frames(60);
            whole = ProfileController.GetAccessToken.Length > 0;
            if (!whole)
                Console.Error.WriteLine("bench: the last start is signed out");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            Console.Error.WriteLine("bench: the last start did not reach Home: " + e.Message);
        }
        foreach (var entry in phone.UnexpectedErrors())
        {
            whole = false;
            Console.Error.WriteLine($"bench: the last start logged [{entry.Level}] {entry.Message}");
            phone.ExpectError(Regex.Escape(entry.Message));
        }
        phone.Dispose();
        return whole;
    }
}

/*
 * Checks CacheManager against real files in the folder of a TestEngine. PrepareCache comes first
 * in nearly every test: it makes the folder, loads the index, compares the stored caching version
 * and trims what is too large or unknown. CreateCacheFile then writes a body together with its
 * index entry, and GetFileByURL finds it again. CacheManager is static, so its Cache property is
 * shared state; calling PrepareCache a second time plays the part of another launch. Several tests
 * damage the index or the files between those calls to see what survives.
 */
using Tolvena.App.Core;
using static Tolvena.App.Tests.Cache.CacheTestKit;

namespace Tolvena.App.Tests.Cache;

public class CacheManagerTests
{
    static readonly byte[] Body = [1, 2, 3];

    [Fact]
    public void A_first_launch_makes_the_folder_and_an_empty_index_and_stores_the_caching_version()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();

        Assert.True(CacheManager.Cache!.IsReady);
        Assert.Empty(CacheManager.Cache.cachedFiles);
        Assert.Equal(Path.Combine(run.Folder, "TolvenaCache", "CacheData.json"), CacheManager.CacheJsonPath);
        // The space after the colon depends on how the index is formatted; the restart test below
        // edits the file by searching for the same text.
        Assert.Contains("\"cachedFiles\": []", File.ReadAllText(CacheManager.CacheJsonPath));
        Assert.Equal("4", Preferences.GetString("CACHING_VERSION"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_older_caching_version_deletes_every_stored_file_and_empties_the_index()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        var stored = CacheManager.CreateCacheFile(Body, "https://cdn.test/a.png", null, null);
        // Pretends that the files came from an older version. The next PrepareCache finds "3"
        // instead of "4", wipes the stored files and writes the current number back.
        Preferences.SetString("CACHING_VERSION", "3");

        CacheManager.PrepareCache();

        Assert.False(File.Exists(stored.FilePath));
        Assert.Empty(CacheManager.Cache!.cachedFiles);
        Assert.Equal("4", Preferences.GetString("CACHING_VERSION"));
    }

    /// <summary>
    /// The first row is broken syntax; the others are valid JSON of the wrong shape: a list, a
    /// number where a list belongs, and a bare string. All of them must take the same recovery
    /// path.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"cachedFiles\": 5}")]
    [InlineData("\"text\"")]
    public void An_unreadable_index_is_one_log_line_and_a_post_and_leaves_an_empty_working_cache(string index)
    {
        using var run = new TestEngine();
        var posts = new List<(string, string, string)>();
        CacheManager.DiagnosticPoster = (message, parameters, colour) => posts.Add((message, parameters, colour));
        // The version is already current, so it is the unreadable index, not a version change,
        // that makes PrepareCache start afresh.
        Preferences.SetString("CACHING_VERSION", "4");
        var folder = Path.Combine(run.Folder, "TolvenaCache");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "CacheData.json"), index);
        File.WriteAllBytes(Path.Combine(folder, "20260101090000000.png"), Body);

        CacheManager.PrepareCache();

        Assert.Equal("Unable to preparing Cache - json", Assert.Single(run.Errors).Message);
        Assert.Equal(("Cache Issue", "Message:  :: A\n", "yellow"), Assert.Single(posts));
        // The leftover picture is gone because the new, empty index does not know it; only the
        // rewritten index file remains.
        Assert.Equal(["CacheData.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        var entry = CacheManager.CreateCacheFile(Body, "https://cdn.test/b.png", null, null);
        // Storing and finding a file proves that the cache works after the recovery, and Same
        // shows that the lookup returns the very entry held in the index.
        Assert.Same(entry, CacheManager.GetFileByURL("https://cdn.test/b.png"));
    }

    [Fact]
    public void The_index_survives_a_restart_and_never_names_files_outside_the_folder()
    {
        using var first = new TestEngine();
        CacheManager.PrepareCache();
        // This entry is also needed for the edit below: the inserted text ends in a comma, so
        // another entry has to follow it.
        var kept = CacheManager.CreateCacheFile(Body, "https://cdn.test/a.png", null, null);
        var outside = Path.Combine(first.Folder, "preferences-copy.txt");
        File.WriteAllBytes(outside, Body);
        // A hand-edited index that points at a file elsewhere must neither serve nor evict it.
        var json = File.ReadAllText(CacheManager.CacheJsonPath)
            .Replace("\"cachedFiles\": [", $"\"cachedFiles\": [{{\"FileURL\": \"https://cdn.test/x\", \"FilePath\": {Newtonsoft.Json.JsonConvert.ToString(outside)}, \"FileSize\": 3.0}},");
        File.WriteAllText(CacheManager.CacheJsonPath, json);
        // Ends the first engine but keeps its folder, which the second engine opens again as a
        // restarted app would.
        first.Engine.Dispose();

        using var second = new TestEngine(first.Folder);
        try
        {
            CacheManager.PrepareCache();
            Assert.Equal(kept.FilePath, CacheManager.GetFileByURL("https://cdn.test/a.png")?.FilePath);
            Assert.Null(CacheManager.GetFileByURL("https://cdn.test/x"));
            CacheManager.ClearCache();
            // Clearing deletes stored files, yet the file outside the folder must survive even
            // though the edited index named it. No temporary files may be left behind either.
            Assert.True(File.Exists(outside));
            Assert.Empty(Directory.GetFiles(CacheManager.CacheDirectory, "*.tmp"));
        }
        finally
        {
            Directory.Delete(first.Folder, recursive: true);
        }
    }

    [Fact]
    public void Over_the_limit_the_oldest_entries_go_until_below_it_and_unknown_files_go_too()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        var entries = Enumerable.Range(0, 3).Select(i => CacheManager.CreateCacheFile(Body, $"https://cdn.test/{i}.mp4", null, null)).ToList();
        foreach (var entry in entries)
        {
            WriteSparse(entry.FilePath, 60 * MB);
            // The recorded size is brought in line with the enlarged file and the index is written
            // out, so that memory and disk agree before the next PrepareCache.
            entry.FileSize = 60 * MB;
        }
        CacheManager.ChangeJsonFile(CacheManager.Cache!);
        // 2,100 MB in all: three indexed 60 MB files and a file the index does not know.
        var stray = Path.Combine(CacheManager.CacheDirectory, "stray.bin");
        // The stray file takes 1,920 MB less the length of the index, which makes the folder
        // exactly 2,100 MB.
        WriteSparse(stray, (2100 - 180) * MB - new FileInfo(CacheManager.CacheJsonPath).Length);

        CacheManager.PrepareCache();

        // Removing the oldest 60 MB entry brings 2,100 MB down to 2,040 MB, and eviction stops
        // there, so the second and third entries stay. The stray file counts towards the total but
        // is removed too, as the index does not know it.
        Assert.Equal([entries[1].FilePath, entries[2].FilePath], CacheManager.Cache!.cachedFiles.Select(c => c.FilePath));
        Assert.False(File.Exists(entries[0].FilePath));
        Assert.False(File.Exists(stray));
        Assert.True(File.Exists(entries[1].FilePath));
    }

    /// <summary>
    /// MOV becomes .mp4 and a query string is cut off. The last four rows end without an extension:
    /// one has none, one climbs out through "..", one is too long and one contains backslashes.
    /// None of this may shape the stored path.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/clip.MOV", ".mp4")]
    [InlineData("https://cdn.test/clip.mp4?token=abcdef", ".mp4")]
    [InlineData("https://cdn.test/picture.png?v=2", ".png")]
    [InlineData("https://cdn.test/anim.gif", ".gif")]
    [InlineData("https://cdn.test/files/noextension", "")]
    [InlineData("https://cdn.test/a.png/../../../../etc/evil", "")]
    [InlineData("https://cdn.test/a.abcdefghijklmnopqrstuvwxyz", "")]
    [InlineData("https://cdn.test/a.p\\..\\x", "")]
    public void A_stored_file_has_a_plain_short_name_directly_in_the_folder(string url, string extension)
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();

        var entry = CacheManager.CreateCacheFile(Body, url, null, null);

        // Equal directories mean that the file lies directly in the cache folder, not in a
        // subfolder or above it.
        Assert.Equal(CacheManager.CacheDirectory, Path.GetDirectoryName(entry.FilePath));
        Assert.Matches("^[0-9]{18}$", Path.GetFileNameWithoutExtension(entry.FilePath));
        Assert.Equal(extension, Path.GetExtension(entry.FilePath));
        Assert.Equal(Body, File.ReadAllBytes(entry.FilePath));
    }

    [Fact]
    public void Two_files_stored_in_one_clock_tick_get_the_next_free_names()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        // Takes the name the current clock would give and blocks the one after it with a file. The
        // first store gets the stamp itself; the second finds stamp and stamp + 1 taken and moves
        // on to stamp + 2.
        var stamp = long.Parse(CacheManager.GenerateFileName());
        File.WriteAllBytes(Path.Combine(CacheManager.CacheDirectory, $"{stamp + 1}.png"), Body);

        var a = CacheManager.CreateCacheFile([1], "https://cdn.test/a.png", null, null);
        var b = CacheManager.CreateCacheFile([2], "https://cdn.test/b.png", null, null);

        Assert.Equal($"{stamp}.png", CachedName(a));
        Assert.Equal($"{stamp + 2}.png", CachedName(b));
        Assert.Equal([1], File.ReadAllBytes(a.FilePath));
        Assert.Equal([2], File.ReadAllBytes(b.FilePath));
    }

    [Fact]
    public void Replacing_rewrites_the_stored_file_and_a_lookup_forgets_a_deleted_one()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        var first = CacheManager.CreateCacheFile(Body, "https://cdn.test/a.json", null, null);

        var replaced = CacheManager.CreateCacheFile([9, 9], "https://cdn.test/a.json", null, null, replace: true);
        // Replacing keeps the same entry object and path and changes only the bytes, so holders of
        // the entry stay valid and the index does not gain a second one.
        Assert.Same(first, replaced);
        Assert.Equal([9, 9], File.ReadAllBytes(first.FilePath));
        Assert.Single(CacheManager.Cache!.cachedFiles);

        // The file disappears behind the cache's back. The lookup notices, returns null and also
        // drops the entry from the index.
        File.Delete(first.FilePath);
        Assert.Null(CacheManager.GetFileByURL("https://cdn.test/a.json"));
        Assert.Empty(CacheManager.Cache.cachedFiles);
    }

    [Fact]
    public void The_size_is_remembered_until_the_index_changes_and_is_zero_after_clearing()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        var entry = CacheManager.CreateCacheFile(Body, "https://cdn.test/a.bin", null, null);
        WriteSparse(entry.FilePath, 5 * MB);
        var sizes = new List<int>();

        var runner = RoutineRunner.Create("size", false);
        // No frame is run in this test, so the routine has to deliver its value during
        // StartRoutine.
        runner.StartRoutine(CacheManager.GetCacheSize(sizes.Add));
        WriteSparse(entry.FilePath, 50 * MB);
        runner.StartRoutine(CacheManager.GetCacheSize(sizes.Add));
        CacheManager.ClearCache();
        runner.StartRoutine(CacheManager.GetCacheSize(sizes.Add));

        // The second value is still 4 although the file has grown to 50 MB, because the index did
        // not change in between. ClearCache changes it, so the third call measures again and gets
        // 0.
        Assert.Equal([4, 4, 0], sizes);
    }

    [Fact]
    public void The_settings_page_shows_the_size_left_once_the_cache_is_cleared()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        // 12.5 MB on disk, shown below as whole megabytes: "12MB".
        WriteSparse(CacheManager.CreateCacheFile(Body, "https://cdn.test/a.bin", null, null).FilePath, 12 * MB + MB / 2);
        var page = new Tolvena.Engine.SceneObject("Settings");
        // The page stays inactive until its text field is assigned, so the component becomes
        // active with CacheSize already in place.
        page.SetActive(false);
        var settings = page.AddComponent<Tolvena.App.Screens.Settings>();
        settings.CacheSize = page.AddComponent<Tolvena.Engine.UI.Text>();
        page.SetActive(true);
        run.Frame();
        Assert.Equal("12MB", settings.CacheSize.Value);

        settings.ClearCache();
        run.Frame();
        Assert.Equal("0MB", settings.CacheSize.Value);
    }

    [Fact]
    public void When_the_index_cannot_be_written_nothing_is_indexed_and_the_file_is_removed()
    {
        using var run = new TestEngine();
        CacheManager.PrepareCache();
        File.Delete(CacheManager.CacheJsonPath);
        // A folder at the path of the index makes writing it fail. The exception must reach the
        // caller, with the entry taken back and the body file deleted.
        Directory.CreateDirectory(CacheManager.CacheJsonPath);

        Assert.ThrowsAny<IOException>(() => CacheManager.CreateCacheFile(Body, "https://cdn.test/a.png", null, null));

        Assert.Empty(CacheManager.Cache!.cachedFiles);
        Assert.Empty(Directory.GetFiles(CacheManager.CacheDirectory));

        // Preparing again keeps going on an index held in memory, with one warning.
        CacheManager.PrepareCache();
        Assert.True(CacheManager.Cache!.IsReady);
        Assert.Single(run.Logged, l => l.Level == LogLevel.Warning);
        Assert.Empty(run.Errors);
    }
}

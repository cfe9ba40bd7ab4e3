/*
 * Tests the store that keeps secrets such as tokens encrypted under the data folder. A second
 * ProtectedStore on the same folder plays the restart, in some tests after values.json has been
 * edited in between. Values that fail to decrypt are dropped, a file that cannot be read is set
 * aside, and a failed save keeps the value in memory; each of these leaves a warning in the log
 * and throws nothing at the caller.
 */
using Newtonsoft.Json.Linq;
using Tolvena.Desktop.Platform;

namespace Tolvena.Desktop.Tests.Platform;

public class ProtectedStoreTests
{
    /// <summary>
    /// Mode 0600. Unix file modes can be read only on Unix-like systems, so the test using this
    /// needs one.
    /// </summary>
    const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void Values_survive_a_restart_encrypted_and_owner_only()
    {
        using var run = new TestEngine();
        var store = new ProtectedStore(run.Folder);
        store.Set("access_token", "tok-very-secret");
        store.Set("push_token", "push-secret");
        // Deleted before the restart, so the new store shows that removals are saved as well as
        // values.
        store.Delete("push_token");

        var again = new ProtectedStore(run.Folder);
        Assert.Equal("tok-very-secret", again.Get("access_token"));
        Assert.False(again.Has("push_token"));
        Assert.Null(again.Get("push_token"));

        var folder = Path.Combine(run.Folder, ProtectedStore.FolderName);
        // Searches the subfolders too, so the mode and the absence of the plain token are checked
        // on the .xml files as well as on the values.
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith(".xml"));
        Assert.All(files, f =>
        {
            Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(f));
            Assert.DoesNotContain("tok-very-secret", File.ReadAllText(f));
        });
        // The folder needs the execute bit besides, since without it the owner could not enter it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_value_moved_to_another_key_or_altered_is_dropped_without_being_shown()
    {
        using var run = new TestEngine();
        var store = new ProtectedStore(run.Folder);
        store.Set("access_token", "tok-very-secret");
        store.Set("push_token", "push");
        var path = Path.Combine(run.Folder, ProtectedStore.FolderName, "values.json");
        var values = JObject.Parse(File.ReadAllText(path));
        // The order matters: push_token takes the intact encrypted text first, and only then is
        // the original garbled. The moved copy can therefore fail only because it sits under
        // another key.
        values["push_token"] = values["access_token"];
        values["access_token"] = "garbled" + values["access_token"];
        File.WriteAllText(path, values.ToString());

        var reopened = new ProtectedStore(run.Folder);
        Assert.Null(reopened.Get("push_token"));
        Assert.Null(reopened.Get("access_token"));
        Assert.False(reopened.Has("access_token"));
        // One warning for each dropped value; asking Has after Get adds no third.
        Assert.Equal(2, run.Logged.Count(l => l.Level == LogLevel.Warning));
        Assert.DoesNotContain(run.Logged, l => l.Message.Contains("tok-very-secret"));
    }

    /// <summary>
    /// The first content is not JSON at all. The second is valid JSON, but its entries are a number
    /// and an object where the store keeps texts by key.
    /// </summary>
    [Theory]
    [InlineData("this is not json {")]
    [InlineData("{\"version\": 2, \"values\": {\"access_token\": \"CfDJ8\"}}")]
    public void A_values_file_that_cannot_be_read_is_set_aside_and_never_overwritten(string content)
    {
        using var run = new TestEngine();
        var path = Path.Combine(run.Folder, ProtectedStore.FolderName, "values.json");
        // Creates the folder and the file, so the bad content has a place to go.
        new ProtectedStore(run.Folder).Set("push_token", "push");
        File.WriteAllText(path, content);

        var reopened = new ProtectedStore(run.Folder);
        Assert.False(reopened.Has("push_token"));
        // This save writes a new values.json. The unreadable one must have been moved away by
        // then, or its content would be lost.
        reopened.Set("access_token", "tok");

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "values.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("tok", new ProtectedStore(run.Folder).Get("access_token"));
        Assert.Contains(run.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("set aside"));
    }

    [Fact]
    public void A_key_stored_without_a_value_reads_as_absent()
    {
        using var run = new TestEngine();
        var path = Path.Combine(run.Folder, ProtectedStore.FolderName, "values.json");
        new ProtectedStore(run.Folder).Set("push_token", "push");
        var values = JObject.Parse(File.ReadAllText(path));
        // Assigning null keeps the property with a JSON null, so the key is in the file but has no
        // value.
        values["access_token"] = null;
        File.WriteAllText(path, values.ToString());

        var reopened = new ProtectedStore(run.Folder);
        Assert.False(reopened.Has("access_token"));
        Assert.Null(reopened.Get("access_token"));
        // The empty entry must not cost its neighbour its value.
        Assert.Equal("push", reopened.Get("push_token"));
    }

    [Fact]
    public void Values_that_cannot_be_written_last_for_the_run_instead_of_failing_the_caller()
    {
        using var run = new TestEngine();
        var path = Path.Combine(run.Folder, ProtectedStore.FolderName, "values.json");
        // A folder standing where the file belongs makes writing fail, even for root, whom file
        // modes would not stop.
        Directory.CreateDirectory(path);

        var store = new ProtectedStore(run.Folder);
        // The save fails here, yet the call returns and the value can be read for the rest of the
        // run.
        store.Set("access_token", "tok");
        Assert.Equal("tok", store.Get("access_token"));
        store.Delete("access_token");
        Assert.False(store.Has("access_token"));
        Assert.Contains(run.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be saved"));
    }

    [Fact]
    public void A_data_folder_whose_name_looks_like_an_escaped_address_keeps_its_values()
    {
        // "%20" beside a letter beyond ASCII: read as an address, the folder would be "Tolvena ü ".
        using var run = new TestEngine(Path.Combine(Path.GetTempPath(), $"tolvena-test-{Guid.NewGuid():N}", "Tolvena ü%20"));
        try
        {
            new ProtectedStore(run.Folder).Set("access_token", "tok");
            Assert.Equal("tok", new ProtectedStore(run.Folder).Get("access_token"));
        }
        finally
        {
            // The data folder lies one level below the uniquely named folder, so the parent has to
            // be deleted to remove both.
            Directory.Delete(Path.GetDirectoryName(run.Folder)!, recursive: true);
        }
    }
}

/*
 * Checks TargetDatabaseArchive: Extract unpacks a zip into a folder, FindDatabase picks the XML
 * file there and ReadTargetName takes the target's name from such a file. Zip and Xml build the
 * inputs on the real disk, under a randomly named root that Dispose deletes with its contents.
 * Archives lie in the root and are unpacked into its subfolder, so an entry that climbs one level
 * would turn up in the root, where the tests look for it. Refused input has to surface as
 * InvalidDataException, whatever the cause.
 */
using System.IO.Compression;
using System.Text;
using Tolvena.App.AR;
using Tolvena.App.Experiences;

namespace Tolvena.App.Tests.AR;

public sealed class TargetDatabaseArchiveTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tolvena-targets-" + Guid.NewGuid().ToString("N"));
    readonly string folder;

    public TargetDatabaseArchiveTests()
    {
        folder = Path.Combine(root, "unpack");
        // This creates the root as well, which Zip needs before it can write an archive there.
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(root, true);

    string Zip(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(root, Guid.NewGuid().ToString("N") + ".zip");
        // Disposal on return writes the zip's directory, so the caller gets a finished archive.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // Create mode allows one open entry at a time, so this stream must close before the
            // next pass.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    string Xml(string text)
    {
        var path = Path.Combine(folder, "targets.xml");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// "inner/../../outside.txt" enters one folder and climbs two, so it would end in the root just
    /// like "../outside.txt". The backslash form must be refused even on a system where a backslash
    /// is an ordinary character in a name.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("inner/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("/outside.txt")]
    public void An_entry_that_would_land_outside_the_folder_is_refused_and_nothing_is_written_there(string name)
    {
        var archive = Zip(("targets.xml", "<a/>"), (name, "escaped"));
        var error = Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.Extract(archive, folder));
        Assert.Contains("outside", error.Message);
        Assert.False(File.Exists(Path.Combine(root, "outside.txt")));
        Assert.False(File.Exists("/outside.txt"));
    }

    /// <summary>
    /// An empty second name means an archive with one entry. In the other case "data" is already a
    /// file when "data/targets.dat" needs a folder of that name.
    /// </summary>
    [Theory]
    [InlineData("targets\0.xml", "", "control character")]
    [InlineData("data", "data/targets.dat", "cannot be unpacked")]
    public void An_entry_whose_name_cannot_be_a_file_here_is_refused_as_damage(string first, string second, string reason)
    {
        (string, string)[] entries = second.Length == 0 ? [(first, "<a/>")] : [(first, "a file"), (second, "under it")];
        var archive = Zip(entries);
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.Extract(archive, folder)).Message);
    }

    [Fact]
    public void A_sound_archive_unpacks_with_its_folders_and_its_later_xml_file_is_the_database()
    {
        var archive = Zip(("a.xml", "<a/>"), ("data/targets.dat", "data"), ("b.xml.v2", "<b/>"), ("readme.txt", "hi"));
        TargetDatabaseArchive.Extract(archive, folder);
        Assert.Equal("data", File.ReadAllText(Path.Combine(folder, "data", "targets.dat")));
        // The last top-level file whose path holds ".xml" in the listing's order, a name with it in the middle included.
        var expected = Directory.GetFiles(folder).Last(f => f.Contains(".xml", StringComparison.Ordinal));
        Assert.Equal(expected, TargetDatabaseArchive.FindDatabase(folder));
        Assert.Contains(".xml", Path.GetFileName(TargetDatabaseArchive.FindDatabase(folder)!));
        // Only readme.txt and the data folder remain after this, and neither serves as a database,
        // so the result is null.
        File.Delete(Path.Combine(folder, "a.xml"));
        File.Delete(Path.Combine(folder, "b.xml.v2"));
        Assert.Null(TargetDatabaseArchive.FindDatabase(folder));
    }

    [Fact]
    public void Archives_beyond_the_limits_or_not_zips_at_all_are_refused()
    {
        // One entry over the limit, each a single byte, so that the count is what gets refused.
        var many = Zip([.. Enumerable.Range(0, TargetDatabaseArchive.MaxEntries + 1).Select(i => ($"f{i}.txt", "x"))]);
        Assert.Contains("entries", Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.Extract(many, folder)).Message);

        // A small archive that unpacks to more than the limit: the bytes are counted as they come out.
        var big = Path.Combine(root, "big.zip");
        using (var zip = ZipFile.Open(big, ZipArchiveMode.Create))
        {
            using var stream = zip.CreateEntry("zeros.dat", CompressionLevel.SmallestSize).Open();
            var block = new byte[1 << 20];
            // The <= starts one more block even when the limit has just been reached, so the total
            // ends above it.
            for (long written = 0; written <= TargetDatabaseArchive.MaxTotalBytes; written += block.Length)
                stream.Write(block);
        }
        // The block above has closed the zip, so its length is final. Under 1 MiB, the archive's
        // own size does not betray how much it unpacks to.
        Assert.True(new FileInfo(big).Length < 1 << 20);
        Assert.Contains("more than", Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.Extract(big, folder)).Message);

        var notZip = Path.Combine(root, "not.zip");
        File.WriteAllText(notZip, "<html>not found</html>");
        Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.Extract(notZip, folder));
    }

    [Theory]
    [InlineData(ObjectTrackerType.Cylinder, "Tin")]
    [InlineData(ObjectTrackerType.Cube, "Box")]
    [InlineData(ObjectTrackerType.Object, "Statue")]
    [InlineData(ObjectTrackerType.Area, "Hall")]
    public void The_target_name_is_that_of_the_first_element_of_the_tracker_type_anywhere_in_the_document(ObjectTrackerType type, string expected)
    {
        // AreaTarget occurs twice inside Deep and "Hall" must win, being first in document order.
        // The Cube tracker reads MultiTarget and the Object tracker ModelTarget.
        var xml = Xml("""
            <Db><Deep><ModelTarget name="Statue"/><AreaTarget name="Hall"/><AreaTarget name="Other"/></Deep>
            <CylinderTarget name="Tin"/><MultiTarget name="Box"/></Db>
            """);
        Assert.Equal(expected, TargetDatabaseArchive.ReadTargetName(xml, type));
    }

    /// <summary>
    /// All cases ask for an Area target. The first has only another element, the second lacks the
    /// name attribute and the third doesn't parse. The last two give a name only through an entity
    /// declared in a document type; the final one would expand to just 10 × 10 = 100 characters, so
    /// size is not the reason for refusing it.
    /// </summary>
    [Theory]
    [InlineData("<Db><ModelTarget name=\"Statue\"/></Db>")]
    [InlineData("<Db><AreaTarget/></Db>")]
    [InlineData("not xml at all")]
    [InlineData("<!DOCTYPE Db [<!ENTITY secret SYSTEM \"file:///etc/hostname\">]><Db><AreaTarget name=\"&secret;\"/></Db>")]
    [InlineData("<!DOCTYPE Db [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><Db><AreaTarget name=\"&b;\"/></Db>")]
    public void A_document_without_the_element_or_with_a_document_type_names_no_target(string text)
    {
        var error = Assert.Throws<InvalidDataException>(() => TargetDatabaseArchive.ReadTargetName(Xml(text), ObjectTrackerType.Area));
        Assert.Contains("targets.xml", error.Message);
    }
}

/*
 * Feeds command lines to CommandLine.Parse and checks the fields and settings it yields, or the
 * UsageException it throws. The rows are split at single spaces, so a row cannot hold a value with
 * a space inside it. Good rows pick one field by name, and bad rows look for a fragment of the
 * message. The last test needs a real temporary file, because a camera value that looks like a
 * file is refused when nothing is there.
 */
using Tolvena.Desktop.Startup;

namespace Tolvena.Desktop.Tests.Startup;

public sealed class CommandLineTests
{
    /// <summary>
    /// "--name value" and "--name=value" must give the same result. "all" expands to the four
    /// permission names, and a repeated name is dropped with the first order kept, so
    /// "location,camera,location" becomes "location,camera". The "-33.9,-70" row proves that a
    /// leading minus does not make a value look like an option.
    /// </summary>
    [Theory]
    [InlineData("tolvena://experience/42", "link", "tolvena://experience/42")]
    [InlineData("--camera room", "camera", "room")]
    [InlineData("--camera=webcam", "camera", "webcam")]
    [InlineData("--service http://127.0.0.1:5000/", "service", "http://127.0.0.1:5000/")]
    [InlineData("--service=https://api.example.test/v2/", "service", "https://api.example.test/v2/")]
    [InlineData("--allow all", "allow", "camera,microphone,location,notifications")]
    [InlineData("--allow location,camera,location", "allow", "location,camera")]
    [InlineData("--location 48.8584,2.2945", "location", "48.8584,2.2945")]
    [InlineData("--location -33.9,-70", "location", "-33.9,-70")]
    [InlineData("--push open-news", "push", "open-news")]
    [InlineData("--help", "help", "True")]
    public void Good_options_are_read(string line, string field, string expected)
    {
        var parsed = CommandLine.Parse(line.Split(' '));
        // A field name misspelt in a row ends as null, which equals no expected text, so the row
        // fails instead of passing unnoticed.
        var value = field switch
        {
            "link" => parsed.Link,
            "camera" => parsed.Camera,
            "service" => parsed.Service,
            "allow" => parsed.Allow,
            "location" => parsed.Location,
            "push" => parsed.Push,
            "help" => parsed.Help.ToString(),
            _ => null,
        };
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// An option name cannot serve as the value of the option before it: "--data --allow all" must
    /// blame --data, not take "--allow" as a folder. The location rows keep two refusals apart:
    /// text that is no pair of numbers, NaN included, and a real pair beyond the limits, such as
    /// latitude 91.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--camera", "--camera needs a value")]
    [InlineData("--camera nowhere/film.mp4", "no file 'nowhere/film.mp4'")]
    [InlineData("--service http://127.0.0.1:5000", "must end in \"/\"")]
    [InlineData("--service ftp://files.test/", "http or https")]
    [InlineData("--service not-an-address/", "http or https")]
    [InlineData("--allow camera,teleport", "not 'teleport'")]
    [InlineData("--location 48.8", "LAT,LON")]
    [InlineData("--location north,south", "LAT,LON")]
    [InlineData("--location 91,0", "out of range")]
    [InlineData("--location NaN,0", "LAT,LON")]
    [InlineData("--data --allow all", "--data needs a value")]
    [InlineData("--push --help", "--push needs a value")]
    [InlineData("--settings missing.json", "no file 'missing.json'")]
    [InlineData("--settings /tmp", "is a folder, not a file")]
    [InlineData("--push a --push b", "given twice")]
    [InlineData("--push=", "--push needs a value")]
    [InlineData("tolvena://a tolvena://b", "only one link")]
    [InlineData("just-words", "not a link")]
    public void Bad_options_give_one_clear_line(string line, string part)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(part, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_camera_file_and_the_data_folder_become_full_paths_and_flags_become_settings()
    {
        // GetTempFileName also creates the file, which the camera option's existence check needs.
        var file = Path.GetTempFileName();
        try
        {
            var parsed = CommandLine.Parse(["--camera", file, "--data", "some/where", "--location", "1.5,2"]);
            Assert.Equal(Path.GetFullPath("some/where"), parsed.DataFolder);
            Assert.Equal(file, parsed.Settings["camera"]);
            Assert.Equal("1.5,2", parsed.Settings["location"]);
            // The data folder has its own property and must not leak into the settings dictionary
            // as well.
            Assert.False(parsed.Settings.ContainsKey("data"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/*
 * Checks how the desktop program starts and how it fails. Most tests run the built program as a
 * separate process through RunProgram, with a changed environment and a temporary data folder, and
 * look at its exit code and output. The failures tested must come out as one line on the error
 * stream, with code 2 for bad options and unusable data folders and code 1 for a local service
 * that cannot start. The last two tests call DesktopHost directly to check the window's size and
 * place.
 */
using System.Diagnostics;
using Tolvena.Desktop.Window;

namespace Tolvena.Desktop.Tests;

public sealed class HostStartTests
{
    /// <summary>The built program, run as a user would run it.</summary>
    static (int Code, string Out, string Error) RunProgram(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // The program is expected beside the test assembly and is run by the dotnet command, which
        // must be on the path.
        var program = Path.Combine(AppContext.BaseDirectory, "Tolvena.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes arguments one by one, so a folder with spaces in its name needs no
        // quoting.
        info.ArgumentList.Add(program);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // The child inherits the test's environment. Null takes a variable away, which is not
            // the same as setting it to an empty text.
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs. If they were read one after the other, or
        // only after the wait, a full pipe could block the program and it would never end.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail("the program did not end");
        }
        p.WaitForExit();
        // The read tasks complete when the program's streams close, so the results hold all its
        // output.
        return (p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The first two cases take away both display variables, with SDL choosing its driver or told
    /// to use x11. The third uses the offscreen driver, which needs no display, so the start gets
    /// as far as OpenGL, where Mesa is told to report version 3.0.
    /// </summary>
    [Theory]
    [InlineData(null, null, "needs a display")]
    [InlineData("x11", null, "needs a display")]
    [InlineData("offscreen", "3.0", "needs OpenGL 3.3")]
    public void Without_a_display_or_OpenGL_3_3_the_program_says_so_in_one_line_and_fails(string? driver, string? glVersion, string message)
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-nodisplay-").FullName;
        try
        {
            var environment = new Dictionary<string, string?>
            {
                ["DISPLAY"] = null,
                ["WAYLAND_DISPLAY"] = null,
                ["SDL_VIDEO_DRIVER"] = driver,
                ["MESA_GL_VERSION_OVERRIDE"] = glVersion,
            };
            var (code, _, error) = RunProgram(environment, "--data", folder);
            Assert.NotEqual(0, code);
            Assert.Contains(message, error);
            // Exactly one line that is not empty: a stack trace would fail here.
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Bad options go to the error stream with code 2; --help is the good case, with code 0 and its
    /// text on the normal output. No data folder is given, as the program must end before it uses
    /// one.
    /// </summary>
    [Theory]
    [InlineData(2, "--camera", "--camera needs a value")]
    [InlineData(2, "--service=http://x", "must end in \"/\"")]
    [InlineData(0, "--help", "")]
    public void A_bad_option_ends_with_code_2_before_anything_opens(int expectedCode, string arg, string message)
    {
        var (code, output, error) = RunProgram(new Dictionary<string, string?>(), arg);
        Assert.Equal(expectedCode, code);
        if (expectedCode == 0)
        {
            Assert.Contains("--service URL", output);
            Assert.Empty(error);
        }
        else
        {
            Assert.Contains(message, error);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    /// <summary>
    /// The first three entries must be files, so a folder is put in their place; the last two must
    /// be folders, so a file is put there.
    /// </summary>
    [Theory]
    [InlineData("instance.lock", true)]
    [InlineData("logs/app.log", true)]
    [InlineData("device-id", true)]
    [InlineData("protected", false)]
    [InlineData("protected/keys", false)]
    public void A_data_folder_holding_the_wrong_kind_of_thing_is_named_in_one_line_and_ends_with_code_2(string entry, bool folderInPlaceOfFile)
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-kind-").FullName;
        try
        {
            var path = Path.Combine(folder, entry);
            // Makes the parent first, such as logs for logs/app.log. For an entry directly in the
            // data folder the parent exists already and the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (folderInPlaceOfFile)
                Directory.CreateDirectory(path);
            else
                File.WriteAllText(path, "a file where a folder belongs");
            // No local service answers this one: the program must end before it would need one.
            var (code, _, error) = RunProgram(new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "dummy" }, "--data", folder, "--service", "http://127.0.0.1:9/");
            Assert.Equal(2, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"the data folder '{folder}' cannot be used", line);
            // The line must name the entry at fault as well as the data folder.
            Assert.Contains(path, line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_home_that_cannot_hold_the_default_data_folder_is_one_line_with_code_2()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tolvena-home-{Guid.NewGuid():N}");
        File.WriteAllText(file, "a file where the home folder belongs");
        try
        {
            // With XDG_DATA_HOME gone the default data folder falls back to a place under HOME.
            // HOME is a file here, so nothing can be made below it; the slash in the prefix
            // expected below shows that the folder named lies under it.
            var (code, _, error) = RunProgram(new Dictionary<string, string?> { ["HOME"] = file, ["XDG_DATA_HOME"] = null });
            Assert.Equal(2, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"tolvena: the data folder '{file}/", line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_local_service_that_cannot_write_its_files_gives_the_first_reason_in_one_short_line()
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-service-").FullName;
        try
        {
            // Every demo piece is written in a folder that a file stands in for, all at once.
            var version = Path.Combine(folder, "service", "files", "demo", "1");
            // Only the parent folders are made, so that "1" itself can be written as a file.
            Directory.CreateDirectory(Path.GetDirectoryName(version)!);
            File.WriteAllText(version, "a file where a folder belongs");
            var (code, _, error) = RunProgram(new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "dummy" }, "--data", folder);
            Assert.Equal(1, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("tolvena: The local service cannot start: ", line);
            // Splitting at the path gives one piece more than the times it occurs. Skipping the
            // first leaves one piece for each time, so this demands that the path is named exactly
            // once.
            Assert.Single(line.Split(version).Skip(1));
            // This is how the standard message of an AggregateException begins; the line must
            // carry the inner reason instead.
            Assert.DoesNotContain("One or more errors", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The expected sizes fit 92 % of the screen and never exceed 432 x 912. On 1280 x 720 the
    /// height is 720 * 0.92 = 662 and the width 662 * 432 / 912 = 314; on 300 x 2000 the width
    /// limits it, 300 * 0.92 = 276, which gives a height of 583.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 432f, 912f)]
    [InlineData(1280f, 720f, 314f, 662f)]
    [InlineData(800f, 1280f, 432f, 912f)]
    [InlineData(300f, 2000f, 276f, 583f)]
    public void The_window_shrinks_to_fit_a_small_screen_keeping_its_shape(float screenWidth, float screenHeight, float width, float height) =>
        Assert.Equal(new Vector2(width, height), DesktopHost.Fit(HostOptions.PhoneSize, new(screenWidth, screenHeight)));

    /// <summary>
    /// The window at (424, 56) has its centre at (640, 512); turned to 912 x 432 it starts at (640
    /// - 456, 512 - 216) = (184, 296). From x = 1200 the turned window would start at 960, so it is
    /// held at 1280 - 912 = 368. With y = 0 the centre is at 456, which gives 240.
    /// </summary>
    [Theory]
    // In the middle of the screen: about its centre.
    [InlineData(424f, 56f, 184f, 296f)]
    // Near the right edge: moved back inside, as near the top.
    [InlineData(1200f, 56f, 368f, 296f)]
    [InlineData(424f, 0f, 184f, 240f)]
    public void A_window_turns_about_its_centre_and_stays_on_the_screen(float x, float y, float turnedX, float turnedY)
    {
        // The last check below uses a narrower room, 800 wide: the width becomes 800 * 0.92 = 736
        // and the height 349. About the centre x = 516 it would start at 148, so it is held at 800
        // - 736 = 64.
        var room = new Rect(0, 0, 1280, 1024);
        Assert.Equal(new Rect(turnedX, turnedY, 912, 432), DesktopHost.Turned(new Rect(x, y, 432, 912), room));
        // Back upright, a turned window in the middle comes back where it was.
        Assert.Equal(new Rect(424, 56, 432, 912), DesktopHost.Turned(DesktopHost.Turned(new Rect(424, 56, 432, 912), room), room));
        // Too wide for the screen once turned, it shrinks with its shape.
        Assert.Equal(new Rect(64, 282, 736, 349), DesktopHost.Turned(new Rect(300, 0, 432, 912), new Rect(0, 0, 800, 1280)));
    }
}

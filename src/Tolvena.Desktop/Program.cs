/*
 * Takes the desktop app from start to exit in stages that build on one another: parse the
 * arguments, prepare the data folder, load the settings, claim the folder, open the host, register
 * the services, begin the app and run it. When another instance already holds the folder, this
 * process ends at the claim. The nested using blocks dispose the host before the claim on the
 * folder, on early returns too.
 */
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Capture;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Speech;
using Tolvena.Desktop.Startup;
using Tolvena.Desktop.Web;
using Tolvena.Desktop.Window;

namespace Tolvena.Desktop;

/// <summary>Reads the command line, claims the data folder and runs the phone in a window.</summary>
public static class Program
{
    /// <summary>
    /// Exit code 0 covers help, a normal end and an instance already running; 1 a failed hand-over,
    /// host start or app; 2 bad usage or a data folder that cannot be used.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine line;
        DesktopSettings settings;
        string folder;
        try
        {
            line = CommandLine.Parse(args);
            // Help returns before the data folder is resolved or prepared, so it works even where
            // that folder is unusable.
            if (line.Help)
            {
                Console.Out.WriteLine(CommandLine.Usage);
                return 0;
            }
            folder = DataFolder.Resolve(line.DataFolder);
            DataFolder.Prepare(folder);
            // Comes after Prepare because the default settings file lies inside the folder.
            settings = DesktopSettings.Load(line.SettingsFile ?? Path.Combine(folder, "settings.json"), Environment.GetEnvironmentVariables(), line.Settings);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"tolvena: {e.Message}");
            return 2;
        }

        // Created before the claim because Claim is given launch.Receive; links received that way
        // wait in a queue until Deliver passes them to the app.
        var launch = new LaunchEvents(line.Link, line.Push);
        SingleInstance? instance;
        try
        {
            instance = SingleInstance.Claim(folder, line.Link, launch.Receive);
        }
        catch (HandOverException e)
        {
            Console.Error.WriteLine($"tolvena: {e.Message}");
            return 1;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"tolvena: {e.Message}");
            return 2;
        }
        if (instance is null)
        {
            Console.Error.WriteLine(line.Link is null ? "Tolvena already runs on this data folder" : "Tolvena already runs on this data folder: it has the link");
            return 0;
        }

        using (instance)
        {
            DesktopHost host;
            try
            {
                host = DesktopHost.Open(new HostOptions
                {
                    DataFolder = folder,
                    Settings = settings,
                    Launch = launch,
                    Clipboard = new DesktopClipboard(),
                    Device = new DesktopDeviceInfo(folder),
                    LaunchColor = Tolvena.App.Screens.SplashLayout.Background,
                });
            }
            catch (HostStartException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tolvena: {DataFolder.Unusable(folder, e)}");
                return 2;
            }
            using (host)
            {
                // Each family chooses its platform services. The AR trackers watch the capture's camera feed, and
                // the families end with the engine in this order: recordings are saved before speech ends its programs.
                AppStart? app = null;
                try
                {
                    DesktopPlatform.Register(host);
                    DesktopCapture.Register(host.Engine, settings, line.DataFolder);
                    DesktopSpeech.Register(host.Engine, settings);
                    // A lambda rather than a value, because app is still null here: the address
                    // can be read only once Begin has returned and app is assigned.
                    DesktopAr.Register(host.Engine, settings, () => app?.ServiceUrl);
                    DesktopWeb.Register(host.Engine, settings);
                    app = AppStart.Begin(host, new AppStartOptions { ServiceUrl = settings.Get(Tolvena.Platform.SettingKeys.Service) });
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The files the services keep in the data folder (the device's identifier, protected storage) come first.
                    Console.Error.WriteLine($"tolvena: {DataFolder.Unusable(folder, e)}");
                    return 2;
                }
                host.Run();
                // Run returning does not by itself mean success: the app's own failure is looked
                // up afterwards and decides the exit code.
                if (app.Failure is { } failure)
                {
                    Console.Error.WriteLine($"tolvena: {failure}");
                    return 1;
                }
            }
        }
        return 0;
    }

}

/*
 * Starts a test engine and puts one Recorder in place of five platform services, so that a test
 * can read back what the app asked of them. Calls to the services go through the Recorder into the
 * fixture's lists, in call order, and tests look at those lists instead of a real device. The
 * engine is made by a field initializer, so it exists before the constructor sets the services and
 * registers the screens. Disposing the fixture disposes the engine.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Shell;

/// <summary>An engine with every screen registered and recorders for the platform services the shell uses.</summary>
sealed class ShellFixture : IDisposable
{
    public readonly TestEngine Run = new();
    public readonly List<(string Name, string Parameters)> Events = [];
    public readonly List<string> Toasts = [];
    public readonly List<string> CrashLines = [];
    public readonly List<string> Opened = [];
    public readonly List<long> Vibrations = [];
    public readonly Recorder Services = new();

    public ShellFixture()
    {
        // Has to come before any recorded call: the recording methods go through Owner, which is
        // null until this line.
        Services.Owner = this;
        // Written with its namespace because the Services field hides the class of the same name
        // here.
        Tolvena.Platform.Services.Set<IAppAnalytics>(Services);
        Tolvena.Platform.Services.Set<ISystemUi>(Services);
        Tolvena.Platform.Services.Set<ICrashReporter>(Services);
        Tolvena.Platform.Services.Set<ILinkOpener>(Services);
        Tolvena.Platform.Services.Set<IVibrator>(Services);
        AppScreens.Register(Run.Engine.Scenes);
    }

    public int LevelStarts => Events.Count(e => e.Name == "Level_Start");

    public void Dispose() => Run.Dispose();

    public sealed class Recorder : IAppAnalytics, ISystemUi, ICrashReporter, ILinkOpener, IVibrator
    {
        public ShellFixture Owner = null!;

        /// <summary>
        /// Flattens the parameters into one string in their given order, so two pairs are kept as
        /// "a=1,b=2" and none as an empty string.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
            Owner.Events.Add((name, string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));

        public void ShowToast(string message, bool isLong) => Owner.Toasts.Add(message);

        public void ShowBanner(string title, string text, Action? onTap = null) { }

        public void Log(string line) => Owner.CrashLines.Add(line);

        /// <summary>
        /// Leaves the answered callback uncalled, so code that waits for the user's choice gets
        /// none in these tests.
        /// </summary>
        public void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered) { }

        public bool Open(string address)
        {
            // Records the address and reports success, so a refusal seen by a test comes from the
            // caller's own checks.
            Owner.Opened.Add(address);
            return true;
        }

        public void Vibrate(int milliseconds) => Owner.Vibrations.Add(milliseconds);
    }
}

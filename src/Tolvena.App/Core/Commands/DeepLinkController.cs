/*
 * Turns a link into a verb-and-id command and hands it to CommandsController. Init subscribes to
 * links that arrive later and then handles the launch link; both go through OnDeepLink, which
 * parses with ProcessDeepLink, keeps the result in the shared state and runs it with
 * ProcessDeepLinkInfo. Addresses found in content take the same parse and run steps through
 * OpenFromContent, but leave the stored info unchanged.
 */
using System.Text.RegularExpressions;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Turns app links, at launch or while the app runs, into commands.</summary>
public static partial class DeepLinkController
{
    public const string ApplicationId = "com.tolvena.tolvena";
    const string SplittingKey = "/experiences/";

    /// <summary>
    /// ProcessDeepLink yields only OpenMedia or Unknown; the other kinds are still mapped to verbs
    /// in ProcessDeepLinkInfo.
    /// </summary>
    public enum DeepLinkType
    {
        Unknown = 0,
        OpenScene = 1,
        OpenSceneFree = 2,
        OpenMedia = 3,
        OpenCategory = 4,
    }

    public readonly record struct DeepLinkInfo(bool InfoExist, DeepLinkType Type, string Id);

    sealed class State
    {
        public DeepLinkInfo Info;
        public ILaunchEvents? Subscribed;
    }

    static readonly PerRun<State> state = new(() => new State());

    static readonly TolvenaScenes[] arScreens = [TolvenaScenes.FakeARScene, TolvenaScenes.ARScene, TolvenaScenes.FaceTracking, TolvenaScenes.ObjectsTracking];

    [GeneratedRegex(@"experiences\/([^?\s]+)")]
    private static partial Regex ExperienceLink();

    /// <summary>The info of the last link handled.</summary>
    public static DeepLinkInfo deepLinkInfo => state.Value.Info;

    /// <summary>Listens for links that arrive while the app runs, then opens the launch link or <paramref name="defaultScene"/>.</summary>
    public static void Init(TolvenaScenes defaultScene)
    {
        var s = state.Value;
        var launch = Services.Find<ILaunchEvents>();
        // Remembering the subscribed service keeps a repeated Init from adding a second handler to
        // it.
        if (launch is not null && s.Subscribed != launch)
        {
            s.Subscribed = launch;
            launch.LinkArrived += () =>
            {
                // Drains the queue, since one event may find several links waiting.
                while (launch.TryTakeLink(out var link))
                    OnDeepLink(link);
            };
        }
        // A launch link replaces the default scene, so handling it must itself lead away from the
        // start-up screen.
        if (string.IsNullOrEmpty(launch?.StartLink))
            SceneLoader.LoadScene(defaultScene);
        else
            OnDeepLink(launch.StartLink);
    }

    public static void OnDeepLink(string url)
    {
        // While an AR screen is open the link is dropped, not postponed, and the stored info stays
        // as it was.
        if (arScreens.Contains(SceneLoader.CurrentLoadedScene))
            return;
        Dev.Log("=======Deep Link: " + url);
        var info = ProcessDeepLink(url);
        state.Value.Info = info;
        ProcessDeepLinkInfo(info);
    }

    /// <summary>Reads the experience id out of a link; any other link is reported and gives <see cref="DeepLinkType.Unknown"/>.</summary>
    public static DeepLinkInfo ProcessDeepLink(string url)
    {
        if (url.Contains(ApplicationId, StringComparison.Ordinal) && url.Contains("experiences", StringComparison.Ordinal))
        {
            var pieces = url.Split(SplittingKey, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2)
            {
                CatchDeepLinkIssue(url, SplittingKey);
                return CreateDeepLinkInfo(false, DeepLinkType.Unknown, null);
            }
            var id = pieces[1];
            var amp = id.IndexOf('&', StringComparison.Ordinal);
            return CreateDeepLinkInfo(true, DeepLinkType.OpenMedia, amp >= 0 ? id[..amp] : id);
        }
        if (url.Contains("experiences", StringComparison.Ordinal))
        {
            // Without the application id, the id runs up to the first "?" or white space:
            // "experiences/42?a=1" gives "42".
            var match = ExperienceLink().Match(url);
            if (match.Success)
                return CreateDeepLinkInfo(true, DeepLinkType.OpenMedia, match.Groups[1].Value);
            CatchDeepLinkIssue(url, SplittingKey);
            return CreateDeepLinkInfo(false, DeepLinkType.Unknown, null);
        }
        CatchDeepLinkIssue(url, "");
        return CreateDeepLinkInfo(false, DeepLinkType.Unknown, null);
    }

    public static void ProcessDeepLinkInfo(DeepLinkInfo info)
    {
        // Each verb carries its colon because ProcessCommand splits at the first one; later colons
        // stay in the argument.
        var verb = info.Type switch
        {
            DeepLinkType.OpenScene => "openscene:",
            DeepLinkType.OpenSceneFree => "openscenefree:",
            DeepLinkType.OpenMedia => "openmedia:",
            DeepLinkType.OpenCategory => "opencategory:",
            _ => null,
        };
        if (verb is null)
        {
            Dev.Log("Unknown action for this link");
            SceneLoader.LoadScene(TolvenaScenes.Home);
            return;
        }
        CommandsController.ProcessCommand(verb + info.Id);
    }

    /// <summary>
    /// A null or empty id becomes "0", so infos built here always carry a non-empty id.
    /// </summary>
    public static DeepLinkInfo CreateDeepLinkInfo(bool infoExist, DeepLinkType type, string? id) =>
        new(infoExist, type, string.IsNullOrEmpty(id) ? "0" : id);

    public static void CatchDeepLinkIssue(string url, string splittingKey) =>
        ApplicationController.Instance?.LogToDiscord(
            "Deep Link Issue",
            Extensions.Stringify(new Dictionary<string, string> { ["URL: "] = url, ["Splitting Key: "] = splittingKey }),
            "yellow");

    /// <summary>
    /// Runs an address from content: a recognised app link in the app, anything else in the external browser.
    /// </summary>
    public static bool OpenFromContent(string address)
    {
        // An unrecognised address is also reported by the parser before it goes to the browser.
        // For a recognised link, true means the command was issued, not that the experience
        // opened.
        var info = ProcessDeepLink(address);
        if (info.Type == DeepLinkType.Unknown)
            return OpenURL.OpenUrl(address);
        ProcessDeepLinkInfo(info);
        return true;
    }
}

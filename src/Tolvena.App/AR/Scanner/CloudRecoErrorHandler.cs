/*
 * Subscribes to cloud recognition's initialisation and query errors and turns each code into a
 * title and message for a red log entry. OnStart takes the service from the tracking engine, and
 * OnDestroyed removes the same two handlers through the stored reference. Both handlers write to
 * one shared pair of fields, so a listed code of either kind replaces the texts left by the other.
 */
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>Logs recognition errors with their title and message; the user is not shown them.</summary>
public sealed class CloudRecoErrorHandler : Behaviour
{
    [NotStored] public ICloudRecognition? cloudRecoBehaviour;
    public string errorTitle = "";
    public string errorMessage = "";

    protected override void OnStart()
    {
        // Stays null when there is no engine or it offers no cloud recognition; nothing is
        // subscribed then, and OnDestroyed returns early on the same check.
        cloudRecoBehaviour = Services.Find<IImageTracking>()?.CloudRecognition;
        if (cloudRecoBehaviour is null)
            return;
        cloudRecoBehaviour.InitError += OnInitError;
        cloudRecoBehaviour.QueryError += OnUpdateError;
    }

    protected override void OnDestroyed()
    {
        if (cloudRecoBehaviour is null)
            return;
        cloudRecoBehaviour.InitError -= OnInitError;
        cloudRecoBehaviour.QueryError -= OnUpdateError;
    }

    /// <summary>
    /// The switch is evaluated before the two fields are assigned together, so its last arm reads
    /// the old pair: a code that is not listed leaves title and message as they were, and both
    /// start out empty.
    /// </summary>
    public void OnInitError(ImageTrackingInitError error)
    {
        (errorTitle, errorMessage) = error switch
        {
            ImageTrackingInitError.Internal => ("Internal Error", "Failed to initialize app because of internal error."),
            ImageTrackingInitError.AutoActivationFailed => ("Auto Activation Failed", "Auto activation failed during initialization."),
            ImageTrackingInitError.FeatureNotSupported => ("Feature Not Supported", "Feature not supported. Please check your device capability."),
            ImageTrackingInitError.AuthenticationMissing => ("Missing Authentication", "Failed to initialize app because authentication is missing."),
            ImageTrackingInitError.NoNetworkConnection => ("Network Unavailable", "Please check your Internet connection and try again."),
            ImageTrackingInitError.ServiceNotAvailable => ("Service Unavailable", "Failed to initialize app because the service is not available."),
            _ => (errorTitle, errorMessage),
        };
        Dev.Log("OnInitError() - Initialization Error: " + errorTitle + "\n\n" + errorMessage, Color.Red);
    }

    /// <summary>
    /// Two codes share the title "Authorization Error", so only the message tells failed
    /// authorization from a suspended project. BadFrameQuality appends the frame counter at the
    /// time of the event: at frame 1200 the message ends in "Error Event Received on Frame: 1200".
    /// Unlisted codes keep the old pair, as in OnInitError.
    /// </summary>
    public void OnUpdateError(CloudQueryError error)
    {
        (errorTitle, errorMessage) = error switch
        {
            CloudQueryError.AuthorizationFailed => ("Authorization Error", "The cloud recognition service access keys are incorrect or have expired."),
            CloudQueryError.ProjectSuspended => ("Authorization Error", "The cloud recognition service has been suspended."),
            CloudQueryError.NoNetworkConnection => ("Network Unavailable", "Please check your Internet connection and try again."),
            CloudQueryError.ServiceNotAvailable => ("Service Unavailable", "The service is unavailable, please try again later."),
            CloudQueryError.BadFrameQuality => ("Bad Frame Quality", "Low-frame quality has been continuously observed.\n\n Error Event Received on Frame: " + Time.Frame),
            CloudQueryError.UpdateSdk => ("Unsupported Version", "The application is using an unsupported version of the tracking engine."),
            CloudQueryError.TimestampOutOfRange => ("Clock Sync Error", "Please update the date and time and try again."),
            CloudQueryError.RequestTimeout => ("Request Timeout", "The network request has timed out, please check your Internet connection and try again."),
            _ => (errorTitle, errorMessage),
        };
        Dev.Log("OnUpdateError() - Update Error: " + errorTitle + "\n\n" + errorMessage, Color.Red);
    }
}

using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// Asks the user to rate the app once it has been used long enough and enough experiences were opened, at most
/// a remotely configured number of times. "Later" uses up one chance; "rate" ends them for good.
/// </summary>
public sealed class RateUsPopUpManager : SingletonBehaviour<RateUsPopUpManager>
{
    public const string ALREADY_RATED = "ALREADY_RATED";
    public const string APP_USAGE_TIME = "APP_USAGE_TIME";
    public const string POPUP_COUNT = "POPUP_COUNT";

    static readonly PerRun<Period> period = new(() => new Period());

    sealed class Period
    {
        public DateTime? Start;
    }

    bool translated;

    /// <summary>The moment from which the next usage period counts; wall-clock time, so midnight and time in the background count.</summary>
    public static DateTime startTime
    {
        get => period.Value.Start ??= Runtime.Current.Clock.UtcNow;
        set => period.Value.Start = value;
    }

    /// <summary>Whether the user chose to rate; writing false does nothing.</summary>
    public static bool Rated
    {
        get => Preferences.HasKey(ALREADY_RATED);
        set
        {
            if (value)
                Preferences.SetInt(ALREADY_RATED, 1);
        }
    }

    /// <summary>Shows the prompt when it is due.</summary>
    public static void OpenRatePopUp()
    {
        if (!ShouldOpenRatePopup())
            return;
        var template = ApplicationController.Instance?.RatePopUp ?? RatePopUpLayout.Template;
        template.Instantiate();
    }

    /// <summary>Not rated, used longer than the remote time, enough experiences opened, and chances left; tested in that order.</summary>
    public static bool ShouldOpenRatePopup()
    {
        var cfg = RemoteConfigurations.RateUsPopUpCfg;
        if (Rated)
            return false;
        if (CountUsage() <= cfg.TimeUsageForPopUp)
            return false;
        if (ApplicationController.TotalMediaViews(false, ApplicationController.MEDIA_COUNT) < cfg.MediaCountForPopUp)
            return false;
        return Preferences.GetInt(POPUP_COUNT, 0) < cfg.MaxPopUpCount;
    }

    /// <summary>Adds the whole seconds since <see cref="startTime"/> to the stored usage time and starts a new period.</summary>
    public static int CountUsage()
    {
        var now = Runtime.Current.Clock.UtcNow;
        var seconds = (int)Math.Max(0, Math.Floor((now - startTime).TotalSeconds));
        var total = Preferences.GetInt(APP_USAGE_TIME, 0) + seconds;
        Preferences.SetInt(APP_USAGE_TIME, total);
        startTime = now;
        return total;
    }

    protected override void OnEnabled()
    {
        if (translated)
            return;
        translated = true;
        SceneObject.TranslateTexts();
    }

    /// <summary>"Later": the usage time starts again and one chance is used up.</summary>
    public void OnRemindButtonClick()
    {
        Preferences.SetInt(APP_USAGE_TIME, 0);
        var count = Preferences.GetInt(POPUP_COUNT, 0) + 1;
        Preferences.SetInt(POPUP_COUNT, count);
        AppAnalytics.LogMessage("Rate Us", [new("Count", count), new("State", "Rejected")]);
        Close();
    }

    /// <summary>"Rate": never asked again, and the app's store page opens.</summary>
    public void OnRateButtonClick()
    {
        Rated = true;
        AppAnalytics.LogMessage("Rate Us", [new("Count", Preferences.GetInt(POPUP_COUNT, 0)), new("State", "Accepted")]);
        OpenURL.OpenUrl(AppLinks.StorePage);
        Close();
    }

    void Close()
    {
        if (Instance == this)
            Dispose();
        else if (this.Exists())
            Destroy(SceneObject);
    }
}

/*
 * Checks when the rating prompt is due and what its buttons leave behind. UsedFor writes the usage
 * time and view count to Preferences and sets the start time, so the due check and the usage count
 * work from known numbers on the fixture's clock. Putting the prompt off resets the usage and uses
 * up one chance, whereas rating closes the matter for good.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Shell;

public sealed class RatePromptTests : IDisposable
{
    readonly ShellFixture app = new();

    public RatePromptTests()
    {
        SceneLoader.LoadScene(TolvenaScenes.Home);
        app.Run.Frame();
    }

    public void Dispose() => app.Dispose();

    static int Prompts => SceneObject.FindObjects<RateUsPopUpManager>().Length;

    void UsedFor(int seconds, int experiences)
    {
        Preferences.SetInt(RateUsPopUpManager.APP_USAGE_TIME, seconds);
        Preferences.SetInt(ApplicationController.MEDIA_COUNT, experiences);
        // Starting the count at the clock's present time means no elapsed time is added to the
        // seconds just stored.
        RateUsPopUpManager.startTime = app.Run.Engine.Clock.UtcNow;
    }

    [Fact]
    public void A_long_user_is_asked_once_and_later_uses_up_a_chance()
    {
        UsedFor(40_000, 7);
        RateUsPopUpManager.OpenRatePopUp();
        app.Run.Frame();
        Assert.Equal(1, Prompts);

        RateUsPopUpManager.Instance!.OnRemindButtonClick();
        app.Run.Frame();
        Assert.Equal(0, Prompts);
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, Preferences.GetInt(RateUsPopUpManager.APP_USAGE_TIME, -1));
        Assert.Equal(1, Preferences.GetInt(RateUsPopUpManager.POPUP_COUNT));
        Assert.Equal(("Rate_Us", "Count=1,State=Rejected"), app.Events[^1]);
        Assert.False(RateUsPopUpManager.ShouldOpenRatePopup());
    }

    [Fact]
    public void After_rating_the_prompt_never_opens_and_usage_is_no_longer_counted()
    {
        UsedFor(40_000, 7);
        RateUsPopUpManager.OpenRatePopUp();
        app.Run.Frame();
        RateUsPopUpManager.Instance!.OnRateButtonClick();
        Assert.True(RateUsPopUpManager.Rated);
        Assert.Single(app.Opened);
        // Time passes and the due check runs, yet the stored 40,000 seconds do not grow, because
        // counting has ended with the rating.
        app.Run.Clock.Advance(100);
        Assert.False(RateUsPopUpManager.ShouldOpenRatePopup());
        Assert.Equal(40_000, Preferences.GetInt(RateUsPopUpManager.APP_USAGE_TIME));
        // Rated goes one way: writing false leaves it true.
        RateUsPopUpManager.Rated = false;
        Assert.True(RateUsPopUpManager.Rated);
    }

    /// <summary>
    /// Each later row spoils one condition of the first: too little time, too few views, or no
    /// chances allowed. All three must hold together.
    /// </summary>
    [Theory]
    [InlineData(40_000, 7, 3, true)]
    [InlineData(20_000, 7, 3, false)]
    [InlineData(40_000, 4, 3, false)]
    [InlineData(40_000, 7, 0, false)]
    public void The_prompt_is_due_only_with_time_views_and_chances(int seconds, int views, int maxCount, bool due)
    {
        UsedFor(seconds, views);
        RemoteConfigurations.RateUsPopUpCfg.MaxPopUpCount = maxCount;
        Assert.Equal(due, RateUsPopUpManager.ShouldOpenRatePopup());
    }

    [Fact]
    public void Usage_grows_by_the_real_time_elapsed_across_midnight()
    {
        UsedFor(100, 0);
        app.Run.Clock.Advance(3 * 3600 + 0.5);
        // Three hours are 10,800 seconds and the half second is dropped, giving 10,900. Another
        // day makes 27 hours, or 97,200 seconds, giving 97,300; a count based on the time of day
        // alone would lose that day.
        Assert.Equal(100 + 3 * 3600, RateUsPopUpManager.CountUsage());
        app.Run.Clock.Advance(24 * 3600);
        Assert.Equal(100 + 27 * 3600, RateUsPopUpManager.CountUsage());
    }
}

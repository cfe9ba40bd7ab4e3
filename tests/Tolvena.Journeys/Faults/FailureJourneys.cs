/*
 * Breaks one chosen request through FaultyService and checks that the app shows a message and lets
 * the user go on. Each journey launches with the fault already armed, registers the error logs it
 * expects, and looks for the pop-up with Told. Where a stalled request is possible, Strike waits
 * for the proxy to catch it and then moves the phone's clock, so no journey sits out the real time
 * limit.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Faults;

/// <summary>Failed requests off the main road: each one tells the user, and leaves a way on.</summary>
public class FailureJourneys
{
    const string Experience = "paper-fox";

    /// <summary>
    /// Matches a part of the message in a pop-up that is really visible, and gives null if there is
    /// none, so it also proves that a pop-up has closed.
    /// </summary>
    static PopUp? Told(string text) =>
        SceneObject.FindObjects<PopUp>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy && p.Message!.Value.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for the armed request, then lets a stalled one reach the app's own limit.</summary>
    static void Strike(FaultyService app, NetworkFault fault)
    {
        // The order matters: moving the clock before the request is under way would not run down
        // its limit. Only a stall needs this, as a dropped or failed request ends by itself.
        app.Phone.Until(() => app.Proxy.Struck, "the faulted request", 120);
        if (fault == NetworkFault.Stall)
            app.Phone.Clock.Advance(RequestMaker<object>.TIME_OUT + 1);
    }

    static void ExpectFailureLogs(Phone phone)
    {
        // One pattern with alternatives serves every fault, since the logged wording depends on
        // how the connection failed.
        phone.ExpectError("Request Timed out|Something went wrong|HTTP|connection|Connection|reset|closed|ended|timed out");
    }

    [Theory]
    [InlineData(NetworkFault.ServerError, "Something went wrong. Please try again. 500")]
    [InlineData(NetworkFault.Drop, "Something went wrong. Please try again.")]
    [InlineData(NetworkFault.Stall, "Request Timeout: Please try again.")]
    public void A_launch_link_whose_experience_cannot_be_fetched_ends_on_Home_and_says_why(NetworkFault fault, string message)
    {
        using var app = FaultyService.Launch(("GET /api/v1.2/app/experiences/" + Experience, fault), link: "https://tolvena.app/experiences/" + Experience);
        var phone = app.Phone;
        ExpectFailureLogs(phone);
        Strike(app, fault);
        phone.OnScreen(TolvenaScenes.Home).Frames(30);
        Assert.NotNull(Told(message));
        phone.Shot("launch-link-failed-" + fault.ToString().ToLowerInvariant());
        phone.Tap("OK").Frames(10);
        Assert.Null(Told(message));
        // Opening the store proves that the closed message left the app usable.
        phone.Tap("Store").OnScreen(TolvenaScenes.Store);
    }

    /// <summary>
    /// With null no fault is armed, and the service itself turns the token down; in the other row
    /// the profile request fails with a server error. Either message must outlast the change of
    /// screen to Home.
    /// </summary>
    [Theory]
    [InlineData(null, " You authorization expired. please Sign in again.")]
    [InlineData(NetworkFault.ServerError, "Something went wrong. Please try again. 500")]
    public void A_failure_during_start_up_is_still_there_to_read_on_Home(NetworkFault? fault, string message)
    {
        // A token that the service never gave out: the start-up check of the session fails with it.
        using var app = FaultyService.Launch(fault is { } f ? ("GET /api/v1.2/profile/", f) : null,
            prepare: folder => new Tolvena.Desktop.Platform.ProtectedStore(folder).Set(ProfileController.ACCESS_TOKEN, "not-a-token-of-ours"));
        var phone = app.Phone;
        ExpectFailureLogs(phone);
        phone.OnScreen(TolvenaScenes.Home).Frames(60);
        Assert.NotNull(Told(message));
        phone.Tap("OK").Frames(10);
        Assert.Null(Told(message));
    }

    [Theory]
    [InlineData(NetworkFault.ServerError)]
    [InlineData(NetworkFault.Drop)]
    [InlineData(NetworkFault.Stall)]
    public void A_failed_request_for_the_partner_hall_ends_the_download_and_leads_to_the_catalogue(NetworkFault fault)
    {
        // The fault is armed for the hall's own default id, so other experiences' requests still
        // pass.
        using var app = FaultyService.Launch(("GET /api/v1.2/app/experiences/" + BrackmoorController.DefaultMediaID_VPS, fault));
        var phone = app.Phone;
        ExpectFailureLogs(phone);
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openscenefree:13");
        phone.OnScreen(TolvenaScenes.Brackmoor_Menu);
        phone.Tap("Explore the hall");
        Strike(app, fault);
        // Unlike the launch link, the hall shows the same text for all three faults.
        phone.Until(() => Told("Wrong media ID or it is not available.") is not null, "the wrong id message", 20);
        Assert.False(BrackmoorController.Instance!.downloadPopUp!.ActiveSelf);
        phone.Frames(30).Shot("partner-request-failed-" + fault.ToString().ToLowerInvariant());
        var wrong = Told("Wrong media ID or it is not available.")!;
        // Finds the button through the pop-up that was matched, so the tap does not depend on the
        // button's label.
        phone.Tap(UiQuery.Find(wrong.PositiveButton!.SceneObject)!.Value.Center);
        phone.OnScreen(TolvenaScenes.Store);
    }
}

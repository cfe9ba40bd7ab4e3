/*
 * Plays out what a user sees when the phone's system lays something over the app: permission
 * questions, toasts, banners, the location page and a native dialog. A journey launches its own
 * Phone, puts a plain screen behind with Backdrop, raises the system piece through
 * PermissionManager, NativeBridge or a service, and steps frames so it can appear before it is
 * tapped or photographed. The outcome is read from two sides: phone.SystemLayer tells what is
 * showing now, and lists or counters filled by callbacks tell what the app was told. Relaunch is
 * used where an answer has to outlive the run.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Desktop.SystemUi;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Xunit.Sdk;

namespace Tolvena.Journeys.Platform;

/// <summary>What the phone's system shows over the app, answered by taps as a user would.</summary>
public class SystemJourneys
{
    static Button Backdrop(Phone phone)
    {
        // Assigned inside the nested call below, whose arguments are evaluated before Ui.Screen
        // itself runs, so the button is set by the time it is returned.
        Button open = null!;
        Ui.Screen("Screen", null,
            Ui.Fill(Metrics.Padding, Ui.Column(
                Ui.Title("", "Scanner"),
                Ui.Body("", "Point the camera at a poster to bring it to life."),
                open = Ui.Button("", "Open camera"))));
        phone.Frames(3);
        return open;
    }

    [Fact]
    public void The_camera_question_covers_the_app_and_an_allow_is_remembered_across_runs()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        var answers = new List<string>();
        PermissionManager.GetPermission(PermissionManager.PermissionType.Camera, () => answers.Add("granted"), () => answers.Add("denied"));
        phone.Frames(12);
        phone.Shot("permission-camera");

        // The tap has to fail: the button is still on the app's screen, but the question lies over
        // it. If no exception came, touches would be reaching the app through the modal.
        Assert.Throws<XunitException>(() => phone.Tap("Open camera"));
        phone.Tap("Allow").Frames(1);
        Assert.Equal(["granted"], answers);
        Assert.True(PermissionManager.HasPermission(PermissionManager.PermissionType.Camera));
        Assert.Null(phone.SystemLayer.Modal);

        phone.Relaunch();
        Assert.True(PermissionManager.HasPermission(PermissionManager.PermissionType.Camera));
        // No frame runs between this request and the checks, so a remembered allow must call back
        // at once and raise no modal. The list grows from one "granted" to two.
        PermissionManager.GetPermission(PermissionManager.PermissionType.Camera, () => answers.Add("granted"), () => answers.Add("denied"));
        Assert.Null(phone.SystemLayer.Modal);
        Assert.Equal(["granted", "granted"], answers);
    }

    [Fact]
    public void Two_refusals_are_for_good_and_the_question_is_not_shown_again()
    {
        using var phone = Phone.Launch();
        var open = Backdrop(phone);
        var answers = new List<string>();
        void Ask() => PermissionManager.GetPermission(PermissionManager.PermissionType.Microphone, () => answers.Add("granted"), () => answers.Add("denied"));

        Ask();
        phone.Frames(12).Tap("Don't allow").Frames(1);
        Ask();
        phone.Frames(12);
        phone.Shot("permission-microphone");
        phone.Tap("Don't allow").Frames(1);
        // This third request gets its "denied" without a tap, so three answers come from two
        // questions. The two refusals before it have moved the state to DeniedForGood.
        Ask();
        phone.Frames(2);

        Assert.Equal(["denied", "denied", "denied"], answers);
        Assert.Null(phone.SystemLayer.Modal);
        Assert.Equal(PermissionState.DeniedForGood, Services.Get<IPermissions>().State(AppPermission.Microphone));
        // With the question gone, the app answers taps again.
        var opened = 0;
        open.OnClick.AddListener(() => opened++);
        phone.Tap("Open camera");
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Questions_asked_together_come_one_after_another()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        var answers = new List<string>();
        PermissionManager.GetPermission(PermissionManager.PermissionType.Camera, () => answers.Add("camera"), () => answers.Add("no camera"));
        PermissionManager.GetPermission(PermissionManager.PermissionType.FineLocation, () => answers.Add("location"), () => answers.Add("no location"));
        phone.Frames(12);
        // Both requests are waiting, but the modal belongs to the camera, which was asked first.
        // The location question follows once this one is answered, which is why 12 frames run
        // after the tap.
        Assert.Equal("Allow Tolvena to take pictures and record video?", ((SystemDialog)phone.SystemLayer.Modal!).Title);
        phone.Tap("Allow").Frames(12);
        phone.Shot("permission-location");
        phone.Tap("Don't allow").Frames(1);
        Assert.Equal(["camera", "no location"], answers);
    }

    [Fact]
    public void A_toast_shows_once_for_the_same_text_within_two_seconds_and_then_fades()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        NativeBridge.ShowToast("Saved to your gallery");
        // At 60 frames a second this is about a third of a second, so the second call falls well
        // inside the two-second span.
        phone.Frames(20);
        NativeBridge.ShowToast("Saved to your gallery");
        phone.Shot("toast");
        Assert.Equal("Saved to your gallery", phone.SystemLayer.Toast);

        // The repeat within 2 s was never queued: once the first is gone, nothing follows.
        phone.Frames((int)(Toasts.LongSeconds * 60) + 5);
        Assert.Null(phone.SystemLayer.Toast);
        // The same text is accepted again by now, so the rule holds a repeat back for a time and
        // not for good.
        NativeBridge.ShowToast("Saved to your gallery");
        phone.Frames(2);
        Assert.Equal("Saved to your gallery", phone.SystemLayer.Toast);
    }

    [Fact]
    public void A_banner_taps_through_to_its_notification_and_a_flick_puts_the_next_away()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        var opened = 0;
        Services.Get<ISystemUi>().ShowBanner("A new experience", "The paper fox now lives on the poster by the window.", () => opened++);
        phone.Frames(20);
        phone.Shot("banner");
        phone.Tap("A new experience").Frames(1);
        Assert.Equal(1, opened);
        phone.Frames(20);
        Assert.Null(phone.SystemLayer.Banner);

        Services.Get<ISystemUi>().ShowBanner("Welcome back", "Three new pieces arrived.", () => opened++);
        phone.Frames(20);
        var place = phone.SystemLayer.Find("Welcome back")!.Value;
        // The flick goes upward, since y grows toward the top, and its 80 points are scaled to
        // pixels: a density of 3 would make it 240. The count staying at 1 below shows that
        // flicking a banner away does not open it.
        phone.Drag(place.Center, place.Center + new Vector2(0, 80 * phone.Host.PixelDensity)).Frames(20);
        Assert.Null(phone.SystemLayer.Banner);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void The_location_page_turns_the_switch_and_the_back_key_closes_it()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        var location = Services.Get<ILocationSettings>();
        var heard = new List<bool>();
        location.Changed += heard.Add;
        NativeBridge.OpenAndroidLocationSettingsActivity();
        phone.Frames(15);
        phone.Tap(LocationPage.SwitchLabel).Frames(12);
        phone.Shot("location-off");

        Assert.False(location.IsEnabled);
        // Exactly one change is heard, and it is false: the switch started on, and a single tap
        // turned it off.
        Assert.Equal([false], heard);
        phone.Back();
        Assert.Null(phone.SystemLayer.Modal);
        phone.Relaunch();
        // The service is looked up again after the relaunch instead of using the older reference,
        // so the check is about what the new run has loaded.
        Assert.False(Services.Get<ILocationSettings>().IsEnabled);
    }

    [Fact]
    public void The_native_dialog_answers_only_by_its_buttons_and_its_positive_one_opens_the_location_page()
    {
        using var phone = Phone.Launch();
        Backdrop(phone);
        var answers = new List<bool>();
        NativeBridge.ShowDialog("Settings", "Not now", "Location is off", "Turn location on to see the experiences around you.");
        // Setting the handler after the dialog is raised is early enough here, because the answer
        // comes from the tap further down.
        NativeBridge.OnDialogClickResoult = answers.Add;
        phone.Frames(12);
        phone.Shot("dialog");
        phone.Back();
        Assert.NotNull(phone.SystemLayer.Modal);

        phone.Tap("Settings").Frames(2);
        // A single true also shows that the back key gave no answer of its own; it neither closed
        // the dialog nor counted as the negative button.
        Assert.Equal([true], answers);
        Assert.IsType<LocationPage>(phone.SystemLayer.Modal);
    }
}

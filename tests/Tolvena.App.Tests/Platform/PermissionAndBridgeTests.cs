/*
 * Tests permission requests, toasts and the system dialog against fakes registered in Services.
 * PermissionManager and NativeBridge are static and reach the fakes from there, so the constructor
 * registers them before a test body runs. The toast tests depend on time, which they move with
 * Frame, and on what the fake recorded.
 */
using Tolvena.App.Core;
using Tolvena.Platform;
using static Tolvena.App.Core.PermissionManager;

namespace Tolvena.App.Tests.Platform;

public sealed class PermissionAndBridgeTests : IDisposable
{
    readonly TestEngine test = new();
    readonly FakePermissions permissions = new();
    readonly FakeSystemUi system = new();

    public PermissionAndBridgeTests()
    {
        Services.Set<IPermissions>(permissions);
        Services.Set<ISystemUi>(system);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Only the NotAsked rows depend on the user's answer; a granted permission needs none, and one
    /// denied for good stays denied even with userAllows set.
    /// </summary>
    [Theory]
    [InlineData(PermissionState.Granted, true, "granted")]
    [InlineData(PermissionState.NotAsked, true, "granted")]
    [InlineData(PermissionState.NotAsked, false, "denied")]
    [InlineData(PermissionState.DeniedForGood, true, "denied")]
    public void Getting_a_permission_runs_one_action_by_the_user_s_answer(PermissionState before, bool userAllows, string expected)
    {
        permissions.States[AppPermission.Camera] = before;
        permissions.UserAllows = userAllows;
        var ran = new List<string>();
        GetPermission(PermissionType.Camera, () => ran.Add("granted"), () => ran.Add("denied"));
        Assert.Equal([expected], ran);
        // HasPermission reads the current state. The fake leaves that state alone when it answers,
        // so NotAsked still reads as missing after a yes.
        Assert.Equal(before == PermissionState.Granted, HasPermission(PermissionType.Camera));
    }

    [Fact]
    public void A_type_outside_the_three_counts_as_granted_and_asks_nothing()
    {
        var ran = 0;
        // With a value outside the enum neither action runs, although HasPermission answers true.
        GetPermission((PermissionType)7, () => ran++, () => ran++);
        Assert.True(HasPermission((PermissionType)7));
        Assert.Equal(0, ran);
        Assert.Equal(0, permissions.Questions);
        Assert.Equal(["android.permission.CAMERA", "android.permission.RECORD_AUDIO", "android.permission.ACCESS_FINE_LOCATION"],
            Enum.GetValues<PermissionType>().Select(AndroidName));
    }

    [Fact]
    public void The_same_toast_within_two_seconds_is_dropped_and_another_text_is_not()
    {
        NativeBridge.ShowToast("Saved");
        test.Frame(0.9);
        // Dropped, as the same text was shown 0.9 seconds ago. The third "Saved" gets through
        // because "Copied" came in between: only the latest text is compared.
        NativeBridge.ShowToast("Saved");
        NativeBridge.ShowToast("Copied");
        NativeBridge.ShowToast("Saved");
        test.Frame(2.1);
        NativeBridge.ShowToast("Saved");
        Assert.Equal(["Saved", "Copied", "Saved", "Saved"], system.Toasts);
    }

    [Fact]
    public void Held_toasts_take_the_shown_one_away_wait_in_order_without_repeats_and_stand_clear_of_the_app_controls()
    {
        NativeBridge.ShowToast("Before");
        NativeBridge.HoldToasts(true);
        NativeBridge.ShowToast("Saved");
        NativeBridge.ShowToast("Copied");
        // Already waiting in the queue, so it is not added again.
        NativeBridge.ShowToast("Saved");
        Assert.Equal(["Before"], system.Toasts);
        // Holding takes away the toast on display with a single cancel call.
        Assert.Equal(1, system.Cancels);

        // Set after the toasts were queued, yet they appear with 120: the clearance is asked for
        // when a toast is shown, not when it is requested.
        NativeBridge.ToastClearance = () => 120;
        NativeBridge.HoldToasts(false);
        Assert.Equal(["Before", "Saved", "Copied"], system.Toasts);
        Assert.Equal([0f, 120, 120], system.Clearances);
        NativeBridge.ToastClearance = () => 0;
        test.Frame(2.1);
        NativeBridge.ShowToast("After");
        Assert.Equal(0, system.Clearances[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dialog_clears_its_old_callback_and_only_the_positive_button_opens_the_location_screen(bool positive)
    {
        var location = new FakeLocation();
        Services.Set<ILocationSettings>(location);
        var heard = new List<bool>();
        // Records the opposite answer, so that a call to this old callback would show up in heard.
        NativeBridge.OnDialogClickResoult = _ => heard.Add(!positive);
        NativeBridge.ShowDialog("Settings", "Cancel", "Location", "Turn location on?");
        Assert.Null(NativeBridge.OnDialogClickResoult);
        // Has to come after ShowDialog, which resets the callback to null.
        NativeBridge.OnDialogClickResoult = heard.Add;

        system.DialogAnswer!(positive);
        Assert.Equal([positive], heard);
        Assert.Equal(positive ? 1 : 0, location.Opened);
    }

    sealed class FakeLocation : ILocationSettings
    {
        public int Opened;

        public bool IsEnabled => false;

        /// <summary>
        /// The interface demands the event, but these tests raise none, so subscribers are not
        /// kept.
        /// </summary>
        public event Action<bool>? Changed { add { } remove { } }

        public void OpenSettings() => Opened++;
    }
}

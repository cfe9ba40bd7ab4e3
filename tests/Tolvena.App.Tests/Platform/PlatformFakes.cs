/*
 * Stands in for permissions, system surfaces and the AR service, so that platform code can be
 * tested without a device. The fakes record calls in public fields and answer from values the test
 * sets. Permission answers come at once, while dialogs and installs wait until the test finishes
 * them.
 */
using Tolvena.Platform;

namespace Tolvena.App.Tests.Platform;

/// <summary>Permissions that answer as told, counting the questions.</summary>
sealed class FakePermissions : IPermissions
{
    public readonly Dictionary<AppPermission, PermissionState> States = [];
    public bool UserAllows;
    public int Questions;

    /// <summary>
    /// A permission without an entry reads as the enum's zero value.
    /// </summary>
    public PermissionState State(AppPermission permission) => States.GetValueOrDefault(permission);

    public void Request(AppPermission permission, Action<bool> answered)
    {
        // Counts each request, even for a permission that is already granted. The answer arrives
        // before this method returns and does not change States.
        Questions++;
        answered(State(permission) == PermissionState.Granted || (State(permission) != PermissionState.DeniedForGood && UserAllows));
    }
}

/// <summary>The system's surfaces, remembered instead of drawn.</summary>
sealed class FakeSystemUi : ISystemUi
{
    public readonly List<string> Toasts = [];
    /// <summary>
    /// Filled together with Toasts, so the same index in both lists belongs to one toast.
    /// </summary>
    public readonly List<float> Clearances = [];
    public int Cancels;
    public Action<bool>? DialogAnswer;

    /// <summary>
    /// Goes through the longer overload, which keeps both lists equally long.
    /// </summary>
    public void ShowToast(string message, bool isLong) => ShowToast(message, isLong, 0);

    public void ShowToast(string message, bool isLong, float clearance)
    {
        Toasts.Add(message);
        Clearances.Add(clearance);
    }

    public void CancelToasts() => Cancels++;

    public void ShowBanner(string title, string text, Action? onTap = null) { }

    public void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered) => DialogAnswer = answered;
}

/// <summary>An AR service whose state the test sets, with install and availability steps it finishes by hand.</summary>
sealed class FakeArSupport(ArServiceState initial) : IArSupport
{
    public ArServiceState State { get; set; } = initial;
    /// <summary>
    /// The state that CheckAvailability switches to.
    /// </summary>
    public ArServiceState AfterCheck = ArServiceState.Ready;
    public int Checks;
    public TaskCompletionSource? Install;

    public Task CheckAvailability()
    {
        Checks++;
        State = AfterCheck;
        return Task.CompletedTask;
    }

    public Task RequestInstall()
    {
        // Stays pending until the test completes it; null before means that no install was
        // requested.
        Install = new TaskCompletionSource();
        return Install.Task;
    }
}

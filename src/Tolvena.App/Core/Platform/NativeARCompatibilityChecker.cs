using System.Collections;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Finds out once a run whether the phone's AR service is usable, installing it when the user can.</summary>
public sealed class NativeARCompatibilityChecker : SingletonBehaviour<NativeARCompatibilityChecker>
{
    sealed class Answer
    {
        public bool? IsSupported;
    }

    static readonly PerRun<Answer> answer = new(() => new Answer());

    Routine? checkRoutine;

    /// <summary>Empty until the first check of the run ends; then the answer for the rest of the run.</summary>
    public static bool? isSupported
    {
        get => answer.Value.IsSupported;
        private set => answer.Value.IsSupported = value;
    }

    /// <summary>Answers at once when the run already knows; otherwise checks on a checker of its own.</summary>
    public static void CheckDeviceNativeARCompatibility(Action<bool> onCheckDone)
    {
        ArgumentNullException.ThrowIfNull(onCheckDone);
        if (isSupported is { } known)
        {
            onCheckDone(known);
            return;
        }
        var checker = Instance;
        if (!checker.Exists())
            checker = new SceneObject(nameof(NativeARCompatibilityChecker)).AddComponent<NativeARCompatibilityChecker>();
        checker!.CheckAndroidNativeARSupportStatus(onCheckDone);
    }

    /// <summary>Starts the check afresh, ending one that still runs.</summary>
    public void CheckAndroidNativeARSupportStatus(Action<bool> onCheckDone)
    {
        StopRoutine(checkRoutine);
        checkRoutine = StartRoutine(Check(onCheckDone));
    }

    IEnumerator Check(Action<bool> onCheckDone)
    {
        var service = Services.Find<IArSupport>();
        if (service is not null && service.State is ArServiceState.None or ArServiceState.CheckingAvailability)
            yield return service.CheckAvailability();

        var state = service?.State ?? ArServiceState.Unsupported;
        var supported = true;
        switch (state)
        {
            case ArServiceState.None or ArServiceState.Unsupported or ArServiceState.CheckingAvailability:
                supported = false;
                break;
            case ArServiceState.NeedsInstall:
                NativeBridge.ShowToast(LanguageController.GetTranslationForId("_download_arcore", "Please install ARCore Apk from Google Play for having good experience"));
                yield return service!.RequestInstall();
                supported = service.State == ArServiceState.Ready;
                break;
            case ArServiceState.Installing:
                NativeBridge.ShowToast(LanguageController.GetTranslationForId("_old_arcore", "ARCore apk too old, please update the ARCore Apk from Google Play for having  good experience"));
                yield return Wait.While(() => service!.State == ArServiceState.Installing);
                supported = service!.State == ArServiceState.Ready;
                break;
        }

        isSupported = supported;
        checkRoutine = null;
        try
        {
            onCheckDone(supported);
        }
        finally
        {
            Destroy(SceneObject);
        }
    }
}

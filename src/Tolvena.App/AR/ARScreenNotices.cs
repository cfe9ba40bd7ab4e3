using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// What every AR screen does alike: it asks for the camera first, fetches its experience's description, and says the
/// same when the camera is refused or the experience cannot be had.
/// </summary>
public static class ARScreenNotices
{
    /// <summary>Runs <paramref name="granted"/> once the camera may be used, at once when it already may.</summary>
    public static void AskCamera(Action granted, Action denied)
    {
        if (PermissionManager.HasPermission(PermissionManager.PermissionType.Camera))
            granted();
        else
            PermissionManager.GetPermission(PermissionManager.PermissionType.Camera, granted, denied);
    }

    /// <summary>The camera was refused: a pop-up says where to restore it, and its button goes back.</summary>
    public static void CameraDenied() =>
        PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_no_camera_access", "Camera Access was denied. You can restore it in phone applications settings"), "",
            SceneLoader.LoadPreviousScene);

    /// <summary>The experience is unknown or unavailable: a pop-up says so, and its button opens the store.</summary>
    public static void WrongMediaId() => WrongMediaId(() => SceneLoader.LoadScene(TolvenaScenes.Store, LoadMode.Single, enableBlur: true));

    /// <summary>The same pop-up, whose button does <paramref name="then"/>.</summary>
    public static void WrongMediaId(Action then) =>
        PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_wrong_media_id", "Wrong media ID or it is not available."), "", then);

    /// <summary>
    /// Asks the backend for an experience's description. <paramref name="answered"/> runs first on any answer, a failed
    /// request's too; the rest only while <paramref name="owner"/> is still there: <paramref name="found"/> with the
    /// description, else <paramref name="wrong"/> (by default the pop-up above); <paramref name="failed"/> when the request
    /// itself failed, after the wrapper has told the user why.
    /// </summary>
    public static void FetchDescription(Behaviour owner, string mediaID, Action<ARSceneClass> found, Action? wrong = null, Action? answered = null, Action? failed = null) =>
        new RequestMaker<ARSceneClass>(TolvenaBackend.MediaUrl(mediaID), RequestType.Get).SendRequest(
            response =>
            {
                answered?.Invoke();
                if (!owner.Exists())
                    return;
                if (response.error || response.data is not { } description)
                    (wrong ?? WrongMediaId)();
                else
                    found(description);
            },
            () =>
            {
                answered?.Invoke();
                if (owner.Exists())
                    failed?.Invoke();
            });
}

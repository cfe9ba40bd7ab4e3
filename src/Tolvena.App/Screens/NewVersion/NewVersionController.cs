using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.Screens;

/// <summary>The forced-update screen: asks for the update and sends the user to the download page. It offers no way back.</summary>
public sealed class NewVersionController : Behaviour
{
    /// <summary>Shown once the update button was pressed.</summary>
    [NotStored] public SceneObject? BackgroudText;

    bool shown;

    protected override void OnEnabled()
    {
        if (shown)
            return;
        shown = true;
        PopUp.GeneratePopUp(
            LanguageController.GetTranslationForId("_update_app", "A new version is available, please update the app."),
            LanguageController.GetTranslationForId("_update", "Update"),
            () =>
            {
                OpenURL.OpenUrl(AppLinks.DownloadPage);
                BackgroudText.OrNone()?.SetActive(true);
            });
    }
}

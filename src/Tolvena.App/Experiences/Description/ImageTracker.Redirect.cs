using Tolvena.App.Core;

namespace Tolvena.App.Experiences;

public sealed partial class ImageTracker
{
    /// <summary>The after-scan action of a recognised marker, as a command; showing the scene is the marker screen's own work.</summary>
    public void Redirect()
    {
        switch (AfterScan)
        {
            case AfterScan.Redirect_To_Url:
                CommandsController.ProcessCommand("openurl:" + RedirectUrl);
                break;
            case AfterScan.Redirect_To_Experience:
                CommandsController.ProcessCommand("openmedia:" + RedirectExperience);
                break;
            case AfterScan.Run_Command:
                CommandsController.ProcessCommand(Command);
                break;
        }
    }
}

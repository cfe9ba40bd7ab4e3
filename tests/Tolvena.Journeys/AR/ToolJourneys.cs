using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.AR;

public class ToolJourneys
{
    [Fact]
    public void Look()
    {
        using var phone = WorldTrackingJourneys.OpenInAR("paper-fox");
        WorldTrackingJourneys.PlaceOnTheFloor(phone, "paper-fox");
        phone.Shot("tools-coaching-1");
        phone.Frames(60 * 17);
        phone.Shot("tools-bar");
    }
}

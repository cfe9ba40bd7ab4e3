/*
 * Builds the forced-update screen: a download glyph above a message that stays hidden until the
 * user presses Update in the pop-up that NewVersionController opens when it is enabled.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The forced-update screen: a download glyph and, after the button, the request to update.</summary>
public static class NewVersionLayout
{
    public static void Build(Scene scene)
    {
        var controller = new NewVersionController();
        var text = Ui.Label("_update_app", "A new version is available, please update the app.", Metrics.HeadingSize, Palette.Ink, FontStyle.Bold, TextAnchor.MiddleCenter);
        text.BestFit = false;
        controller.BackgroudText = text.SceneObject;
        var glyph = Ui.Badge(Icons.Download, Metrics.Unit * 10, Palette.AccentTint, Palette.Accent);
        Ui.Screen("NewVersion", controller,
            Ui.Fill(Metrics.Padding * 2, Ui.Column(Metrics.Padding * 2,
                Ui.Flexible(),
                Ui.Centred(glyph).Height(Metrics.Unit * 10),
                text.Height(Metrics.HeadingSize * 4),
                Ui.Flexible())));
        // Hidden only once the controller holds the reference, through which the pop-up's button
        // handler switches the message on again.
        text.SceneObject.SetActive(false);
    }
}

/*
 * Builds a screen and a dialog over it from the Ui building methods, then taps the dialog's two
 * buttons and checks that their listeners ran.
 */
using Tolvena.App.Look;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Look;

public class LookTests
{
    [Fact]
    public void A_dialog_built_from_the_words_draws_in_the_one_look_and_its_buttons_answer_taps()
    {
        using var phone = Phone.Launch();
        var pressed = new List<string>();
        // Assigned inside the nested calls below while the tree is built, so the listeners can be
        // attached once the dialog stands.
        Button yes = null!, no = null!;
        InputField field = null!;
        Ui.Screen("Screen", null,
            Ui.Fill(Metrics.Padding, Ui.Column(
                Ui.Title("", "Catalogue"),
                Ui.Body("", "A short paragraph of body text that wraps over more than one line on a phone."),
                field = Ui.Field("", "E-mail"),
                Ui.Row(Ui.IconButton(Icons.Home), Ui.IconButton(Icons.Search), Ui.IconButton(Icons.Profile)))));
        // Built after the screen, so that the scrim and the card lie over it.
        Ui.Overlay("Dialog", null,
            Ui.Scrim(),
            Ui.Card(
                Ui.Heading("", "Delete this experience?"),
                Ui.Body("", "It will be gone from your phone."),
                Ui.Row(
                    no = Ui.QuietButton("", "Keep"),
                    yes = Ui.Button("", "Delete"))));
        yes.OnClick.AddListener(() => pressed.Add("delete"));
        no.OnClick.AddListener(() => pressed.Add("keep"));
        // The layout needs a few frames before the buttons have places to tap.
        phone.Frames(3);
        phone.Shot("look-dialog");

        phone.Tap("Delete").Tap("Keep");
        // The order counts too: one entry per tap, in the order of the taps.
        Assert.Equal(["delete", "keep"], pressed);
        Assert.Null(UiFinder.Instance.Find("E-mail"));
        Assert.NotNull(field);
    }
}

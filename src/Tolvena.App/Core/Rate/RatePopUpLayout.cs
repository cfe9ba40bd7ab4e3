using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>The rate prompt: a card with a star, the question, and "later" beside "rate now".</summary>
public static class RatePopUpLayout
{
    public static readonly Template<RateUsPopUpManager> Template = new("RatePopUp", Build);

    static RateUsPopUpManager Build()
    {
        var manager = new RateUsPopUpManager();
        var later = Ui.QuietButton("_later", "Later");
        var rate = Ui.Button("_rate_now", "Rate now");
        var star = Ui.Icon(Icons.Star, Palette.Accent, Metrics.IconSize * 1.5f);
        var starRow = Ui.Row(star);
        starRow.ChildControlWidth = false;
        starRow.ChildForceExpandWidth = false;
        var text = Ui.Body("_rate_text", "If you like the app, please take a moment to rate it. It helps us a lot!");
        text.Alignment = TextAnchor.MiddleCenter;
        text.BestFit = false;
        var title = Ui.Heading("_rate_title", "Enjoying Tolvena?");
        title.Alignment = TextAnchor.MiddleCenter;
        var root = Ui.Overlay("RatePopUp", manager,
            Ui.Scrim(),
            Ui.Card(
                starRow.Height(Metrics.IconSize * 1.5f),
                title,
                text,
                Ui.Row(later, rate)));
        root.GetComponent<Canvas>()!.SortingOrder = 150;
        later.OnClick.AddListener(manager.OnRemindButtonClick);
        // The back key answers "later".
        NativeBackButton.On(later);
        rate.OnClick.AddListener(manager.OnRateButtonClick);
        Transition.In(root, rise: Metrics.Padding);
        return manager;
    }
}

using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Xunit.Abstractions;

namespace Tolvena.Journeys.Look;

/// <summary>Every menu screen in languages of four scripts, upright and on its side, with no text cut.</summary>
public class LanguageWalkJourneys(ITestOutputHelper output)
{
    static readonly AppLanguages[] languages = [AppLanguages.German, AppLanguages.Armenian, AppLanguages.Chinese, AppLanguages.English];

    /// <summary>The texts now drawn whose laid-out lines are wider or taller than their rectangle.</summary>
    internal static List<string> CutTexts(string where)
    {
        var cut = new List<string>();
        foreach (var text in UiQuery.VisibleTexts())
        {
            if (text.PlainText.Trim().Length == 0 || text.GetComponentInParent<InputField>() is not null)
                continue;
            var box = text.RectTransform.Rect.Size;
            var (w, h) = (text.TextWidth, text.TextHeight);
            if (w > box.X + 1 || h > box.Y + 1)
                cut.Add($"{where}: {text.SceneObject.Name} \"{text.PlainText}\" needs {w:0}×{h:0} in {box.X:0}×{box.Y:0}");
        }
        // A card shows whole: its corners lie on the screen.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var card in SceneObject.FindObjects<Tolvena.App.Look.FitOnScreen>())
        {
            ((RectTransform)card.Transform).GetWorldCorners(corners);
            if (corners[0].X < -1 || corners[0].Y < -1 || corners[2].X > Screen.Width + 1 || corners[2].Y > Screen.Height + 1)
                cut.Add($"{where}: the card {card.SceneObject.Name} runs off the screen ({corners[0].X:0},{corners[0].Y:0})–({corners[2].X:0},{corners[2].Y:0})");
        }
        return cut;
    }

    static List<string> Banners() =>
        [.. SceneObject.FindObjects<FeaturedContentController>().SelectMany(c => c.items).Where(i => i.Exists()).Select(i => i.GetComponent<FeaturedContentItemController>()!.imgURL)];

    /// <summary>Taps the drawn text that is translated by <paramref name="id"/>, whatever the language.</summary>
    /// <summary>Scrolls the page up, as a thumb would, until the text is drawn whole.</summary>
    static Phone TapId(Phone phone, string id)
    {
        for (var swipe = 0; swipe < 6; swipe++)
        {
            var text = UiQuery.VisibleTexts().FirstOrDefault(t => t.SceneObject.Name == id);
            if (text is not null && UiQuery.Find(text.SceneObject) is { } place && place.Height >= text.TextHeight * text.GetComponentInParent<Canvas>()!.ScaleFactor * 0.9f)
                return phone.Tap(place.Center);
            phone.Drag(new Vector2(phone.Size.X * 0.5f, phone.Size.Y * 0.3f), new Vector2(phone.Size.X * 0.5f, phone.Size.Y * 0.7f), 10).Frames(60);
        }
        throw new Xunit.Sdk.XunitException($"No text \"{id}\" is drawn on {SceneLoader.CurrentLoadedScene}");
    }

    [Fact]
    public void Every_menu_screen_in_four_scripts_and_both_orientations_shows_its_texts_whole()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Until(() => Banners().Count > 0, "the banners");
        var cut = new List<string>();
        foreach (var language in languages)
        {
            LanguageController.SelectLanguage(language);
            // The banners carry their words in their pictures, so a new language brings new pictures.
            var code = LanguageController.CurrentSelectedLanguageCode;
            phone.Frames(30);
            var banners = Banners();
            Assert.NotEmpty(banners);
            Assert.All(banners, url => Assert.EndsWith($"-{code}.jpg", url));
            var carousel = SceneObject.FindObjects<FeaturedContentController>().Single();
            Assert.Equal(banners.Count, carousel.PageTurner!.Dotes!.Children.Count);
            foreach (var landscape in new[] { false, true })
            {
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
                var turn = landscape ? "landscape" : "portrait";
                void Look(string screen)
                {
                    phone.Frames(20);
                    phone.Shot($"walk-{language}-{turn}-{screen}".ToLowerInvariant());
                    cut.AddRange(CutTexts($"{language} {turn} {screen}"));
                }

                phone.OnScreen(TolvenaScenes.Home);
                Look("home");
                phone.TapObject("Menu").Frames(30);
                Look("menu");
                foreach (var page in new[] { "_settings", "_about", "_contact_us" })
                {
                    TapId(phone, page).Frames(30);
                    Look(page.Trim('_'));
                    phone.Back().Frames(30);
                }
                phone.Back().Frames(30);

                TapId(phone, "_store").OnScreen(TolvenaScenes.Store).Frames(60);
                Look("store");
                TapId(phone, "_profile").OnScreen(TolvenaScenes.Profile);
                Look("profile");
                phone.Back().OnScreen(TolvenaScenes.Store);
                phone.Back().OnScreen(TolvenaScenes.Home);
                TapId(phone, "_tutorials").Frames(40);
                Look("tutorials");
                phone.Back().OnScreen(TolvenaScenes.Home);
                // Signed out, Mavik asks to sign in first.
                phone.Tap("Mavik").Frames(30);
                Look("mavik-sign-in");
                phone.TapObject("Close").Frames(30);

                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
            }
        }
        foreach (var line in cut)
            output.WriteLine(line);
        Assert.Empty(cut);
        Assert.Empty(phone.UnexpectedErrors());
    }
}

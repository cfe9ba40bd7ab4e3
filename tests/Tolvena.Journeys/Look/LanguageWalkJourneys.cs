/*
 * Walks the app's screens in several languages, upright and turned, and gathers the texts that do
 * not fit, so that one run reports them together instead of stopping at the first. CutTexts
 * measures whatever is drawn at the moment; SmallLabels measures rows of labels that must also
 * agree in size. The walks steer by object names and text ids where the words on screen change
 * with the language, scrolling a target into view before tapping it. Ctrl+R turns the phone at the
 * start of a landscape round and back at its end, so a round has to finish upright and on the
 * screen where the next one begins.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Desktop.Map;
using Tolvena.Desktop.Web;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Xunit.Abstractions;

namespace Tolvena.Journeys.Look;

/// <summary>Every menu screen in languages of four scripts, upright and on its side, with no text cut.</summary>
public class LanguageWalkJourneys(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by the menu walk and InEveryLanguage. The test of tiles and button rows goes through
    /// the whole enum instead.
    /// </summary>
    static readonly AppLanguages[] languages = [AppLanguages.German, AppLanguages.Armenian, AppLanguages.Chinese, AppLanguages.English];

    /// <summary>
    /// The texts now drawn whose laid-out lines are wider or taller than their rectangle, that cut a word, or that
    /// shrink below four fifths of their size to fit.
    /// </summary>
    internal static List<string> CutTexts(string where)
    {
        // Only what is drawn at the moment of the call is measured, so a caller has to let the
        // layout come to rest first.
        var cut = new List<string>();
        foreach (var text in UiQuery.VisibleTexts())
        {
            // Blank texts have nothing to cut, and a text with an InputField above it is left out,
            // so what is typed into a form is not judged.
            if (text.PlainText.Trim().Length == 0 || text.GetComponentInParent<InputField>() is not null)
                continue;
            // Box and text are both in layout units, so they compare directly, whatever the scale
            // of the canvas.
            var box = text.RectTransform.Rect.Size;
            var (w, h) = (text.TextWidth, text.TextHeight);
            // A text gets one line at most, for the first rule it breaks: overflow, then a cut
            // word, then shrinking. One unit of slack absorbs rounding: in a box 200 wide, a text
            // of 200.8 passes and one of 201.5 is reported. For shrinking, a text of size 40 may
            // be drawn at 33 but not at 31, since the limit is 32.
            if (w > box.X + 1 || h > box.Y + 1)
                cut.Add($"{where}: {text.SceneObject.Name} \"{text.PlainText}\" needs {w:0}×{h:0} in {box.X:0}×{box.Y:0}");
            else if (text.CutsAWord)
                cut.Add($"{where}: {text.SceneObject.Name} \"{text.PlainText}\" cuts a word in {box.X:0}×{box.Y:0}");
            else if (text.DrawnFontSize < text.FontSize * 0.8f)
                cut.Add($"{where}: {text.SceneObject.Name} \"{text.PlainText}\" shrinks to {text.DrawnFontSize:0} of {text.FontSize:0} in {box.X:0}×{box.Y:0}");
        }
        // A card shows whole: its corners lie on the screen.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Cards are checked apart from texts, because a text can fit its own rectangle while the
        // card around it hangs over the edge of the screen.
        foreach (var card in SceneObject.FindObjects<Tolvena.App.Look.FitOnScreen>())
        {
            ((RectTransform)card.Transform).GetWorldCorners(corners);
            // Corner 0 is the bottom left and corner 2 the top right, so these two are enough to
            // test all four sides, with a pixel of slack on each.
            if (corners[0].X < -1 || corners[0].Y < -1 || corners[2].X > Screen.Width + 1 || corners[2].Y > Screen.Height + 1)
                cut.Add($"{where}: the card {card.SceneObject.Name} runs off the screen ({corners[0].X:0},{corners[0].Y:0})–({corners[2].X:0},{corners[2].Y:0})");
        }
        return cut;
    }

    /// <summary>
    /// The picture addresses of the featured items, leaving out items that no longer exist, whose
    /// component could not be read. The list is empty until the items are made, which is why the
    /// walk first waits for it to fill.
    /// </summary>
    static List<string> Banners() =>
        [.. SceneObject.FindObjects<FeaturedContentController>().SelectMany(c => c.items).Where(i => i.Exists()).Select(i => i.GetComponent<FeaturedContentItemController>()!.imgURL)];

    /// <summary>Taps the drawn text that is translated by <paramref name="id"/>, whatever the language.</summary>
    static Phone TapId(Phone phone, string id) => TapScrolled(phone, id, isText: true);

    /// <summary>
    /// Taps the text or object named <paramref name="name"/>, first scrolling the page towards it, as a thumb would,
    /// a quarter of the screen at a time, until it is drawn whole.
    /// </summary>
    static Phone TapScrolled(Phone phone, string name, bool isText)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // The target is looked up again before each swipe, since scrolling moves it and may bring
        // it into being. After eight swipes without a tap the method throws, so a missing target
        // fails the test by name instead of being passed over.
        for (var swipe = 0; swipe < 8; swipe++)
        {
            // A text id is the name of the text's scene object, which stays the same in all
            // languages. Only an active one counts, because a hidden page may hold a text of the
            // same name.
            var target = isText
                ? SceneObject.FindObjects<Text>().FirstOrDefault(t => t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy)?.SceneObject
                : SceneObject.Find(name);
            // A target that is not there yet is looked for further down the page.
            var up = true;
            if (target is not null)
            {
                ((RectTransform)target.Transform).GetWorldCorners(corners);
                // The full height in screen pixels, against which the drawn part is compared
                // below.
                var whole = corners[2].Y - corners[0].Y;
                if (target.GetComponent<Text>() is { } text)
                    whole = text.TextHeight * text.GetComponentInParent<Canvas>()!.ScaleFactor;
                // Find gives nothing for a target that is not drawn, and the loop then swipes on.
                // A tenth may be missing, so that a slight clip at the edge does not cause more
                // swipes.
                if (UiQuery.Find(target) is { } place && place.Height >= whole * 0.9f)
                    return phone.Tap(place.Center);
                // Below the middle of the screen it is brought up, above it down.
                up = (corners[0].Y + corners[2].Y) / 2 < phone.Size.Y / 2;
            }
            // Heights count from the bottom of the screen. On a screen 2000 high the finger goes
            // from 800 to 1300 to bring lower content up, or the other way to bring higher content
            // down. The sixty frames let the scrolling come to rest before the target is measured
            // again.
            var (from, to) = (phone.Size.Y * 0.4f, phone.Size.Y * 0.65f);
            phone.Drag(new Vector2(phone.Size.X * 0.5f, up ? from : to), new Vector2(phone.Size.X * 0.5f, up ? to : from), 10).Frames(60);
        }
        throw new Xunit.Sdk.XunitException($"No \"{name}\" is drawn on {SceneLoader.CurrentLoadedScene}");
    }

    /// <summary>
    /// Goes through the screens open to a signed-out visitor, twice per language. The order of taps
    /// and Backs matters: each round leaves Home showing and the phone upright, which the next one
    /// relies on.
    /// </summary>
    [Fact]
    public void Every_menu_screen_in_four_scripts_and_both_orientations_shows_its_texts_whole()
    {
        using var phone = Phone.LaunchApp();
        // The banners arrive some time after Home does, and the checks in the loop read them
        // straight away, so the walk waits for the first ones here.
        phone.OnScreen(TolvenaScenes.Home).Until(() => Banners().Count > 0, "the banners");
        var cut = new List<string>();
        foreach (var language in languages)
        {
            LanguageController.SelectLanguage(language);
            // The banners carry their words in their pictures, so a new language brings new pictures.
            var code = LanguageController.CurrentSelectedLanguageCode;
            // Gives the carousel time to rebuild its items before their addresses are read.
            phone.Frames(30);
            var banners = Banners();
            // Assert.All passes on an empty list, so without this line a carousel that lost its
            // banners would go unnoticed.
            Assert.NotEmpty(banners);
            Assert.All(banners, url => Assert.EndsWith($"-{code}.jpg", url));
            // Single fails if a second carousel is left over. One dot per banner shows that the
            // change of language neither kept old dots nor dropped new ones.
            var carousel = SceneObject.FindObjects<FeaturedContentController>().Single();
            Assert.Equal(banners.Count, carousel.PageTurner!.Dotes!.Children.Count);
            // Upright comes first, so the turn is needed only in the second round, and that round
            // undoes it itself.
            foreach (var landscape in new[] { false, true })
            {
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
                var turn = landscape ? "landscape" : "portrait";
                // Adds what it finds to the shared list instead of asserting, so the walk goes on
                // to the remaining screens and languages. The name given serves both the picture
                // and the report.
                void Look(string screen)
                {
                    // The layout needs some frames after a change of screen or orientation before
                    // sizes can be trusted to be final.
                    phone.Frames(20);
                    phone.Shot($"walk-{language}-{turn}-{screen}".ToLowerInvariant());
                    cut.AddRange(CutTexts($"{language} {turn} {screen}"));
                }

                phone.OnScreen(TolvenaScenes.Home);
                Look("home");
                // The menu button is found by its object name, not by a text, and goes through the
                // same scrolling search because it may lie outside the view when the phone is on
                // its side.
                TapScrolled(phone, "Menu", isText: false).Frames(30);
                Look("menu");
                // Each page is opened from the menu, and one Back returns to it, ready for the
                // next. Trim only shortens the name in the report: "_contact_us" becomes
                // "contact_us".
                foreach (var page in new[] { "_settings", "_about", "_contact_us" })
                {
                    TapId(phone, page).Frames(30);
                    Look(page.Trim('_'));
                    phone.Back().Frames(30);
                }
                // Closes the menu itself, since the Backs in the loop closed only its pages.
                phone.Back().Frames(30);

                TapId(phone, "_store").OnScreen(TolvenaScenes.Store).Frames(60);
                Look("store");
                // The profile is opened from the Store, so the first Back must lead to the Store
                // and only the second to Home. The two waits check that order.
                TapId(phone, "_profile").OnScreen(TolvenaScenes.Profile);
                Look("profile");
                phone.Back().OnScreen(TolvenaScenes.Store);
                phone.Back().OnScreen(TolvenaScenes.Home);
                // No change of screen is awaited here, so a fixed number of frames stands in for
                // it.
                TapId(phone, "_tutorials").Frames(40);
                Look("tutorials");
                phone.Back().OnScreen(TolvenaScenes.Home);
                // Signed out, Mavik asks to sign in first.
                phone.Tap("Mavik").Frames(30);
                Look("mavik-sign-in");
                // Left by the object's name, so the step works in all the languages.
                phone.TapObject("Close").Frames(30);

                // Turns the phone upright again; otherwise the next language would start on its
                // side and its two rounds would be swapped.
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
            }
        }
        // The findings are written out in full first, because a failing Assert.Empty shortens a
        // long list in its message.
        foreach (var line in cut)
            output.WriteLine(line);
        Assert.Empty(cut);
        Assert.Empty(phone.UnexpectedErrors());
    }

    /// <summary>Runs a walk in every language, upright and on its side, collecting what is cut.</summary>
    void InEveryLanguage(Phone phone, string walk, Action<Action<string>> steps)
    {
        // One list for the whole walk: four languages in two orientations make eight runs of the
        // steps before it is judged.
        var cut = new List<string>();
        foreach (var language in languages)
        {
            // The language changes on whatever screen the previous run ended, so the steps must
            // lead back to the screen they start from.
            LanguageController.SelectLanguage(language);
            phone.Frames(30);
            foreach (var landscape in new[] { false, true })
            {
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
                var turn = landscape ? "landscape" : "portrait";
                // The steps receive the looking as a callback and call it with a screen's name
                // whenever they have something ready to be measured. The language and orientation
                // are added here, so the steps need not know them.
                steps(screen =>
                {
                    phone.Frames(20);
                    phone.Shot($"walk-{walk}-{language}-{turn}-{screen}".ToLowerInvariant());
                    cut.AddRange(CutTexts($"{language} {turn} {screen}"));
                });
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
            }
        }
        foreach (var line in cut)
            output.WriteLine(line);
        Assert.Empty(cut);
        Assert.Empty(phone.UnexpectedErrors());
    }

    /// <summary>The labels of the sets of tiles and buttons that stand in rows: Home's tiles, the Store's and the own page's ways.</summary>
    static List<List<Text>> LabelSets()
    {
        // Gathers the texts under the holders. Hidden and empty ones are dropped, as they would
        // distort both the count of sets and the comparison of sizes.
        static List<Text> Shown(IEnumerable<SceneObject> holders) =>
            [.. holders.SelectMany(h => h.GetComponentsInChildren<Text>()).Where(t => t.SceneObject.ActiveInHierarchy && t.PlainText.Length > 0)];
        // The button rows are matched by a parent or grandparent named "User Content". In the last
        // set the three names form one pattern, so the condition after them, being inside a
        // UserModelsController, applies to all three and keeps out texts of the same name
        // elsewhere.
        var sets = new List<List<Text>>
        {
            Shown(HomeTiles().Select(b => b.SceneObject)),
            Shown(SceneObject.FindObjects<Button>().Where(b => b.Transform.Parent?.SceneObject.Name == "User Content" || b.Transform.Parent?.Parent?.SceneObject.Name == "User Content").Select(b => b.SceneObject)),
            Shown(SceneObject.FindObjects<Text>().Where(t => t.SceneObject.Name is "_history" or "_favorites" or "_avatars" && t.GetComponentInParent<UserModelsController>() is not null).Select(t => t.SceneObject)),
        };
        // Sets with nothing on show are dropped, so the count tells how many rows the present
        // screen has: one on Home, two with the user's own page open over the Store.
        return [.. sets.Where(s => s.Count > 0)];
    }

    /// <summary>
    /// The labels of each set of tiles or buttons drawn now that are smaller than four fifths of their own size, cut,
    /// or not of one size with the others of their set.
    /// </summary>
    static List<string> SmallLabels(string where)
    {
        var small = new List<string>();
        foreach (var labels in LabelSets())
        {
            foreach (var label in labels)
            {
                // Only the width is checked here; the height is left to CutTexts, which the test
                // runs on the same screens.
                if (label.DrawnFontSize < label.FontSize * 0.8f || label.CutsAWord || label.TextWidth > label.RectTransform.Rect.Width + 1)
                    small.Add($"{where}: \"{label.PlainText}\" at {label.DrawnFontSize:0} of {label.FontSize:0}, {label.TextWidth:0} wide in {label.RectTransform.Rect.Width:0}");
            }
            // Sizes in a set must be exactly equal, even if each alone passes the rule above.
            // Labels at 28 and 27.8 are reported, though the message rounds both to 28.
            if (labels.Select(l => l.DrawnFontSize).Distinct().Count() > 1)
                small.Add($"{where}: a set drawn at {string.Join(", ", labels.Select(l => $"{l.PlainText} {l.DrawnFontSize:0}"))}");
        }
        return small;
    }

    /// <summary>
    /// Away from Home the answer is empty, and LabelSets then drops the set.
    /// </summary>
    static IEnumerable<Button> HomeTiles() =>
        SceneLoader.CurrentLoadedScene == TolvenaScenes.Home ? SceneObject.FindObjects<Button>().Where(b => b.SceneObject.Name.EndsWith(" Tile", StringComparison.Ordinal)) : [];

    /// <summary>How many of Home's tiles stand in its first row.</summary>
    static int TilesInFirstRow()
    {
        // OfType drops the tiles that are not drawn, for which Find gives null. Top edges are
        // rounded so that fractions do not split a row: 900.2, 899.8 and 640 become 900, 900 and
        // 640, which makes two tiles in the first row.
        var tops = HomeTiles().Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => UiQuery.Find(b.SceneObject)).OfType<Rect>().Select(r => MathF.Round(r.YMax)).ToList();
        // Heights count upwards, so the greatest top is the first row. With no tile drawn the
        // count is 0 and Max is not reached.
        return tops.Count(t => t == tops.Max());
    }

    /// <summary>
    /// Runs signed in, because it also measures the user's own page, and in all languages of the
    /// enum, so a language added there is covered without a change here.
    /// </summary>
    [Fact]
    public void In_every_language_the_tiles_and_button_rows_keep_their_labels_near_their_size_giving_them_room_instead()
    {
        // Permissions are granted beforehand, so that no question comes between the steps.
        using var phone = Phone.LaunchApp(settings: new() { [Tolvena.Platform.SettingKeys.Allow] = "all" });
        Mavik.MavikJourneys.SignUp(phone, "Ana Varga", "ana.rows@example.org");
        TapId(phone, "_home").OnScreen(TolvenaScenes.Home);
        var small = new List<string>();
        var columns = new Dictionary<AppLanguages, int>();
        foreach (var language in Enum.GetValues<AppLanguages>().Where(l => l != AppLanguages.NotSelected))
        {
            LanguageController.SelectLanguage(language);
            phone.Frames(30);
            foreach (var landscape in new[] { false, true })
            {
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
                var turn = landscape ? "landscape" : "portrait";
                // Takes the number of label sets the screen should have, besides its name.
                void Look(string screen, int sets)
                {
                    phone.Frames(20);
                    phone.Shot($"rows-{language}-{turn}-{screen}".ToLowerInvariant());
                    // With no set found SmallLabels would report nothing and the screen would seem
                    // right, so the number is checked first.
                    Assert.Equal(sets, LabelSets().Count);
                    small.AddRange(SmallLabels($"{language} {turn} {screen}"));
                    small.AddRange(CutTexts($"{language} {turn} {screen}"));
                }
                phone.OnScreen(TolvenaScenes.Home);
                Look("home", 1);
                // Counted upright only, because a wider screen may hold more tiles in a row.
                if (!landscape)
                    columns[language] = TilesInFirstRow();
                // Opened through the navigation bar's controller, without depending on a label
                // being in view.
                NavBarController.Instance!.OpenPage((int)TolvenaScenes.Store);
                phone.OnScreen(TolvenaScenes.Store).Frames(40);
                Look("store", 1);
                // The last tiles, whose names are the longest.
                Tolvena.App.Screens.MediaStoreController.Instance!.PageScroll!.VerticalNormalizedPosition = 0;
                Look("store-end", 1);
                // The page opens over the Store, whose row of buttons stays active beneath it,
                // hence two sets. The wait ends when the page's loader is switched off.
                var own = UserModelsController.CreatePage();
                phone.Until(() => !own.PageLoader!.ActiveSelf, "the user's own");
                Look("my-models", 2);
                // Hidden again before going on, so that its labels do not count in the next round.
                own.SceneObject.SetActive(false);
                TapId(phone, "_home").OnScreen(TolvenaScenes.Home);
                if (landscape)
                    phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(20);
            }
        }
        foreach (var line in small)
            output.WriteLine(line);
        Assert.Empty(small);
        // English keeps Home's three tiles a row; Armenian's and Georgian's long words take two.
        Assert.Equal((3, 2, 2), (columns[AppLanguages.English], columns[AppLanguages.Armenian], columns[AppLanguages.Georgian]));
        Assert.Empty(phone.UnexpectedErrors());
    }

    /// <summary>
    /// Submits the forms in a state that brings out their errors, since error texts are often
    /// longer than the labels around them.
    /// </summary>
    [Fact]
    public void The_account_forms_and_their_errors_in_four_scripts_show_their_texts_whole()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        InEveryLanguage(phone, "forms", look =>
        {
            TapId(phone, "_profile").OnScreen(TolvenaScenes.Profile);
            // Fetched anew in each run, because the run leaves the profile screen at its end.
            var ui = ProfileUIController.Instance!;
            // The forms are submitted through their controllers with nothing typed in, which needs
            // no tapping of translated buttons.
            ui.ShowSignedOut();
            ui.SignUpPage!.GetComponent<SignUpController>()!.SignUp();
            look("sign-up-errors");
            ui.Show(ui.SignInPage);
            ui.SignInPage!.GetComponent<SignInController>()!.SignIn();
            look("sign-in-errors");
            ui.Show(ui.ForgetPasswordPage);
            ui.ForgetPasswordPage!.GetComponent<ForgetPasswordController>()!.CheckEmailFormat();
            look("reset-errors");
            ui.Show(ui.ResetPasswordPage);
            // The fields of the reset page belong to the controller on the forgotten-password
            // page, so that one is used while the other page shows.
            var reset = ui.ForgetPasswordPage!.GetComponent<ForgetPasswordController>()!;
            reset.Code!.Text = "123456";
            // Two different passwords, so that the check ends in the message about the mismatch.
            reset.Password!.Text = "a long secret 7";
            reset.ComfirmPassword!.Text = "another secret";
            reset.CheckCodeAndPasswords();
            look("reset-mismatch");
            // Clears what was typed and the errors shown, so the next run starts with blank forms.
            // The loop goes over a copy, so a reset that alters the shared list cannot break it.
            foreach (var field in InputFieldProperties.InputFileds.ToList())
                field.Reset();
            TapId(phone, "_home").OnScreen(TolvenaScenes.Home);
        });
    }

    /// <summary>
    /// The account is made once, before the walk, and serves all eight runs.
    /// </summary>
    [Fact]
    public void The_signed_in_screens_in_four_scripts_show_their_texts_whole()
    {
        using var phone = Phone.LaunchApp(settings: new() { [Tolvena.Platform.SettingKeys.Allow] = "all" });
        Mavik.MavikJourneys.SignUp(phone, "Ana Varga", "ana.walk@example.org");
        // One experience seen (its description fetched while signed in), so that the history has a tile.
        TapId(phone, "_home").OnScreen(TolvenaScenes.Home);
        CommandsController.OpenMedia("paper-fox");
        // Either AR screen will do, since which one opens depends on the device.
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene, "the AR screen").Frames(30);
        phone.Back().OnScreen(TolvenaScenes.Home);

        InEveryLanguage(phone, "signed-in", look =>
        {
            look("home");
            TapId(phone, "_profile").OnScreen(TolvenaScenes.Profile);
            var ui = ProfileUIController.Instance!;
            look("profile");
            ui.Show(ui.ChangePasswordPage);
            // Too short a password, submitted to bring out the error texts.
            ui.NewPassword!.Text = "short";
            ui.ChangePassword();
            look("change-password-errors");
            ui.MoveToProfile();
            var login = QRPopUp.GenerateLoginPopUp();
            // The picture appears only once its code is ready; looking earlier would measure a
            // half-filled pop-up.
            phone.Until(() => login.QR_Image!.SceneObject.ActiveSelf, "the studio code");
            look("studio-qr");
            login.ConfirmButton!.OnClick.Invoke();
            var share = QRPopUp.GenerateSharePopUp("paper-fox", null);
            look("share-qr");
            share.CloseButton!.OnClick.Invoke();

            var own = UserModelsController.CreatePage();
            phone.Until(() => !own.PageLoader!.ActiveSelf, "the user's own");
            look("my-models");
            own.OpenUserHistory();
            var history = UserHistoryController.Instance!;
            // The items exist before their pictures do, so the walk waits for both: first the
            // items, then the last active spinner to go.
            phone.Until(() => history.CreatedItems.Count > 0, "the history").Until(() => !SceneObject.FindObjects<Tolvena.App.Look.Spinner>().Any(sp => sp.SceneObject.ActiveInHierarchy), "its pictures");
            look("history");
            // The pages opened over one another are hidden directly, the inner ones first, so that
            // the next look sees only its own page.
            history.SceneObject.SetActive(false);
            own.OpenUserFavorites();
            phone.Until(() => !UserFavoritesController.Instance!.PageLoader!.ActiveSelf, "the favourites");
            look("favorites");
            UserFavoritesController.Instance!.SceneObject.SetActive(false);
            own.OpenUserAvatars();
            phone.Until(() => !UserAvatarsController.Instance!.PageLoader!.ActiveSelf, "the avatars");
            look("avatars");
            UserAvatarsController.Instance!.SceneObject.SetActive(false);
            own.SceneObject.SetActive(false);

            TapId(phone, "_store").OnScreen(TolvenaScenes.Store).Frames(40);
            look("store");
            phone.TapObject("History");
            // Being filled is not enough, since a filled history may also be hidden, as the walk
            // itself leaves it earlier on. It must be active as well.
            phone.Until(() => UserHistoryController.Instance is { CreatedItems.Count: > 0 } h && h.SceneObject.ActiveInHierarchy, "the history over the catalogue");
            look("store-history");
            UserHistoryController.Instance!.SceneObject.SetActive(false);
            phone.TapObject("Menu").Frames(30);
            look("menu");
            TapId(phone, "_settings").Frames(30);
            look("settings");
            // The first Back leaves the settings, the second the menu.
            phone.Back().Frames(30);
            phone.Back().Frames(30);
            phone.TapObject("Mavik Entry").OnScreen(TolvenaScenes.Mavik);
            look("mavik");
            phone.Back().OnScreen(TolvenaScenes.Store);

            TapId(phone, "_map").OnScreen(TolvenaScenes.Map);
            phone.Until(() => MapController.Instance?.Map is not null && MapController.Instance.Markers is { Count: > 0 }, "the geopoints").Frames(30);
            var controller = MapController.Instance!;
            // Needs a marker near the phone; First throws if there is none.
            var near = controller.Markers!.First(m => m.IsNearMarker);
            // Waits for the right item as well as for the panel, since the panel could be open
            // before its content has changed.
            Map.MapJourneys.TapPin(phone, (SlippyMap)controller.Map!, near.Position!.GetLatLng())
                .Until(() => controller.InfoPanel!.Item?.Id == near.MediaId && controller.InfoPanel.InfoPanel!.ActiveSelf, "the info panel");
            look("map-info");
            phone.TapObject("CloseInfo");
            TapId(phone, "_home").OnScreen(TolvenaScenes.Home);

            CommandsController.ProcessCommand("openwebview:" + RemoteConfigurations.GlobalCfg.SUPPORT_URL);
            // The pattern is false while the view or its page is missing, so the wait needs no
            // null checks. HasFrame makes sure that the browser has drawn something before the
            // look.
            phone.Until(() => SceneObject.Find("WebView")?.GetComponent<WebViewController>()?.pageWebView is ChromiumWebView { HasFrame: true }, "the browser page", 20);
            look("browser");
            phone.TapObject("Back").Frames(5);
            NavBarController.Instance!.OpenPage((int)TolvenaScenes.VideoFeed);
            phone.OnScreen(TolvenaScenes.VideoFeed);
            phone.Until(() => SceneObject.FindObject<VideoFeedController>()?.webView is ChromiumWebView { HasFrame: true }, "the feed", 20);
            look("feed");
            // Ends on Home, where the next run takes its first look.
            TapId(phone, "_home").OnScreen(TolvenaScenes.Home);
        });
    }
}

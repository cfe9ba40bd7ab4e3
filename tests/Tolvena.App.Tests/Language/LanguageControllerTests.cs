/*
 * Tests how LanguageController picks a language, answers lookups and translates the texts on
 * screen. The controller is static, so each test first creates a LanguageTestEngine, which starts
 * an engine on its own data folder and, unless told otherwise, installs small English and German
 * assets. Tests then go through Init, as at app start, or through SelectLanguage or
 * LoadLanguageAsset, and read the result from lookups, labels or the stored preferences.
 */
using System.Globalization;
using System.Xml;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Language;

public class LanguageControllerTests
{
    /// <summary>
    /// A null stored number stands for a first start. Otherwise the number is the enum value, such
    /// as 83 for Armenian, and it wins even without an asset; 99 and -1 match no language, so the
    /// device decides, and ja-JP then ends at English.
    /// </summary>
    [Theory]
    [InlineData(null, "de-DE", AppLanguages.German)]
    [InlineData(null, "de-AT", AppLanguages.German)]
    [InlineData(null, "ja-JP", AppLanguages.English)] // no asset for the device's language
    [InlineData(null, "fr-FR", AppLanguages.English)] // a known language, but this app has no French asset
    [InlineData(83, "de-DE", AppLanguages.Armenian)] // the stored choice beats the device; no asset, so defaults show
    [InlineData(10, "de-DE", AppLanguages.English)]
    [InlineData(99, "de-DE", AppLanguages.German)] // a number no language has counts as no choice
    [InlineData(-1, "ja-JP", AppLanguages.English)]
    public void Init_takes_the_stored_choice_then_the_device_language_then_English(int? stored, string device, AppLanguages expected)
    {
        using var test = new LanguageTestEngine();
        if (stored is { } number)
            Preferences.SetInt(LanguageController.LANGUAGE, number);

        // Init must already be finished when it returns, because the asserts below run no frame
        // before reading its result.
        Assert.True(LanguageController.Init(new CultureInfo(device)).IsCompletedSuccessfully);

        Assert.Equal(expected, LanguageController.CurrentSelectedLanguage);
        // The language is written to disk even when it came from the device or the English
        // fallback.
        Assert.Equal((int)expected, LanguageTestEngine.StoredLanguage(test.Folder));
    }

    [Fact]
    public void First_start_on_a_Georgian_phone_picks_the_shipped_Georgian_texts()
    {
        // Leaves the controller's assets alone, because the small ones have no Georgian.
        using var test = new LanguageTestEngine(ownAssets: false);

        LanguageController.Init(new CultureInfo("ka-GE"));

        Assert.Equal(AppLanguages.Georgian, LanguageController.CurrentSelectedLanguage);
        Assert.Equal("ka", LanguageController.CurrentSelectedLanguageCode);
        // Getting anything but the default proves that the id was found, without tying the test to
        // the wording.
        Assert.NotEqual("Settings", LanguageController.GetTranslationForId("_settings", "Settings"));
    }

    [Fact]
    public void Lookups_answer_the_table_even_when_empty_and_the_default_when_the_id_is_missing()
    {
        using var test = new LanguageTestEngine();
        Assert.Equal("Settings", LanguageController.GetTranslationForId("_settings", "Settings")); // before any choice

        LanguageController.SelectLanguage(AppLanguages.German);

        Assert.Equal("Einstellungen", LanguageController.GetTranslationForId("_settings", "Settings"));
        // _blank is in the German table with an empty value, which counts as found; only an absent
        // id gives the default.
        Assert.Equal("", LanguageController.GetTranslationForId("_blank", "Blank"));
        Assert.Equal("Not here", LanguageController.GetTranslationForId("_missing", "Not here"));

        // The German table must not linger here: the texts fall back to their defaults while the
        // code still follows the choice.
        LanguageController.SelectLanguage(AppLanguages.Korean); // no asset: every text shows its default
        Assert.Equal("Settings", LanguageController.GetTranslationForId("_settings", "Settings"));
        Assert.Equal("ko", LanguageController.CurrentSelectedLanguageCode);
    }

    [Fact]
    public void Language_codes_name_the_language_they_stand_for()
    {
        using var test = new LanguageTestEngine();
        foreach (var language in Enum.GetValues<AppLanguages>().Where(l => l != AppLanguages.NotSelected))
        {
            LanguageController.SelectLanguage(language);
            var code = LanguageController.CurrentSelectedLanguageCode;
            Assert.Equal(2, code.Length);
            // For example, German gives "de", whose culture has the English name "German". A new
            // enum value with a missing or mixed-up code fails here.
            Assert.StartsWith(language.ToString(), new CultureInfo(code).EnglishName);
        }
        LanguageController.SelectLanguage(AppLanguages.NotSelected);
        Assert.Equal("en", LanguageController.CurrentSelectedLanguageCode);
    }

    [Fact]
    public void Switching_language_retranslates_every_loaded_text_and_announces_the_change()
    {
        using var test = new LanguageTestEngine();
        var title = Label.Make("_settings", "Settings");
        // A label's object name serves as its text id. "Heading" is in neither table, so this
        // label keeps its text throughout.
        var heading = Label.Make("Heading", "Tolvena");
        var hidden = new SceneObject("Hidden");
        // Switched off before its child is made, to show that texts under inactive objects are
        // translated too.
        hidden.SetActive(false);
        var cancel = Label.Make("_cancel", "Cancel", hidden.Transform);
        var blank = Label.Make("_blank", "Blank");
        var announced = new List<AppLanguages>();
        LanguageController.LanguageChanged += announced.Add;

        LanguageController.SelectLanguage(AppLanguages.German);

        // The German table holds an empty text for _blank, yet the label keeps "Blank": a language
        // switch passes over empty translations.
        Assert.Equal(["Einstellungen", "Tolvena", "Abbrechen", "Blank"], new[] { title.Text, heading.Text, cancel.Text, blank.Text });
        Assert.Equal(15, LanguageTestEngine.StoredLanguage(test.Folder));

        LanguageController.SelectLanguage(AppLanguages.English);

        Assert.Equal(["Settings", "Tolvena", "Cancel"], new[] { title.Text, heading.Text, cancel.Text });
        Assert.Equal([AppLanguages.German, AppLanguages.English], announced);
        Assert.Equal(10, LanguageTestEngine.StoredLanguage(test.Folder));
    }

    [Fact]
    public void Each_scene_load_translates_the_new_screen_unless_the_language_is_English()
    {
        using var test = new LanguageTestEngine();
        Label? label = null;
        // The callback runs at each load and replaces the captured label, so the asserts look at
        // the newest one, built with its English text.
        test.Engine.Scenes.Register(1, "Settings", _ => label = Label.Make("_settings", "Settings"));
        // The stored German has to win over the en-US device passed to Init.
        Preferences.SetInt(LanguageController.LANGUAGE, (int)AppLanguages.German);
        LanguageController.Init(new CultureInfo("en-US"));

        test.Engine.Scenes.Load(1);
        test.Frame();

        Assert.Equal("Einstellungen", label?.Text);

        LanguageController.SelectLanguage(AppLanguages.English);
        test.Engine.Scenes.Load(1);
        test.Frame();

        Assert.Equal("Settings", label?.Text);
    }

    [Fact]
    public void TranslateTexts_covers_only_the_given_tree_and_lets_an_empty_translation_through()
    {
        using var test = new LanguageTestEngine();
        var page = new SceneObject("Page");
        var inside = Label.Make("_settings", "Settings", page.Transform);
        var blank = Label.Make("_blank", "Blank", page.Transform);
        // Fills the table without touching labels, so changes seen below come from TranslateTexts
        // alone.
        LanguageController.LoadLanguageAsset(AppLanguages.German); // table only, no whole-screen pass
        var outside = Label.Make("_cancel", "Cancel");

        page.TranslateTexts();

        // Unlike a language switch, this call writes the empty text. The label outside the page
        // stays "Cancel" although the table has "Abbrechen" for it.
        Assert.Equal(["Einstellungen", "", "Cancel"], new[] { inside.Text, blank.Text, outside.Text });

        LanguageController.LoadLanguageAsset(AppLanguages.English);
        // The text differs on purpose from the table's "Cancel": with English loaded,
        // TranslateTexts must not overwrite what is there.
        var english = Label.Make("_cancel", "Kept as built", page.Transform);
        page.TranslateTexts();
        Assert.Equal("Kept as built", english.Text);
    }

    [Fact]
    public async Task An_unreadable_asset_fails_start_up_and_is_not_remembered()
    {
        using var test = new LanguageTestEngine();
        // Two elements are left open, so parsing the asset has to fail.
        LanguageController.LanguageAssets = [new LanguageAsset { language = "German", textAsset = "<texts><group>" }];

        await Assert.ThrowsAnyAsync<XmlException>(() => LanguageController.Init(new CultureInfo("de-DE")));

        // Null means that no language was written, so the failed choice does not come back at the
        // next start.
        Assert.Null(LanguageTestEngine.StoredLanguage(test.Folder));
        Assert.Equal("Settings", LanguageController.GetTranslationForId("_settings", "Settings"));
    }
}

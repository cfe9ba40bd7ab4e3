using System.Globalization;
using System.Xml;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The app language: chosen at start-up, kept in the "LANGUAGE" preference, and applied to every text whose
/// object is named after a translation id. Texts built in code ask <see cref="GetTranslationForId"/>, always
/// with their English default, which shows whenever the table lacks the id.
/// </summary>
public static class LanguageController
{
    /// <summary>Preference key (integer) of the chosen language, an <see cref="AppLanguages"/> number.</summary>
    public const string LANGUAGE = "LANGUAGE";

    sealed class State
    {
        public AppLanguages currentSelectedLanguage = AppLanguages.English;
        public Dictionary<string, string> translations = new(StringComparer.Ordinal);
        public IReadOnlyList<LanguageAsset> languageAssets = LanguageAsset.BuiltIn;
        public bool followsSceneLoads;
        public event Action<AppLanguages>? LanguageChanged;

        public void RaiseLanguageChanged(AppLanguages language) => LanguageChanged?.Invoke(language);
    }

    static readonly PerRun<State> state = new(() => new State());

    static readonly Dictionary<AppLanguages, string> codes = new()
    {
        [AppLanguages.English] = "en",
        [AppLanguages.German] = "de",
        [AppLanguages.French] = "fr",
        [AppLanguages.Russian] = "ru",
        [AppLanguages.Armenian] = "hy",
        [AppLanguages.Spanish] = "es",
        [AppLanguages.Czech] = "cs",
        [AppLanguages.Chinese] = "zh",
        [AppLanguages.Italian] = "it",
        [AppLanguages.Portuguese] = "pt",
        [AppLanguages.Korean] = "ko",
        [AppLanguages.Indonesian] = "id",
        [AppLanguages.Georgian] = "ka",
    };

    /// <summary>The language whose texts are in the table; English until start-up chooses.</summary>
    public static AppLanguages CurrentSelectedLanguage => state.Value.currentSelectedLanguage;

    /// <summary>
    /// The ISO 639-1 code of the app language, sent as "Accept-Language" and used to pick localised names.
    /// A language the app does not know answers "en", the language of every default text.
    /// </summary>
    public static string CurrentSelectedLanguageCode => CodeOf(CurrentSelectedLanguage);

    /// <summary>The text assets to choose from; the app's own by default.</summary>
    public static IReadOnlyList<LanguageAsset> LanguageAssets
    {
        get => state.Value.languageAssets;
        set => state.Value.languageAssets = value;
    }

    /// <summary>
    /// Raised after every language change. Answers cached in the old language are dropped here,
    /// so that they are fetched again in the new one.
    /// </summary>
    public static event Action<AppLanguages> LanguageChanged
    {
        add => state.Value.LanguageChanged += value;
        remove => state.Value.LanguageChanged -= value;
    }

    public static string CodeOf(AppLanguages language) => codes.GetValueOrDefault(language, "en");

    /// <summary>True for the thirteen languages the app speaks.</summary>
    public static bool IsKnown(AppLanguages language) => codes.ContainsKey(language);

    /// <summary>Chooses the language from the device's culture; see <see cref="Init(CultureInfo)"/>.</summary>
    public static Task Init() => Init(CultureInfo.CurrentUICulture);

    /// <summary>
    /// Chooses the app language: the stored one; else the device's language when there is an asset for it;
    /// else English. Then texts are translated after every scene load.
    /// </summary>
    /// <returns>A completed task, or one failed with an <see cref="XmlException"/> when the chosen asset is unreadable.</returns>
    public static Task Init(CultureInfo systemCulture)
    {
        try
        {
            SelectLanguage(ChooseAtStart(systemCulture));
        }
        catch (XmlException e)
        {
            return Task.FromException(e);
        }
        var s = state.Value;
        if (!s.followsSceneLoads)
        {
            Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
            s.followsSceneLoads = true;
        }
        return Task.CompletedTask;
    }

    static AppLanguages ChooseAtStart(CultureInfo systemCulture)
    {
        // A stored number the app does not know (or a stored "not selected") counts as no choice.
        if (Preferences.HasKey(LANGUAGE))
        {
            var stored = (AppLanguages)Preferences.GetInt(LANGUAGE, (int)AppLanguages.NotSelected);
            if (IsKnown(stored))
                return stored;
        }
        var system = EnglishLanguageName(systemCulture);
        if (system.Length > 0 && Enum.TryParse<AppLanguages>(system, ignoreCase: false, out var fromSystem) && IsKnown(fromSystem)
            && LanguageAssets.Any(a => a.language == system))
            return fromSystem;
        return AppLanguages.English;
    }

    /// <summary>The English name of a culture's language without region or script: "German" for de-AT.</summary>
    static string EnglishLanguageName(CultureInfo culture)
    {
        while (!culture.Parent.Equals(CultureInfo.InvariantCulture))
            culture = culture.Parent;
        if (culture.Equals(CultureInfo.InvariantCulture))
            return "";
        var name = culture.EnglishName;
        var bracket = name.IndexOf(" (", StringComparison.Ordinal);
        return bracket < 0 ? name : name[..bracket];
    }

    /// <summary>Switches the app language: loads its texts, re-translates every text and drops answers in the old language.</summary>
    public static void SelectLanguage(AppLanguages selectedLanguage)
    {
        Log.Info("Switch app language to " + selectedLanguage);
        LoadLanguageAsset(selectedLanguage);
        ChangeUILanguage();
        LanguageChangeDone();
    }

    /// <summary>
    /// Fills the table from the language's asset (left empty when there is none, so every text shows its
    /// English default) and stores the choice. An unreadable asset throws, and the choice is not stored.
    /// </summary>
    public static void LoadLanguageAsset(AppLanguages selectedLanguage)
    {
        var s = state.Value;
        s.currentSelectedLanguage = selectedLanguage;
        s.translations = new Dictionary<string, string>(StringComparer.Ordinal);
        var name = selectedLanguage.ToString();
        var asset = s.languageAssets.FirstOrDefault(a => a.language == name);
        if (asset is not null)
            s.translations = LanguageAssetReader.Read(asset.textAsset);
        Preferences.SetInt(LANGUAGE, (int)selectedLanguage);
    }

    /// <summary>The table's text for the id when it has one (even an empty one), else the default.</summary>
    public static string GetTranslationForId(string id, string defaultText) =>
        state.Value.translations.TryGetValue(id, out var text) ? text : defaultText;

    /// <summary>
    /// Translates every text the engine has loaded, inactive ones included: the text of its object's name,
    /// with its current text as default. An empty translation leaves the text as it is.
    /// </summary>
    public static void ChangeUILanguage()
    {
        foreach (var element in TextElements.All(root: null))
        {
            var translated = GetTranslationForId(element.Id, element.Text);
            if (translated.Length > 0)
                element.Text = translated;
        }
    }

    static void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (CurrentSelectedLanguage != AppLanguages.English)
            ChangeUILanguage();
    }

    static void LanguageChangeDone() => state.Value.RaiseLanguageChanged(state.Value.currentSelectedLanguage);
}

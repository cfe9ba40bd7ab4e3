namespace Tolvena.App.Core;

/// <summary>The app language: its two-letter code and the translation of a text id.</summary>
public interface ITranslations
{
    string CurrentSelectedLanguageCode { get; }

    string GetTranslationForId(string id, string defaultText);
}

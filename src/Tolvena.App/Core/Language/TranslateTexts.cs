using Tolvena.Engine;

namespace Tolvena.App.Core;

public static partial class AppExtensions
{
    /// <summary>
    /// Translates every text below the object, inactive ones included, for pages made after the scene loaded.
    /// Unlike a whole-screen pass, an empty translation does replace the text.
    /// </summary>
    public static void TranslateTexts(this SceneObject root)
    {
        if (LanguageController.CurrentSelectedLanguage == AppLanguages.English)
            return;
        foreach (var element in TextElements.All(root))
            element.Text = LanguageController.GetTranslationForId(element.Id, element.Text);
    }
}

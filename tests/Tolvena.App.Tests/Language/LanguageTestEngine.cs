/*
 * Gives the language tests a running engine with its own data folder, a clock moved by hand and,
 * by default, two small assets. The constructor starts the engine first, then registers Label as a
 * text element and installs the assets. Tests step it with Frame, check what reached the disk with
 * StoredLanguage, and dispose it to stop the engine and remove the folder.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Language;

/// <summary>A running engine in a temporary data folder, with small language assets of its own.</summary>
sealed class LanguageTestEngine : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly Runtime Engine;
    /// <summary>
    /// The GUID gives each instance its own folder, so stored preferences cannot leak between
    /// tests.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvena-lang-" + Guid.NewGuid().ToString("N"));

    public const string EnglishXml = """
        <texts>
          <common>
            <text id="_ok" value="OK" />
            <text id="_settings" value="Settings" />
            <text id="_cancel" value="Cancel" />
          </common>
        </texts>
        """;

    /// <summary>
    /// _blank is only in this asset and has an empty value, which lets tests tell an empty
    /// translation from a missing id.
    /// </summary>
    public const string GermanXml = """
        <texts>
          <common>
            <text id="_ok" value="OK" />
            <text id="_settings" value="Einstellungen" />
            <text id="_cancel" value="Abbrechen" />
            <text id="_blank" value="" />
          </common>
        </texts>
        """;

    public LanguageTestEngine(bool ownAssets = true)
    {
        Engine = Runtime.Start(new EngineOptions { DataFolder = Folder, Clock = Clock });
        // Supplies the getter and setter through which a Label's text is read and replaced.
        TextElements.Register<Label>(l => l.Text, (l, text) => l.Text = text);
        if (ownAssets)
        {
            LanguageController.LanguageAssets =
            [
                new LanguageAsset { language = "English", textAsset = EnglishXml },
                new LanguageAsset { language = "German", textAsset = GermanXml },
            ];
        }
    }

    public void Frame()
    {
        // The clock moves before the frame runs, so that the frame sees a sixtieth of a second
        // gone by.
        Clock.Advance(1.0 / 60);
        Engine.Frame();
    }

    /// <summary>Reopens the preferences from disk, as the next launch would.</summary>
    public static int? StoredLanguage(string folder)
    {
        var file = Path.Combine(folder, Preferences.FileName);
        // A missing file and a missing key both give null, meaning that no choice was stored.
        if (!File.Exists(file))
            return null;
        var values = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        return values.TryGetValue(LanguageController.LANGUAGE, out var token) ? (int)token : null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that is gone or still in use raises an IOException, which must not fail the
        // test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A stand-in for the UI's text element.</summary>
sealed class Label : Component
{
    public string Text = "";

    public static Label Make(string name, string text, Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<Label>(l => l.Text = text);
}

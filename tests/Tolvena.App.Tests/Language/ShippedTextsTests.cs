/*
 * Checks the texts built into the app against the AppLanguages enum and against each other, with
 * the English asset as the reference. The static fields load the assets once, and the theories
 * then take one language at a time. They compare ids and placeholders with English and look for
 * texts left untranslated, so adding a language or an id means updating the assets together.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Language;

public partial class ShippedTextsTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two assets for one language fail the tests of this
    /// class.
    /// </summary>
    static readonly Dictionary<string, LanguageAsset> assets = LanguageAsset.BuiltIn.ToDictionary(a => a.language);

    /// <summary>
    /// Must stay below assets, because static fields are initialised in the order they are written.
    /// </summary>
    static readonly Dictionary<string, string> english = LanguageAssetReader.Read(assets["English"].textAsset);

    static readonly string[] languageNames = [.. Enum.GetValues<AppLanguages>().Where(l => l != AppLanguages.NotSelected).Select(l => l.ToString())];

    public static TheoryData<string> Languages => new(languageNames);

    [Fact]
    public void Every_language_ships_one_asset_and_nothing_else_does()
    {
        Assert.Equal(languageNames.Order(), assets.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_asset_translates_every_id_once_with_the_same_placeholders(string language)
    {
        var xml = assets[language].textAsset;
        var table = LanguageAssetReader.Read(xml);

        // Every entry counts: an id written twice would silently lose its second text.
        var entries = XDocument.Parse(xml).Root!.Elements().SelectMany(g => g.Elements()).ToList();
        // The counts also differ when an entry has fewer than two attributes, since the reader
        // skips those.
        Assert.Equal(entries.Count, table.Count);

        // Compares both ways: a missing id fails, and so does one that English lacks.
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (id, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language} {id} is empty");
            Assert.True(Placeholders(english[id]) == Placeholders(text), $"{language} {id}: \"{text}\" has other placeholders than \"{english[id]}\"");
            Assert.StartsWith("_", id);
        }
    }

    /// <summary>A text written in another script that still reads as Latin words was left in English.</summary>
    [Theory]
    [InlineData("Armenian", 0x0530, 0x058F)]
    [InlineData("Georgian", 0x10A0, 0x10FF)]
    [InlineData("Russian", 0x0400, 0x04FF)]
    [InlineData("Chinese", 0x4E00, 0x9FFF)]
    [InlineData("Korean", 0xAC00, 0xD7AF)]
    public void Languages_of_other_scripts_are_written_in_them_but_for_names(string language, int first, int last)
    {
        // These texts may stay in Latin letters in each language.
        string[] names = ["GIF", "Tolvena Studio"];
        var table = LanguageAssetReader.Read(assets[language].textAsset);
        // An entry is reported when it is no listed name, still has a run of three Latin letters
        // once placeholders are removed, and has no character of the expected script. "{0} OK"
        // passes, because OK is too short; a text that mixes both scripts passes too.
        var english = table.Where(entry => !names.Contains(entry.Value)
            && LatinWord().IsMatch(PlaceholderPattern().Replace(entry.Value, ""))
            && !entry.Value.Any(c => c >= first && c <= last)).Select(entry => $"{entry.Key} \"{entry.Value}\"");
        Assert.Empty(english);
    }

    [Theory]
    [InlineData("_menu"), InlineData("_settings"), InlineData("_about"), InlineData("_contact_us"), InlineData("_something_wrong"), InlineData("_no_camera_access")]
    public void The_ids_the_app_asks_for_are_there(string id)
    {
        Assert.True(english.ContainsKey(id));
    }

    /// <summary>
    /// Sorting lets a translation reorder its placeholders: "&lt;b&gt;{1}&lt;/b&gt; {0}" gives
    /// "&lt;/b&gt;,&lt;b&gt;,{0},{1}" in whatever order they appear. A dropped or doubled one
    /// changes the result.
    /// </summary>
    static string Placeholders(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+\}|<[^>]+>")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex("[A-Za-z]{3,}")]
    private static partial Regex LatinWord();
}

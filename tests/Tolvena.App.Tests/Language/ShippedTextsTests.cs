using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Language;

public partial class ShippedTextsTests
{
    static readonly Dictionary<string, LanguageAsset> assets = LanguageAsset.BuiltIn.ToDictionary(a => a.language);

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
        Assert.Equal(entries.Count, table.Count);

        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (id, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language} {id} is empty");
            Assert.True(Placeholders(english[id]) == Placeholders(text), $"{language} {id}: \"{text}\" has other placeholders than \"{english[id]}\"");
            Assert.StartsWith("_", id);
        }
    }

    [Theory]
    [InlineData("_menu"), InlineData("_settings"), InlineData("_about"), InlineData("_contact_us"), InlineData("_something_wrong"), InlineData("_no_camera_access")]
    public void The_ids_the_app_asks_for_are_there(string id)
    {
        Assert.True(english.ContainsKey(id));
    }

    static string Placeholders(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+\}|<[^>]+>")]
    private static partial Regex PlaceholderPattern();
}

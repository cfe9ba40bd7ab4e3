/*
 * Pins down how LanguageAssetReader turns XML text into a table of ids and texts. One test
 * compares the whole table read from a document made of special cases, and the other passes
 * documents that must end in an XmlException. Both call Read on plain strings, so neither needs a
 * running engine.
 */
using System.Xml;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Language;

public class LanguageAssetReaderTests
{
    [Fact]
    public void Reads_entries_two_levels_down_by_attribute_order_and_keeps_the_first_of_an_id()
    {
        // Root and group attributes are no entries. In an entry the first attribute is the id and
        // the second the text, whatever they are called. The later _first loses, <d> and <e> have
        // too few attributes, and _deeper sits one level too low.
        const string xml = """
            <?xml version="1.0" encoding="utf-8"?>
            <root id="_root" text="not an entry">
              <group id="_group" text="not an entry either">
                <a key="_first" value="one" />
                <b value="_swapped" key="by order, not by name" />
                <c key="_first" value="second definition" />
                <d only="_lonely" />
                <e />
                <f key="_nested" value="outer"><g key="_deeper" value="too deep" /></f>
              </group>
              <!-- a comment -->
              <other><x k="_marks" v="&lt;b&gt; &amp; {0}" /></other>
            </root>
            """;

        var table = LanguageAssetReader.Read(xml);

        Assert.Equal(new Dictionary<string, string>
        {
            ["_first"] = "one",
            ["_swapped"] = "by order, not by name",
            ["_nested"] = "outer",
            ["_marks"] = "<b> & {0}",
        }, table);
    }

    /// <summary>
    /// The first three documents carry a DOCTYPE; the last one never closes its root element.
    /// </summary>
    [Theory]
    [InlineData("""<!DOCTYPE t [<!ENTITY x SYSTEM "file:///etc/hostname">]><t><g><e id="_x" v="&x;" /></g></t>""")]
    [InlineData("""<!DOCTYPE t [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]><t><g><e id="_x" v="&b;" /></g></t>""")]
    [InlineData("""<!DOCTYPE t SYSTEM "http://127.0.0.1:9/t.dtd"><t><g><e id="_x" v="y" /></g></t>""")]
    [InlineData("""<t><g><e id="_x" v="unclosed" /></g>""")]
    public void Refuses_document_types_and_broken_xml(string xml)
    {
        Assert.Throws<XmlException>(() => LanguageAssetReader.Read(xml));
    }
}

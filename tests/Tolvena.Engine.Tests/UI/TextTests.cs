/*
 * Checks how Text wraps, shrinks to fit, picks typefaces and reads its markup. Label puts a text
 * on a new canvas, and the tests read the measured properties straight away, without running a
 * frame, so a changed property must show in the next read. Limits are mostly given as ranges,
 * because exact widths depend on the typeface.
 */
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class TextTests
{
    const string German = "Die Erfahrung ist nicht mehr verfügbar. Bitte wenden Sie sich an den Eigentümer dieser Erfahrung.";

    /// <summary>
    /// Each call makes its own canvas, so two labels in one test don't affect each other's size.
    /// The callback runs after Value and FontSize are set and can therefore replace them.
    /// </summary>
    static Text Label(UiFixture ui, string value, Vector2 size, Action<Text>? set = null)
    {
        var canvas = ui.Canvas();
        var o = UiFixture.Rect("Label", canvas, Vector2.Zero, size);
        return o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = 40;
            set?.Invoke(t);
        });
    }

    [Fact]
    public void A_long_translation_wraps_inside_its_width()
    {
        using var ui = new UiFixture();
        var text = Label(ui, German, new Vector2(400, 1000));
        Assert.True(text.LineCount >= 4, $"{text.LineCount} lines");
        Assert.True(text.TextWidth <= 400, $"{text.TextWidth} wide");
        // Wrapping only splits the text into lines for drawing and must not put breaks into the
        // string itself.
        Assert.Equal(German, text.PlainText);

        // The same string in the same box, now free to overflow: one line that runs far past the
        // 400 units.
        var unwrapped = Label(ui, German, new Vector2(400, 1000), t => t.HorizontalOverflow = HorizontalWrapMode.Overflow);
        Assert.Equal(1, unwrapped.LineCount);
        Assert.True(unwrapped.TextWidth > 1000);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_string_until_it_fits_its_box()
    {
        using var ui = new UiFixture();
        var text = Label(ui, German, new Vector2(400, 120), t =>
        {
            t.BestFit = true;
            t.MinSize = 10;
            t.MaxSize = 40;
        });
        // The upper limit of 39 lies just under MaxSize, so the test fails if no shrinking took
        // place.
        Assert.InRange(text.DrawnFontSize, 10, 39);
        Assert.True(text.TextHeight <= 120, $"{text.TextHeight} high");
        Assert.True(text.TextWidth <= 400);

        var roomy = Label(ui, "OK", new Vector2(400, 120), t => t.BestFit = true);
        // Two letters have room to spare, so best fit must leave them at 40.
        Assert.Equal(40, roomy.DrawnFontSize);

        // A wider box lets it grow again.
        var shrunk = text.DrawnFontSize;
        ((RectTransform)text.Transform).SizeDelta = new Vector2(1000, 120);
        // The new box is only a property change, and reading the size must fit the text again, not
        // return the earlier result.
        Assert.True(text.DrawnFontSize > shrunk);
    }

    [Theory]
    [InlineData("Datenschutzerklärung")]
    [InlineData("Պատմություն")]
    public void Best_fit_shrinks_a_word_too_long_for_its_line_rather_than_cut_it(string word)
    {
        using var ui = new UiFixture();
        // Two lines' height: a cut word would fit, at a larger size, in two pieces.
        var text = Label(ui, word, new Vector2(200, 110), t =>
        {
            t.BestFit = true;
            t.MinSize = 10;
            t.MaxSize = 40;
        });
        // One line alone would not prove much, so the width and the drawn size are checked too:
        // the word is whole, inside 200 units, and smaller than 40.
        Assert.Equal(1, text.LineCount);
        Assert.False(text.CutsAWord);
        Assert.True(text.TextWidth <= 200, $"{text.TextWidth} wide");
        Assert.InRange(text.DrawnFontSize, 10, 39);

        // Where no size keeps it whole, it is still cut rather than drawn past its box.
        var narrow = Label(ui, word, new Vector2(40, 400), t =>
        {
            t.BestFit = true;
            t.MinSize = 20;
            t.MaxSize = 40;
        });
        // At the smallest allowed size of 20 the word is still wider than 40 units, so it has to
        // be split over several lines.
        Assert.True(narrow.LineCount > 1 && narrow.CutsAWord);
        Assert.True(narrow.TextWidth <= 40, $"{narrow.TextWidth} wide");
    }

    [Theory]
    [InlineData("Բարեւ Ձեզ", 0, "Noto Sans Armenian")]
    [InlineData("გამარჯობა", 0, "Noto Sans Georgian")]
    [InlineData("你好世界", 1, "Noto Sans CJK SC")]
    [InlineData("안녕하세요", 2, "Noto Sans CJK KR")]
    [InlineData("Hi 😀", 3, "Noto Color Emoji")]
    [InlineData("Привет", 0, "Noto Sans")]
    public void Every_script_finds_a_typeface_with_real_glyphs(string value, int index, string family)
    {
        using var ui = new UiFixture();
        var text = Label(ui, value, new Vector2(600, 100));
        // The index picks a character that needs the expected typeface: in "Hi 😀" the emoji comes
        // at 3, after two letters and a space.
        var (glyph, typeface) = text.Layout.GlyphAt(index);
        Assert.NotNull(typeface);
        // Glyph 0 is the one a font draws for a missing character, so a typeface alone is not
        // enough.
        Assert.NotEqual(0, glyph);
        Assert.Equal(family, typeface!.FamilyName);
    }

    [Fact]
    public void Bold_and_size_tags_make_their_own_runs_and_unknown_tags_stay_as_text()
    {
        using var ui = new UiFixture();
        var text = Label(ui, "a <b>bold</b> <size=80>big</size> <color=#FF0000>red</color> <x>", new Vector2(1000, 200));
        Assert.Equal("a bold big red <x>", text.PlainText);
        var runs = text.Layout.Runs;
        // Runs count positions in PlainText, with the tags taken out: "bold" starts at 2 there,
        // though at 5 in the marked-up value.
        Assert.Contains(runs, r => r.Bold && text.PlainText.Substring(r.Start, r.Length) == "bold");
        Assert.Contains(runs, r => r.Size == 80 && text.PlainText.Substring(r.Start, r.Length) == "big");
        Assert.Contains(runs, r => r.Color == Color.Red);
        // The first run starts at 0 with the plain "a", so bold must not spread back over it.
        Assert.DoesNotContain(runs, r => r.Bold && r.Start == 0);

        // The bigger run makes its line taller than a plain one.
        var plain = Label(ui, "a bold big red", new Vector2(1000, 200));
        // The tag asks for 80 against the label's 40, which would about double the line; 1.5
        // leaves room for differences in line spacing.
        Assert.True(text.TextHeight > plain.TextHeight * 1.5f);

        text.RichText = false;
        // With markup off, the same value is shown as written, tags included.
        Assert.StartsWith("a <b>", text.PlainText);
    }
}

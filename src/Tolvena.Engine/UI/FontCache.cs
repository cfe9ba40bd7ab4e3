using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tolvena.Engine.UI;

/// <summary>
/// Typefaces by family and style, fallbacks by character and a shaper per typeface, made once for the running engine.
/// A host that draws text of its own beside the interface finds its fonts here, as the interface's text does.
/// </summary>
public sealed class FontCache
{
    static readonly PerRun<FontCache> current = new(() => new FontCache());

    public static FontCache Current => current.Value;

    readonly Dictionary<(string, int), SKTypeface> families = [];
    readonly Dictionary<(string, int, int), SKTypeface?> fallbacks = [];
    readonly Dictionary<SKTypeface, SKShaper> shapers = new(ReferenceEqualityComparer.Instance);

    static SKFontStyle Style(bool bold, bool italic) =>
        new(bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal, SKFontStyleWidth.Normal, italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);

    public SKTypeface Typeface(string family, bool bold, bool italic)
    {
        var key = (family, (bold ? 1 : 0) | (italic ? 2 : 0));
        if (!families.TryGetValue(key, out var typeface))
        {
            typeface = SKFontManager.Default.MatchFamily(family, Style(bold, italic)) ?? SKTypeface.Default;
            families[key] = typeface;
        }
        return typeface;
    }

    /// <summary>A typeface that has <paramref name="codepoint"/>, or null when no installed font has it.</summary>
    public SKTypeface? Fallback(string family, bool bold, bool italic, int codepoint)
    {
        var key = (family, (bold ? 1 : 0) | (italic ? 2 : 0), codepoint);
        if (!fallbacks.TryGetValue(key, out var typeface))
        {
            typeface = IsEmoji(codepoint) ? Having("Noto Color Emoji", codepoint, bold, italic)
                : Script(codepoint) is { } script ? Having(family + " " + script, codepoint, bold, italic) : null;
            typeface ??= SKFontManager.Default.MatchCharacter(family, Style(bold, italic), null, codepoint);
            fallbacks[key] = typeface;
        }
        return typeface;
    }

    /// <summary>Pictographs want the colour emoji font, which general matching may pass over for a plain one.</summary>
    static bool IsEmoji(int cp) => cp is >= 0x1F000 and <= 0x1FAFF or >= 0x2600 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF or 0x200D or >= 0xFE00 and <= 0xFE0F;

    /// <summary>The script part of the family name that the family's own fonts use for a character, when it has one.</summary>
    static string? Script(int cp) => cp switch
    {
        >= 0x0530 and <= 0x058F or >= 0xFB13 and <= 0xFB17 => "Armenian",
        >= 0x10A0 and <= 0x10FF or >= 0x1C90 and <= 0x1CBF or >= 0x2D00 and <= 0x2D2F => "Georgian",
        >= 0x0590 and <= 0x05FF => "Hebrew",
        >= 0x0600 and <= 0x06FF => "Arabic",
        >= 0x0900 and <= 0x097F => "Devanagari",
        >= 0x0E00 and <= 0x0E7F => "Thai",
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7AF => "CJK KR",
        >= 0x3040 and <= 0x30FF => "CJK JP",
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF => "CJK SC",
        _ => null,
    };

    SKTypeface? Having(string family, int codepoint, bool bold, bool italic)
    {
        var typeface = Typeface(family, bold, italic);
        if (typeface.FamilyName != family)
            return null;
        using var font = new SKFont(typeface);
        return font.ContainsGlyph(codepoint) ? typeface : null;
    }

    internal SKShaper Shaper(SKTypeface typeface)
    {
        if (!shapers.TryGetValue(typeface, out var shaper))
        {
            shaper = new SKShaper(typeface);
            shapers[typeface] = shaper;
        }
        return shaper;
    }
}

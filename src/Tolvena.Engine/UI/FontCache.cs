using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tolvena.Engine.UI;

/// <summary>Typefaces by family and style, fallbacks by character and a shaper per typeface, made once.</summary>
sealed class FontCache
{
    static readonly PerRun<FontCache> current = new(() => new FontCache());

    public static FontCache Current => current.Value;

    readonly Dictionary<(string, int), SKTypeface> families = [];
    readonly Dictionary<(string, int, int), SKTypeface?> fallbacks = [];
    readonly Dictionary<SKTypeface, SKShaper> shapers = new(ReferenceEqualityComparer.Instance);

    public static SKFontStyle Style(bool bold, bool italic) =>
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
            typeface = SKFontManager.Default.MatchCharacter(family, Style(bold, italic), null, codepoint);
            fallbacks[key] = typeface;
        }
        return typeface;
    }

    public SKShaper Shaper(SKTypeface typeface)
    {
        if (!shapers.TryGetValue(typeface, out var shaper))
        {
            shaper = new SKShaper(typeface);
            shapers[typeface] = shaper;
        }
        return shaper;
    }
}

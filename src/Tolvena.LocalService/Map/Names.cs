/*
 * Turns a number, which the tile renderer takes from a hash of a lattice cell, into a town,
 * district or street name by letting its bits choose the parts, so equal numbers give equal names.
 */
namespace Tolvena.LocalService.Map;

/// <summary>Made-up place and street names, built from syllables by a number.</summary>
internal static class Names
{
    static readonly string[] Starts = ["Ar", "Bel", "Cor", "Dal", "El", "Fen", "Gar", "Hol", "Is", "Kel", "Lor", "Mar", "Nor", "Or", "Pel", "Ros", "Sar", "Tal", "Ul", "Var", "Wen", "Zel"];
    static readonly string[] Middles = ["a", "e", "i", "o", "an", "en", "ar", "il", "or", "u"];
    static readonly string[] Ends = ["ba", "dor", "ford", "gate", "holm", "ka", "lin", "mere", "na", "ton", "vik", "wick", "rin", "sa"];
    static readonly string[] Ways = ["Street", "Road", "Lane", "Avenue", "Way", "Row", "Walk"];
    static readonly string[] Quarters = ["Old Town", "Riverside", "Hillside", "Market", "Garden", "Harbour", "North End", "Mill", "Castle", "Station"];

    /// <summary>
    /// The number is unsigned, so the shift brings in zeros and the remainder is a valid index for
    /// a non-empty list.
    /// </summary>
    static string Pick(string[] list, ulong number, int shift) => list[(int)((number >> shift) % (ulong)list.Length)];

    /// <summary>
    /// Bits from 40 up decide whether a middle syllable comes in: the number 1 gives "Bel", "a" and
    /// "ba", so "Belaba".
    /// </summary>
    public static string Town(ulong number) =>
        Pick(Starts, number, 0) + ((number >> 40) % 3 == 0 ? Pick(Middles, number, 10) : "") + Pick(Ends, number, 20);

    public static string District(ulong number) => (number >> 50) % 2 == 0 ? Pick(Quarters, number, 5) : Town(number);

    public static string Street(ulong number) => Town(number) + " " + Pick(Ways, number, 30);
}

using System.Globalization;

namespace Tolvena.Kit;

/// <summary>
/// Reads an enumeration from text, as content selects operations and as stored enumeration fields are given:
/// a member name without regard to case, or a decimal number (kept even when no member has it). Anything
/// else, an empty text and no text give the member with value 0.
/// </summary>
public static class EnumText
{
    public static T Parse<T>(string? text) where T : struct, Enum => (T)Parse(typeof(T), text);

    public static object Parse(Type enumType, string? text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            var trimmed = text.Trim();
            if (int.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                return Enum.ToObject(enumType, number);
            foreach (var name in Enum.GetNames(enumType))
            {
                if (string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase))
                    return Enum.Parse(enumType, name);
            }
        }
        return Enum.ToObject(enumType, 0);
    }

    /// <summary>An enumeration from any integer, unchecked, as selection by index stores it.</summary>
    public static T FromIndex<T>(int index) where T : struct, Enum => (T)Enum.ToObject(typeof(T), index);
}

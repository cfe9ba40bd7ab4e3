using System.Globalization;

namespace Tolvena.Kit;

/// <summary>Numbers and truth values as the kit writes them: the current culture's general format.</summary>
public static class KitText
{
    public static string Of(float value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(bool value) => value ? "True" : "False";

    /// <summary>x, y and z joined by "," without blanks.</summary>
    public static string Of(Vector3 value) => $"{Of(value.X)},{Of(value.Y)},{Of(value.Z)}";
}

using System.Globalization;
using Newtonsoft.Json;

namespace Tolvena.App.Core;

/// <summary>
/// Numbers as the backend reads them: decimal digits with a "." point and never an exponent, whatever the device's
/// culture. The shortest round-trip text would write a coordinate near the equator as "1E-05", which is refused.
/// </summary>
public static class PlainNumbers
{
    // Beyond this a decimal cannot hold the value; such a number has no fraction worth writing.
    const double DecimalLimit = 7.9e28;

    // Every fraction digit a decimal can hold, without the trailing zeros that a conversion from float leaves.
    const string Digits = "0.############################";

    public static string Of(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only a finite number can be sent");
        return Math.Abs(value) < DecimalLimit
            ? ((decimal)value).ToString(Digits, CultureInfo.InvariantCulture)
            : value.ToString("F0", CultureInfo.InvariantCulture);
    }

    public static string Of(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only a finite number can be sent");
        return Math.Abs(value) < DecimalLimit
            ? ((decimal)value).ToString(Digits, CultureInfo.InvariantCulture)
            : value.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes float and double members of a request body in the same plain form.</summary>
    public sealed class Converter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(float) || objectType == typeof(double);

        public override bool CanRead => false;

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            writer.WriteRawValue(value switch
            {
                float f => Of(f),
                double d => Of(d),
                _ => throw new JsonSerializationException("Not a number: " + value),
            });
    }
}

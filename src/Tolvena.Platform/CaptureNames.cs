using System.Globalization;

namespace Tolvena.Platform;

/// <summary>Where captures go in the gallery and what they are called.</summary>
public static class CaptureNames
{
    public const string Album = "TOLVENA";
    public const string Photo = "TOLVENA_Photo_";
    public const string Gif = "TOLVENA_Gif_";
    public const string Video = "TOLVENA_Video_";

    /// <summary>The local date and time down to ten-thousandths of a second, as "yyyyMMddHHmmssffff".</summary>
    public static string Stamp(DateTime local) => local.ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture);
}

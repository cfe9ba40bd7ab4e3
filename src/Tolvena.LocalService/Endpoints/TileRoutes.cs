using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Map;

namespace Tolvena.LocalService;

/// <summary>
/// The map's tiles, drawn on first request and kept in <c>service/tiles/</c>, and the attribution the map shows
/// beside them.
/// </summary>
internal sealed class TileRoutes : IRouteGroup
{
    public const string Attribution = "Map drawn by the local service · imagined places";

    // Raised when the drawing changes, so that no cache keeps an old tile.
    const int Style = 1;

    public void Map(ServiceRoutes routes)
    {
        var folder = Path.Combine(routes.Service.ServiceFolder, "tiles", Style.ToString(CultureInfo.InvariantCulture));

        routes.Root.MapGet("tiles/{z}/{x}/{file}", async (string z, string x, string file, HttpContext http) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal) || Number(z) is not { } zoom || zoom > WebMercator.MaxZoom
                || Number(x) is not { } column || Number(file[..^4]) is not { } row || !TileRenderer.IsValid((int)zoom, column, row))
                return Answers.NotFound();
            var path = Path.Combine(folder, zoom.ToString(CultureInfo.InvariantCulture), column.ToString(CultureInfo.InvariantCulture),
                row.ToString(CultureInfo.InvariantCulture) + ".png");
            byte[] png;
            if (File.Exists(path))
                png = await File.ReadAllBytesAsync(path, http.RequestAborted);
            else
            {
                png = TileRenderer.Render((int)zoom, column, row);
                AtomicFile.Write(path, png);
            }
            http.Response.Headers.CacheControl = "public, max-age=604800";
            return Results.Bytes(png, "image/png");
        });

        routes.Root.MapGet("tiles/attribution", () => Results.Text(Attribution, "text/plain; charset=utf-8"));
    }

    // Plain decimal digits only: no sign, no blanks, no leading zeros, within 32 bits.
    static long? Number(string text) =>
        text.Length is > 0 and <= 7 && text.All(char.IsAsciiDigit) && (text.Length == 1 || text[0] != '0')
            ? long.Parse(text, CultureInfo.InvariantCulture)
            : null;
}

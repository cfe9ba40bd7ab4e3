using System.Text.Json;

namespace Tolvena.Desktop.Markers;

/// <summary>Reads the service's list of known pictures and fetches each; a picture that cannot be read is left out with a line in the log.</summary>
internal static class MarkerTargets
{
    /// <summary>The largest picture file taken, in bytes.</summary>
    public const int MaxPictureBytes = 16 * 1024 * 1024;

    sealed record Target(string? Id, string? Name, string? Image, float? Width);

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static async Task<IReadOnlyList<MarkerPicture>> Fetch(HttpClient http, Uri list)
    {
        using var answer = await http.GetAsync(list);
        answer.EnsureSuccessStatusCode();
        var targets = JsonSerializer.Deserialize<Target[]>(await answer.Content.ReadAsStringAsync(), Options)
            ?? throw new InvalidDataException("the list of known pictures is empty");
        var pictures = new List<MarkerPicture>();
        foreach (var target in targets)
        {
            if (target is not { Id: { Length: > 0 } id, Image: { Length: > 0 } image } || !Uri.TryCreate(list, image, out var address)
                || address.Scheme is not ("http" or "https"))
            {
                Engine.Log.Warning("Marker tracking: a known picture without an id or an address is left out");
                continue;
            }
            try
            {
                var bytes = await ReadWithRetries(http, address);
                var picture = MarkerPicture.FromBytes(id, target.Name ?? id, target.Width is > 0 ? target.Width.Value : 0.2f, bytes);
                if (picture is null)
                    Engine.Log.Warning($"Marker tracking: the picture of {id} has too little texture to be found, left out");
                else
                    pictures.Add(picture);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException)
            {
                Engine.Log.Warning($"Marker tracking: the picture of {id} could not be fetched ({e.Message}), left out");
            }
        }
        return pictures;
    }

    /// <summary>Tries a picture this many times: one that is left out cannot be found until the app starts again.</summary>
    const int PictureTries = 3;

    static async Task<byte[]> ReadWithRetries(HttpClient http, Uri address)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await ReadLimited(http, address);
            }
            catch (Exception e) when ((e is HttpRequestException or TaskCanceledException or IOException) && attempt < PictureTries)
            {
                await Task.Delay(TimeSpan.FromSeconds(attempt));
            }
        }
    }

    static async Task<byte[]> ReadLimited(HttpClient http, Uri address)
    {
        using var answer = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
        answer.EnsureSuccessStatusCode();
        await using var stream = await answer.Content.ReadAsStreamAsync();
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            if (memory.Length + read > MaxPictureBytes)
                throw new InvalidDataException("the picture is larger than a known picture may be");
            memory.Write(buffer, 0, read);
        }
        // An empty answer is a transfer that went wrong, asked for again like one that broke off.
        if (memory.Length == 0)
            throw new IOException("the picture came empty");
        return memory.ToArray();
    }
}

/*
 * Gathers the undamaged inputs that InputFaultFigures mutates. FetchAsync runs a local backend on
 * the given folder, asks it for each listed experience, keeps the description's text and downloads
 * the files that the text names, sorting them by extension. Backend and HTTP client are disposed
 * when it returns, so what remains is the bytes held in the lists.
 */
using System.Text.RegularExpressions;
using Tolvena.LocalService;

namespace Tolvena.Bench.Faults;

/// <summary>
/// Sound files of each kind that the app reads, as the local service's demo catalogue serves them: experience
/// descriptions as the app receives them, and the models, sketches, GIFs and content packages they name.
/// </summary>
public sealed partial class DemoSamples
{
    /// <summary>Experiences whose files together hold every kind.</summary>
    static readonly string[] Experiences = ["welcome-sign", "rocket-launch", "avatar-kai", "lantern-tree", "block-lighthouse", "sunny-loop", "ball-toss", "planet-quiz", "cinema-kiosk", "robin-on-the-tin", "saturn-over-the-cairn"];

    public List<string> Descriptions { get; } = [];

    public List<byte[]> Models { get; } = [];

    public List<byte[]> Sketches { get; } = [];

    public List<byte[]> Gifs { get; } = [];

    public List<byte[]> Packages { get; } = [];

    /// <summary>The object screen's target databases: zips of an XML file and the engine's data.</summary>
    public List<byte[]> Archives { get; } = [];

    public static async Task<DemoSamples> FetchAsync(string folder)
    {
        var samples = new DemoSamples();
        await using var backend = await LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = "1.0.0" });
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
        var seen = new HashSet<string>();
        foreach (var id in Experiences)
        {
            var answer = await http.GetAsync($"{backend.BaseUrl}api/v1.2/app/experiences/{id}");
            // An experience the backend does not serve is passed over; a kind can thus end up with
            // no samples, which Fuzz reports as 0 inputs.
            if (!answer.IsSuccessStatusCode)
                continue;
            var description = await answer.Content.ReadAsStringAsync();
            samples.Descriptions.Add(description);
            // Decided once per description: when it holds, each new .glb the description names
            // goes to Sketches rather than Models.
            var sketch = description.Contains("\"importer\":1", StringComparison.OrdinalIgnoreCase) || description.Contains("sketch.glb", StringComparison.Ordinal);
            foreach (Match file in FilePattern().Matches(description))
            {
                // The match is raw JSON text, so escapes are undone before it serves as a path:
                // "a\/b.glb" becomes a/b.glb.
                var path = Regex.Unescape(file.Groups[1].Value);
                // The set spans all experiences, so a shared file is downloaded once and sorted by
                // the first description that names it.
                if (!seen.Add(path))
                    continue;
                var url = path.StartsWith("http", StringComparison.Ordinal) ? path : backend.BaseUrl + "cdn/" + path;
                var bytes = await http.GetByteArrayAsync(url);
                switch (Path.GetExtension(url))
                {
                    case ".glb" when sketch:
                        samples.Sketches.Add(bytes);
                        break;
                    case ".glb":
                        samples.Models.Add(bytes);
                        break;
                    case ".gif":
                        samples.Gifs.Add(bytes);
                        break;
                    // Must stand before the plain .zip case, which would otherwise take the target
                    // databases as packages.
                    case ".zip" when url.EndsWith("/targets.zip", StringComparison.Ordinal):
                        samples.Archives.Add(bytes);
                        break;
                    case ".zip":
                        samples.Packages.Add(bytes);
                        break;
                }
            }
        }
        return samples;
    }

    [GeneratedRegex("\"([^\"]+\\.(?:glb|gif|zip))\"")]
    private static partial Regex FilePattern();
}

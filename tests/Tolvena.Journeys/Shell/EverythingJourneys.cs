using System.Net.Http;
using System.Text.Json;
using SkiaSharp;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Objects;
using Tolvena.Journeys.AR;
using Tolvena.Platform;

namespace Tolvena.Journeys.Shell;

/// <summary>
/// One phone walks through the whole app: every experience the local service's catalogue lists, each to the first
/// frame that shows it, and every screen the app registers. Any error in the log on the way fails it.
/// </summary>
public class EverythingJourneys
{
    static Phone Launch()
    {
        var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "all" });
        return phone.OnScreen(TolvenaScenes.Home);
    }

    /// <summary>The ids of the catalogue's experiences, as the service lists them to anyone.</summary>
    static List<string> CatalogueIds(Phone phone)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var address = TolvenaBackend.MEDIAS_URL.TrimEnd('/') + "?per_page=1000";
        using var answer = JsonDocument.Parse(http.GetStringAsync(address).GetAwaiter().GetResult());
        return [.. answer.RootElement.GetProperty("data").GetProperty("data").EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];
    }

    /// <summary>True when the picture is more than one flat colour: something was drawn.</summary>
    static bool Drawn(SKBitmap shot)
    {
        var first = shot.GetPixel(0, 0);
        for (var y = 0; y < shot.Height; y += 7)
        {
            for (var x = 0; x < shot.Width; x += 7)
            {
                if (shot.GetPixel(x, y) != first)
                    return true;
            }
        }
        return false;
    }

    static void ShowFirstFrame(Phone phone, string id)
    {
        switch (SceneLoader.CurrentLoadedScene)
        {
            case TolvenaScenes.ARScene:
                // Videos and kiosks are encoded on their first download, so the first build may wait a while.
                WorldTrackingJourneys.PlaceOnTheFloor(phone, id, 120);
                Assert.Equal(id, WorldTrackingJourneys.Built()!.SceneData.Experience.Id);
                break;
            case TolvenaScenes.FaceTracking:
                phone.Until(() => FaceTrackingJourneys.Target().SceneObject.ActiveSelf, $"{id} to be built", 60);
                FaceTrackingJourneys.Aim(phone, (RoomGeometry.Heads[0] + RoomGeometry.Heads[1]) / 2);
                phone.Until(() => FaceTrackingJourneys.Hat(0) is { } h && FaceTrackingJourneys.Drawn(h) is not null, $"{id} on a face", 30);
                break;
            case TolvenaScenes.ObjectsTracking:
                ObjectTrackingJourneys.Loaded(phone);
                var target = ObjectTrackingController.Instance!.ObserverEvents!.Observer!.TargetName;
                ObjectTrackingJourneys.LookAt(phone, RoomObjects.All.Single(o => o.Name == target));
                phone.Until(() => ObjectTrackingJourneys.Shown() is not null, $"{id} on its object", 90);
                break;
            default:
                throw new Xunit.Sdk.XunitException($"{id} opened {SceneLoader.CurrentLoadedScene}, which this journey cannot show");
        }
    }

    [Fact]
    public void Every_experience_of_the_catalogue_opens_to_its_first_shown_frame()
    {
        using var phone = Launch();
        var ids = CatalogueIds(phone);
        Assert.True(ids.Count >= 20, $"the catalogue lists only {ids.Count} experiences");
        Assert.Equal(ids.Count, ids.Distinct().Count());

        foreach (var id in ids)
        {
            // As a banner's or a link's command opens it: the description decides the screen.
            CommandsController.ProcessCommand("openmedia:" + id);
            phone.Until(() => SceneLoader.CurrentLoadedScene is not TolvenaScenes.Home, $"the screen of {id}");
            phone.Until(() => Runtime.Current.Scenes.Active.BuildIndex == (int)SceneLoader.CurrentLoadedScene, $"the screen of {id} to load").Frames(10);
            ShowFirstFrame(phone, id);
            Assert.True(Drawn(phone.Shot($"every-experience-{id}")), $"{id} drew nothing");

            phone.TapObject("Back").OnScreen(TolvenaScenes.Home);
            Assert.Empty(phone.UnexpectedErrors());
        }
    }

    [Fact]
    public void Every_screen_opens_and_draws_without_an_error()
    {
        using var phone = Launch();
        // The splash screen is where every start begins.
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);

        var screens = Enum.GetValues<TolvenaScenes>().Where(s => s is not TolvenaScenes.Empty).ToList();
        Assert.Equal(16, screens.Count);
        foreach (var screen in screens.Where(s => s is not TolvenaScenes.Splash and not TolvenaScenes.Home).Append(TolvenaScenes.Home))
        {
            SceneLoader.LoadScene(screen);
            phone.OnScreen(screen);
            Assert.True(Drawn(phone.Shot($"every-screen-{screen}")), $"{screen} drew nothing");
            Assert.Empty(phone.UnexpectedErrors());
        }
    }
}

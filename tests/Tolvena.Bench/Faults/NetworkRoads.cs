using System.Text.RegularExpressions;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine.UI;
using Tolvena.Journeys;
using Tolvena.Kit;

namespace Tolvena.Bench.Faults;

/// <summary>
/// The roads a new user walks from Home, one for each part of the app, so that every kind of request the app makes
/// is made on one of them. Each walk answers whether it reached its end; what it meets on the way (a message it is
/// meant to see, such as "a new code has been sent") it answers as a user would.
/// </summary>
static class NetworkRoads
{
    public sealed record Road(string Name, Func<Phone, NetworkWatcher, bool> Walk, Dictionary<string, string>? Settings = null);

    const string Secret = "a long secret 7";

    public static readonly Road[] All =
    [
        new("account", Account, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera" }),
        new("mavik", Mavik, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera" }),
        new("map", Map, new() { [Tolvena.Platform.SettingKeys.Allow] = "location" }),
        new("scanner", Scanner, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera" }),
        new("objects", Objects, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera" }),
        new("places", Places, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera,location" }),
        new("partner", Partner, new() { [Tolvena.Platform.SettingKeys.Allow] = "camera" }),
        new("guide", Guide, new() { [Tolvena.Platform.SettingKeys.Allow] = "microphone,camera,location" }),
    ];

    /// <summary>Notes where a road stopped, by the line of the step, for whoever reads the bench's notes.</summary>
    static bool Stopped([System.Runtime.CompilerServices.CallerMemberName] string road = "", [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        Console.Error.WriteLine($"bench: a walk stopped in {road} at line {line}, on {SceneLoader.CurrentLoadedScene}");
        return false;
    }

    static bool Loaded(TolvenaScenes screen) =>
        SceneLoader.CurrentLoadedScene == screen && Runtime.Current.Scenes.Active.BuildIndex == (int)screen;

    static bool Open(NetworkWatcher watcher, TolvenaScenes screen)
    {
        SceneLoader.LoadScene(screen);
        return watcher.Until(() => Loaded(screen), 60);
    }

    /// <summary>
    /// Taps the first button of a pop-up the road expects, once it shows. One that says <paramref name="expected"/>
    /// is the road's own step and tells the user of no failure; any other is answered the same way.
    /// </summary>
    static bool AnswerExpected(Phone phone, NetworkWatcher watcher, params string[] expected)
    {
        watcher.Expected = expected;
        try
        {
            if (!watcher.Until(() => SceneObject.FindObjects<PopUp>().Any(p => p.SceneObject.ActiveInHierarchy), 30))
                return Stopped();
            var popUp = SceneObject.FindObjects<PopUp>().Last(p => p.SceneObject.ActiveInHierarchy);
            return TapWhenDrawn(phone, watcher, popUp.PositiveButton!.SceneObject) && watcher.Until(() => !popUp.Exists(), 10);
        }
        finally
        {
            watcher.Expected = [];
        }
    }

    /// <summary>The last mail the service sent, subject and body: the service the bench starts is not the app's own, whose mail would show as a banner.</summary>
    public static volatile string LastMail = "";

    /// <summary>Taps a control once it is drawn.</summary>
    static bool TapWhenDrawn(Phone phone, NetworkWatcher watcher, SceneObject control)
    {
        if (!watcher.Until(() => control.Exists() && UiQuery.Find(control) is not null, 10))
            return false;
        phone.Tap(UiQuery.Find(control)!.Value.Center);
        return true;
    }

    static string? MailedCode(Phone phone, NetworkWatcher watcher, string? after)
    {
        string? code = null;
        watcher.Until(() => (code = Regex.Match(LastMail, @"\b\d{4,8}\b").Value) is { Length: > 0 } && code != after, 30);
        return code is { Length: > 0 } && code != after ? code : null;
    }

    /// <summary>A user page of the profile opens, lists what it has (or goes, when the list cannot be had), and is put away.</summary>
    static bool UserPage(NetworkWatcher watcher, Func<(SceneObject Page, SceneObject? Loader)> open)
    {
        var (page, loader) = open();
        if (!watcher.Until(() => !page.Exists() || loader is null || !loader.ActiveSelf, 60))
            return Stopped();
        watcher.Settle();
        if (page.Exists())
            page.SetActive(false);
        return true;
    }

    /// <summary>
    /// Sign-up, the mailed code (sent again once), the profile and its pages (own models, history, favourites,
    /// avatars, the studio's QR code), a favourite set in AR, sign-out, sign-in and a forgotten password reset.
    /// </summary>
    static bool Account(Phone phone, NetworkWatcher watcher)
    {
        var email = $"road-{Guid.NewGuid():N}"[..16] + "@example.org";
        if (!SignUp(phone, watcher, email, resend: true) || ProfileUIController.Instance is not { } ui)
            return Stopped();

        ui.ShowQRPopup();
        if (!watcher.Until(() => SceneObject.FindObjects<QRPopUp>().Any(q => q.ShownText.Length > 0), 30))
            return Stopped();
        foreach (var qr in SceneObject.FindObjects<QRPopUp>())
            qr.ConfirmButton!.OnClick.Invoke();
        if (!watcher.Until(() => !SceneObject.FindObjects<QRPopUp>().Any(), 10))
            return Stopped();
        if (!UserPage(watcher, () => UserModelsController.CreatePage() is var p ? (p.SceneObject, p.PageLoader) : default)
            || !UserPage(watcher, () => UserHistoryController.CreatePage() is var p ? (p.SceneObject, p.PageLoader) : default)
            || !UserPage(watcher, () => UserFavoritesController.CreatePage() is var p ? (p.SceneObject, p.PageLoader) : default)
            || !UserPage(watcher, () => UserAvatarsController.CreatePage() is var p ? (p.SceneObject, p.PageLoader) : default))
            return Stopped();

        // A favourite, from the tool bar over an experience.
        if (!NetworkFaultFigures.PlaceExperience(phone, watcher, NetworkFaultFigures.Experience))
            return Stopped();
        Button? Favourite() => SceneObject.FindObjects<ARContentTools>(includeInactive: true).Select(t => t.FavoriteToggle)
            .FirstOrDefault(b => b is not null && b.SceneObject.ActiveInHierarchy && UiQuery.Find(b.SceneObject) is not null);
        if (!watcher.Until(() => Favourite() is not null, 30))
            return Stopped();
        TapWhenDrawn(phone, watcher, Favourite()!.SceneObject);
        watcher.Settle();

        if (!Open(watcher, TolvenaScenes.Profile) || ProfileUIController.Instance is not { } again)
            return Stopped();
        again.SignOut();
        if (!watcher.Until(() => !ProfileController.IsAuthTokenExist(), 10))
            return Stopped();
        again.Show(again.SignInPage);
        var signIn = SceneObject.FindObjects<SignInController>(includeInactive: true).First();
        signIn.Email!.Text = email;
        signIn.Password!.Text = Secret;
        signIn.SignIn();
        if (!watcher.Until(() => ProfileController.IsAuthTokenExist() && ProfileController.UserProfile is not null, 30))
            return Stopped();
        again.SignOut();
        again.Show(again.ForgetPasswordPage);
        var reset = SceneObject.FindObjects<ForgetPasswordController>(includeInactive: true).First();
        var before = LastMail;
        reset.Email!.Text = email;
        reset.CheckEmailFormat();
        if (!watcher.Until(() => again.ResetPasswordPage!.ActiveSelf, 30) || MailedCode(phone, watcher, Regex.Match(before ?? "", @"\b\d{4,8}\b").Value) is not { } resetCode)
            return Stopped();
        var resetForm = reset;
        resetForm.Code!.Text = resetCode;
        resetForm.Password!.Text = Secret + "8";
        resetForm.ComfirmPassword!.Text = Secret + "8";
        resetForm.CheckCodeAndPasswords();
        return AnswerExpected(phone, watcher, AccountChecks.Texts.PasswordChanged);
    }

    /// <summary>A new account, made on the profile screen and verified by the mailed code (sent again once when asked).</summary>
    static bool SignUp(Phone phone, NetworkWatcher watcher, string email, bool resend)
    {
        if (!Open(watcher, TolvenaScenes.Profile) || ProfileUIController.Instance is not { } ui)
            return Stopped();
        ui.Show(ui.SignUpPage);
        var up = SceneObject.FindObjects<SignUpController>(includeInactive: true).First();
        up.Name!.Text = "Road Walker";
        up.Email!.Text = email;
        up.Password!.Text = Secret;
        var earlier = Regex.Match(LastMail, @"\b\d{4,8}\b").Value;
        up.SignUp();
        if (!watcher.Until(() => ui.ActivateAccount!.ActiveSelf, 30))
            return Stopped();
        if (MailedCode(phone, watcher, earlier) is not { } code)
            return Stopped();
        var activation = SceneObject.FindObjects<AccountActivationController>(includeInactive: true).First();
        if (resend)
        {
            activation.ResendCode();
            if (!AnswerExpected(phone, watcher, AccountChecks.Texts.NewCodeSent, AccountChecks.Texts.CodeSent))
                return Stopped();
            code = MailedCode(phone, watcher, code) ?? code;
        }
        activation.Code!.Text = code;
        activation.Activate();
        if (!watcher.Until(() => ui.ProfilePage!.ActiveSelf, 30))
            return Stopped();
        watcher.Settle();
        return true;
    }

    /// <summary>Mavik, for a new account: a sentence, the clay model, its textures, then saved as one's own.</summary>
    static bool Mavik(Phone phone, NetworkWatcher watcher)
    {
        if (!SignUp(phone, watcher, $"mavik-{Guid.NewGuid():N}"[..16] + "@example.org", resend: false))
            return Stopped();
        if (!Open(watcher, TolvenaScenes.Mavik) || MavikAIController.Instance is not { } mavik)
            return Stopped();
        watcher.Settle();
        bool Result() => !mavik.ProcessingPage!.ActiveSelf && mavik.ResultPage!.ActiveSelf && mavik.ShownModel.Exists();
        mavik.PromptField!.Text = "a green owl with orange wings";
        mavik.UpdateLimitText();
        mavik.Generate();
        if (!watcher.Until(Result, 120))
            return Stopped();
        mavik.ApplyTextures();
        if (!watcher.Until(() => mavik.ProcessingPage!.ActiveSelf, 10) || !watcher.Until(Result, 120))
            return Stopped();
        mavik.Save();
        return watcher.Until(() => mavik.ModelSavedPopUp!.ActiveSelf, 120);
    }

    /// <summary>The map: its tiles and the geopoints around the user, then the details of a geopoint in view.</summary>
    static bool Map(Phone phone, NetworkWatcher watcher)
    {
        if (!Open(watcher, TolvenaScenes.Map))
            return Stopped();
        if (!watcher.Until(() => MapController.Instance?.Map is not null && MapController.Instance.Markers is { Count: > 0 }, 60))
            return Stopped();
        watcher.Settle();
        if (MapController.Instance?.Map is not Tolvena.Desktop.Map.SlippyMap map || MapController.Instance.Markers is not { } markers
            || UiQuery.FindObject("MapView") is not { } drawn)
            return Stopped();
        // The head of the pin of the first geopoint well inside the view.
        foreach (var marker in markers)
        {
            if (marker?.Position?.GetLatLng() is not { } place)
                continue;
            var p = map.ToScreen(place);
            if (p.X < 100 || p.X > map.DrawnSize.Width - 200 || p.Y < 300 || p.Y > map.DrawnSize.Height - 200)
                continue;
            var k = drawn.Width / map.DrawnSize.Width;
            phone.Tap(new System.Numerics.Vector2(drawn.X + p.X * k, drawn.YMax - (p.Y - 58) * k));
            watcher.Settle();
            return MapController.Instance.Exists();
        }
        return MapController.Instance.Exists();
    }

    /// <summary>The scanner: the pictures it knows, then the experience of the poster with the mountains, walked up to.</summary>
    static bool Scanner(Phone phone, NetworkWatcher watcher)
    {
        if (!Open(watcher, TolvenaScenes.Scanner))
            return Stopped();
        if (!watcher.Until(() => Tolvena.Platform.Services.Get<Tolvena.Platform.IImageTracking>().IsInitialized, 60))
            return Stopped();
        // A user whose list of known pictures stalled waits it out before walking up to a poster, and wakes the
        // screen if it fell asleep meanwhile.
        watcher.Settle();
        Wake(phone, watcher);
        // Level, facing the wall with the posters: the phone starts looking down at the floor.
        if (levelled != phone)
        {
            levelled = phone;
            Drag(phone.Host.Mapper, new System.Numerics.Vector2(0, phone.Host.Mapper.ScreenSize.X * Tolvena.Desktop.Input.InputMapper.StartPitch / 180));
        }
        var poster = SceneObject.Find("Poster 1")!.GetComponent<Tolvena.Engine.Rendering.MeshRenderer>()!.Bounds.Center;
        Face(phone, poster);
        phone.Host.KeyChanged(Tolvena.Engine.Key.W, true, Tolvena.Engine.KeyModifiers.None);
        watcher.Holding = true;
        watcher.Until(() => System.Numerics.Vector3.Distance(Tolvena.Engine.Rendering.Camera.Main!.Transform.Position, poster) < 1.3f, 20);
        watcher.Holding = false;
        phone.Host.KeyChanged(Tolvena.Engine.Key.W, false, Tolvena.Engine.KeyModifiers.None);
        Wake(phone, watcher);
        Face(phone, poster);
        if (watcher.Until(() =>
        {
            // A screen that falls asleep while the experience is on its way is woken, as its user would.
            Wake(phone, watcher);
            return SceneObject.FindObjects<ARScene>().Any(a => a.ReadyToShow);
        }, 90))
            return true;
        var tracking = Tolvena.Platform.Services.Get<Tolvena.Platform.IImageTracking>();
        Console.Error.WriteLine($"bench: the scanner's walk ended with the camera {(tracking.CameraEnabled ? "on" : "off")}, recognition {(tracking.CloudRecognition.Enabled ? "on" : "off")}, "
            + $"{System.Numerics.Vector3.Distance(Tolvena.Engine.Rendering.Camera.Main!.Transform.Position, poster):0.00} m from the poster, tracking {ScannerController.Instance?.ActiveTracking}, "
            + $"marker {ScannerController.Instance?.CurrentTrackedMarker?.markerID ?? "none"}, experiences {SceneObject.FindObjects<ARScene>().Count()}, pop-ups {SceneObject.FindObjects<PopUp>().Count(p => p.SceneObject.ActiveInHierarchy)}");
        return false;
    }

    /// <summary>Taps the scanner's sleep overlay away, as a user coming back to the screen does; whether it slept.</summary>
    static bool Wake(Phone phone, NetworkWatcher watcher)
    {
        if (ScannerController.Instance is not { Asleep: true } screen)
            return false;
        phone.Tap(phone.Size / 2);
        watcher.Until(() => !screen.Asleep, 5);
        return true;
    }

    static void Drag(Tolvena.Desktop.Input.InputMapper mapper, System.Numerics.Vector2 by)
    {
        var from = mapper.Centre;
        mapper.MouseDown(Tolvena.Desktop.Input.MouseButton.Right, from, Tolvena.Engine.KeyModifiers.None);
        mapper.MouseMove(from + by);
        mapper.MouseUp(Tolvena.Desktop.Input.MouseButton.Right, from + by);
    }

    /// <summary>Turns (a right drag) until the point is in the middle of the view.</summary>
    static void Face(Phone phone, System.Numerics.Vector3 point)
    {
        for (var i = 0; i < 80 && SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner; i++)
        {
            var at = Tolvena.Engine.Rendering.Camera.Main!.WorldToScreenPoint(point);
            var off = at.X - phone.Size.X / 2;
            if (at.Z > 0 && MathF.Abs(off) < phone.Size.X * 0.02f)
                break;
            Drag(phone.Host.Mapper, new System.Numerics.Vector2(at.Z > 0 ? Math.Clamp(off * 0.3f, -60, 60) : 60, 0));
            phone.Frames(2);
        }
    }

    /// <summary>The phone last levelled: it keeps its pose when a road is walked again on it.</summary>
    static Phone? levelled;

    /// <summary>An experience on a tracked object: its description and its target database.</summary>
    static bool Objects(Phone phone, NetworkWatcher watcher)
    {
        CommandsController.ProcessCommand("openmedia:cactus-on-the-tea-box");
        if (!watcher.Until(() => Loaded(TolvenaScenes.ObjectsTracking), 60))
            return Stopped();
        return watcher.Until(() => ObjectTrackingController.Instance is { } screen && screen.createdObserver.Exists(), 90);
    }

    /// <summary>The geospatial screen, until the beacon stands at its place.</summary>
    static bool Places(Phone phone, NetworkWatcher watcher)
    {
        ApplicationController.MediaIDToBeLoadedInAR = GeoSpatialController.DefaultMediaId;
        if (!Open(watcher, TolvenaScenes.GeoSpatial))
            return Stopped();
        // The description is asked for once the phone knows where it is, and the beacon is built from it.
        return watcher.Until(() => SceneObject.FindObjects<ARScene>().Any(a => a.ReadyToShow), 120) || Stopped();
    }

    /// <summary>The partner's hall: the menu builds its experience and hands it to the positioning screen.</summary>
    static bool Partner(Phone phone, NetworkWatcher watcher)
    {
        CommandsController.ProcessCommand("openscenefree:13");
        if (!watcher.Until(() => Loaded(TolvenaScenes.Brackmoor_Menu), 60) || BrackmoorController.Instance is not { } menu)
            return Stopped();
        menu.PrepareLoading();
        return watcher.Until(() => Loaded(TolvenaScenes.Brackmoor_VPS), 90);
    }

    /// <summary>Both talking guides, each placed and greeting: the conversation service and, for Kai, the voice endpoint.</summary>
    static bool Guide(Phone phone, NetworkWatcher watcher)
    {
        foreach (var id in new[] { "talking-mira", "talking-kai" })
        {
            if (!NetworkFaultFigures.PlaceExperience(phone, watcher, id))
                return Stopped();
            if (!watcher.Until(() => SceneObject.FindObjects<AvatarSettings>().Any(a => a.isListening), 90))
                return Stopped();
            SceneLoader.LoadScene(TolvenaScenes.Home);
            if (!watcher.Until(() => Loaded(TolvenaScenes.Home), 30))
                return Stopped();
        }
        return true;
    }
}

using SkiaSharp;
using Tolvena.App.AR;
using Tolvena.App.Capture;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;
using ZXing;
using ZXing.Common;

namespace Tolvena.Journeys.AR;

public class ToolJourneys
{
    static ARScene Built() => WorldTrackingJourneys.Built()!;

    /// <summary>Opens an experience on the floor; with the coaching already seen, unless asked for.</summary>
    static Phone Placed(string id, bool coaching = false)
    {
        var phone = WorldTrackingJourneys.OpenInAR(id, _ =>
        {
            if (!coaching)
                Preferences.SetInt(CoachingUI.COACHING_DONE, 1);
        });
        return WorldTrackingJourneys.PlaceOnTheFloor(phone, id);
    }

    /// <summary>Where a point of the room is drawn, in pixels from the bottom left.</summary>
    static Vector2 OnScreen(Vector3 point)
    {
        var at = Camera.Main!.WorldToScreenPoint(point);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>A left drag with the mouse, with keys held, in frames of 1/60 s.</summary>
    static Phone MouseDrag(Phone phone, Vector2 from, Vector2 to, KeyModifiers keys = KeyModifiers.None, int steps = 20)
    {
        var mapper = phone.Host.Mapper;
        mapper.MouseDown(MouseButton.Left, from, keys);
        phone.Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            mapper.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            phone.Frames(1);
        }
        mapper.MouseUp(MouseButton.Left, to);
        return phone.Frames(2);
    }

    static Phone WheelAt(Phone phone, Vector2 at, int lines)
    {
        for (var i = 0; i < Math.Abs(lines); i++)
        {
            phone.Host.Mapper.Wheel(new Vector2(0, Math.Sign(lines)), at, phone.Clock.Seconds);
            phone.Frames(3);
        }
        return phone.Frames(30);
    }

    [Fact]
    public void The_coaching_teaches_move_turn_scale_and_lift_with_the_mouse_and_each_moves_the_experience()
    {
        using var phone = Placed("paper-fox", coaching: true);
        var coaching = CoachingUI.Instance!;
        var tools = ARController.Instance!.ARSceneTool!;
        var fox = Built().Transform;
        Assert.Equal(0, coaching.stepIndex);
        Assert.True(coaching.Steps[0].ActiveSelf);
        Assert.False(tools.ActiveSelf);
        Assert.True(Preferences.HasKey(CoachingUI.COACHING_DONE));
        // On the desktop, each step shows its mouse and key.
        Assert.Contains(SceneObject.FindObjects<Tolvena.Engine.UI.Text>(includeInactive: true), t => t.Value == MouseGestureHints.TwoFingerKey);
        phone.Shot("tools-coaching-move");

        // A drag on the floor: the fox follows the mouse, more or less under it, and keeps its height.
        var start = fox.Position;
        var at = OnScreen(start);
        MouseDrag(phone, at, at + new Vector2(0, 120));
        Assert.Equal(start.Y, fox.Position.Y, 4);
        var moved = fox.Position - start;
        Assert.InRange(moved.Z, 0.15f, 3f);
        Assert.Equal(1, coaching.stepIndex);
        phone.Shot("tools-coaching-turn");

        // Shift and a sideways drag: two fingers together turn it about the vertical.
        var turn = fox.EulerAngles.Y;
        at = OnScreen(fox.Position);
        MouseDrag(phone, at, at + new Vector2(phone.Size.X * 0.3f, 0), KeyModifiers.Shift);
        var turned = MathF.Abs(((fox.EulerAngles.Y - turn) % 360 + 540) % 360 - 180);
        Assert.InRange(turned, 20, 120);
        Assert.Equal(2, coaching.stepIndex);
        phone.Shot("tools-coaching-pinch");

        // The wheel over the view: a pinch that grows it.
        var scale = fox.LocalScale.Y;
        WheelAt(phone, OnScreen(fox.Position), 6);
        Assert.InRange(fox.LocalScale.Y / scale, 1.05f, 2f);
        Assert.True(fox.LocalScale.X < 0);
        Assert.Equal(3, coaching.stepIndex);
        phone.Shot("tools-coaching-lift");

        // Shift and an upward drag lift it; then the coaching is over and the tool bar is back.
        var height = fox.Position.Y;
        at = OnScreen(fox.Position);
        MouseDrag(phone, at, at + new Vector2(0, 100), KeyModifiers.Shift);
        Assert.InRange(fox.Position.Y - height, 0.05f, 1.5f);
        Assert.Equal(4, coaching.stepIndex);
        Assert.True(tools.ActiveSelf);
        Assert.All(coaching.Steps, s => Assert.False(s.ActiveSelf));
        phone.Shot("tools-lifted");

        // The help tool shows it again.
        phone.TapObject(nameof(ARContentTools.Help));
        Assert.True(coaching.Steps[0].ActiveSelf);
        phone.Frames(60 * 17);
        Assert.Equal(4, coaching.stepIndex);
    }

    /// <summary>A grey-blue picture for a camera, written once per run.</summary>
    static readonly Lazy<string> PlainPicture = new(() =>
    {
        var picture = Path.Combine(Path.GetTempPath(), "tolvena-plain-camera-" + Guid.NewGuid().ToString("N") + ".png");
        using (var bitmap = new SKBitmap(640, 360))
        {
            bitmap.Erase(new SKColor(120, 140, 160));
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(picture, data.ToArray());
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(picture);
        return picture;
    });

    /// <summary>Opens an experience on the camera-only screen, whose camera is a plain picture, with the coaching not seen.</summary>
    static Phone OnCameraOnly(string id)
    {
        var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Camera] = PlainPicture.Value, [SettingKeys.Allow] = "camera" });
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = id;
        SceneLoader.LoadScene(TolvenaScenes.FakeARScene);
        return phone.OnScreen(TolvenaScenes.FakeARScene).Until(() => WorldTrackingJourneys.Built() is not null, "the experience").Frames(5);
    }

    /// <summary>Fails when the coaching card on the screen is drawn over a tool of the bar.</summary>
    static void AssertCardClearOfTools(ARContentTools tools)
    {
        var card = UiQuery.Find(CoachingUI.Instance!.Steps[CoachingUI.Instance.stepIndex]) ?? throw new Xunit.Sdk.XunitException("No coaching card is drawn");
        var buttons = tools.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var at = UiQuery.Find(button.SceneObject) ?? throw new Xunit.Sdk.XunitException($"{button.SceneObject.Name} is not drawn");
            Assert.False(card.Overlaps(at), $"the coaching card {card} covers {button.SceneObject.Name} at {at}");
        }
        var capture = UiQuery.FindObject("Capture Buttons")!.Value;
        Assert.False(card.Overlaps(capture), $"the coaching card {card} covers the capture bar at {capture}");
        // Nor does it hide what it teaches to move.
        var middle = OnScreen(WorldTrackingJourneys.Built()!.Transform.Position);
        Assert.False(card.Contains(middle), $"the coaching card {card} covers the experience at {middle}");
    }

    [Fact]
    public void The_camera_only_screen_coaches_after_its_first_build_and_the_card_never_covers_a_tool()
    {
        using var phone = OnCameraOnly("welcome-sign");
        var coaching = CoachingUI.Instance!;
        var bar = FakeARController.Instance!.ARSceneTool!;
        var tools = bar.GetComponent<ARContentTools>()!;
        Assert.True(coaching.Showing, "the coaching starts once the experience is built");
        Assert.Equal(0, coaching.stepIndex);
        Assert.False(bar.ActiveSelf);
        phone.Shot("camera-only-coaching");
        phone.Frames(60 * 17);
        Assert.False(coaching.Showing);
        Assert.True(bar.ActiveSelf);

        // The help button shows it again over the bar: upright and on its side, with the delete button and without
        // it (as the world-tracking screen with one experience or two), no card covers a tool.
        foreach (var turned in new[] { false, true })
        {
            if (turned)
                phone.Press(Tolvena.Engine.Key.R, KeyModifiers.Control).Frames(30);
            foreach (var delete in new[] { true, false })
            {
                tools.Delete!.SceneObject.SetActive(delete);
                // The bar lays its buttons out again before the help button is looked for.
                phone.Frames(2);
                // Half a second apart, as a person taps: a second tap on the same spot just after the card came
                // is taken for the double tap's second half and dropped.
                phone.TapObject(nameof(ARContentTools.Help)).Frames(30);
                Assert.True(coaching.Showing, $"the coaching shown again{(turned ? " on its side" : "")}{(delete ? " beside the delete button" : "")}");
                AssertCardClearOfTools(tools);
                phone.Shot($"camera-only-coaching-again{(turned ? "-side" : "")}{(delete ? "-delete" : "")}");
            }
        }
    }

    [Fact]
    public void Lock_mute_restart_and_info_act_on_the_current_experience()
    {
        using var phone = Placed("paper-fox");
        var scene = Built();
        var tools = SceneObject.FindObject<ARContentTools>()!;
        phone.Shot("tools-bar");
        // Signed out on the world-tracking screen, with one experience: no favourite, delete or place in space.
        Assert.False(tools.FavoriteToggle!.SceneObject.ActiveSelf);
        Assert.False(tools.Delete!.SceneObject.ActiveSelf);
        Assert.False(tools.PlaceInSpace!.SceneObject.ActiveSelf);

        phone.TapObject(nameof(ARContentTools.LockToggle));
        Assert.True(scene.Locked);
        Assert.True(tools.LockedIcon!.ActiveSelf);
        Assert.False(tools.UnlockedIcon!.ActiveSelf);
        var at = OnScreen(scene.Transform.Position);
        var before = scene.Transform.Position;
        MouseDrag(phone, at, at + new Vector2(0, 150));
        Assert.Equal(before, scene.Transform.Position);
        phone.TapObject(nameof(ARContentTools.LockToggle));
        Assert.False(scene.Locked);

        // Muting twice gives back a source that was muted on its own before, unmuted.
        var sources = scene.GetComponentsInChildren<Tolvena.Engine.Audio.AudioSource>(includeInactive: true);
        phone.TapObject(nameof(ARContentTools.MuteToggle));
        Assert.True(scene.Muted);
        Assert.True(tools.MutedIcon!.ActiveSelf);
        Assert.All(sources, s => Assert.True(s.Mute));
        phone.TapObject(nameof(ARContentTools.MuteToggle));
        Assert.False(scene.Muted);
        Assert.All(sources, s => Assert.False(s.Mute));

        phone.TapObject(nameof(ARContentTools.ResetAnimation));
        Assert.All(scene.sceneObjects, o => Assert.True(o.SceneObject.ActiveSelf));

        phone.TapObject(nameof(ARContentTools.Info)).Frames(20);
        var info = SceneObject.FindObject<ARInfoController>()!;
        Assert.Equal("Paper Fox", info.Name!.Value);
        Assert.False(string.IsNullOrEmpty(info.Description!.Value));
        phone.Shot("tools-info");
        phone.TapObject("CloseInfo").Frames(5);
        Assert.Null(SceneObject.FindObject<ARInfoController>());

        // The back key closes the page over the screen first, and only then leaves the screen.
        phone.TapObject(nameof(ARContentTools.Info)).Frames(20);
        phone.Back().Frames(5);
        Assert.Null(SceneObject.FindObject<ARInfoController>());
        Assert.Equal(TolvenaScenes.ARScene, SceneLoader.CurrentLoadedScene);
        phone.Back().Frames(5);
        Assert.NotEqual(TolvenaScenes.ARScene, SceneLoader.CurrentLoadedScene);
    }

    [Fact]
    public void The_share_code_can_be_read_from_the_screen_and_its_button_hands_the_link_to_the_share_sheet()
    {
        using var phone = Placed("paper-fox");
        phone.TapObject(nameof(ARContentTools.Share)).Frames(20);
        var popUp = SceneObject.FindObject<QRPopUp>()!;
        var link = QRPopUp.ShareText("paper-fox");
        Assert.EndsWith("/experiences/paper-fox", link, StringComparison.Ordinal);
        using var shot = phone.Shot("tools-share");
        Assert.Equal(link, Decode(shot));

        // The confirm button shares and leaves the pop-up open; its close button closes it.
        phone.Tap("Share as a Link").Frames(5);
        Assert.True(popUp.Exists());
        Assert.Equal(Tolvena.Desktop.Platform.DesktopShareSheet.Copied, phone.SystemLayer.Toast);
        Assert.Equal(link, phone.Host.Platform.Clipboard.GetText());
        phone.TapObject("Close").Frames(5);
        Assert.False(popUp.Exists());
    }

    static string? Decode(SKBitmap shot)
    {
        var rgba = shot.Bytes;
        var source = new RGBLuminanceSource(rgba, shot.Width, shot.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var result = new MultiFormatReader().decode(new BinaryBitmap(new HybridBinarizer(source)),
            new Dictionary<DecodeHintType, object> { [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE } });
        return result?.Text;
    }

    [Fact]
    public void The_pin_preview_shows_the_experience_alone_turns_through_three_views_and_gives_the_AR_view_back()
    {
        using var phone = Placed("paper-fox");
        var scene = Built();
        var shadow = SceneObject.Find("Shadow Plane")!;
        phone.TapObject(nameof(ARContentTools.Pin)).Frames(20);
        var page = SceneObject.FindObject<ModelPinPreviewController>()!;
        Assert.True(scene.Locked);
        Assert.False(Services.Get<IArSession>().Enabled);
        var pivot = SceneObject.Find("Preview Camera Pivot")!.GetComponent<PreviewCameraController>()!;
        Assert.True(pivot.cameraDistance < 0);
        Assert.False(SceneObject.FindObject<ARContentTools>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        // The frozen camera picture is not drawn behind the preview either.
        Assert.False(Camera.Main!.GetComponent<CameraBackground>()!.DrawImage);
        using (var front = phone.Shot("tools-preview-front"))
        {
            Assert.Equal(SKColors.White, front.GetPixel(5, front.Height - 5));
            Assert.Equal(SKColors.White, front.GetPixel(front.Width - 5, front.Height / 2 + 60));
        }

        phone.TapObject("ChangeCameraViewAxis").Frames(30);
        Assert.Equal(PreviewCameraController.PreviewDirection.Up, pivot.curretnDirection);
        Assert.Equal(90, pivot.Transform.EulerAngles.X, 1);
        phone.TapObject("ChangeDarkMode").Frames(5);
        Assert.True(page.isDarkMode);
        phone.Shot("tools-preview-above-dark");
        phone.TapObject("ChangeCameraViewAxis").Frames(30);
        phone.TapObject("ChangeCameraViewAxis").Frames(30);
        Assert.Equal(PreviewCameraController.PreviewDirection.Front, pivot.curretnDirection);
        Assert.Equal(Quaternion.Identity, pivot.Transform.Rotation);

        // The wheel zooms the preview a step at a time, within its limits.
        var z = pivot.Transform.LocalScale.Z;
        WheelAt(phone, phone.Size / 2, 4);
        Assert.InRange(pivot.Transform.LocalScale.Z, z * 1.05f, 3f);
        Assert.Equal(-pivot.Transform.LocalScale.Z, pivot.Transform.LocalScale.X, 3);

        phone.TapObject("ClosePreview").Frames(10);
        Assert.False(scene.Locked);
        Assert.True(Services.Get<IArSession>().Enabled);
        Assert.Null(SceneObject.Find("Preview Camera Pivot"));
        Assert.True(shadow.ActiveSelf);
        Assert.True(SceneObject.FindObject<ARContentTools>(includeInactive: true)!.SceneObject.ActiveSelf);
        phone.Shot("tools-preview-closed");
    }

    [Fact]
    public void Left_while_it_is_open_the_pin_preview_gives_the_capture_bar_back_to_the_next_AR_screen()
    {
        using var phone = Placed("paper-fox");
        phone.TapObject(nameof(ARContentTools.Pin)).Frames(20);
        Assert.NotNull(SceneObject.FindObject<ModelPinPreviewController>());

        // The back key closes the preview first; a command (a push message, a link) leaves the screen with it open.
        SceneLoader.LoadScene(TolvenaScenes.Home);
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "paper-fox";
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.ARScene);
        var tools = FractalController.Instance!.Tools!;
        Assert.True(FractalController.Instance.IsShown);
        Assert.True(tools.Interactable);
        Assert.Equal(1, tools.Alpha);
    }

    /// <summary>Turns the phone sideways by a right drag of that many pixels.</summary>
    static Phone Turn(Phone phone, float pixels)
    {
        var mapper = phone.Host.Mapper;
        var from = mapper.Centre;
        mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
        mapper.MouseMove(from + new Vector2(pixels, 0));
        mapper.MouseUp(MouseButton.Right, from + new Vector2(pixels, 0));
        return phone.Frames(30);
    }

    [Fact]
    public void The_back_key_closes_the_catalogue_over_the_camera_and_leaves_the_placed_experience()
    {
        using var phone = Placed("paper-fox");
        var fox = Built();
        phone.TapObject(nameof(ARContentTools.AddModel));
        phone.Until(() => Runtime.Current.Scenes.GetLoaded((int)TolvenaScenes.Store) is not null, "the catalogue over the camera");
        phone.Until(() => UiFinder.Instance.Find("Animals") is not null, "the categories").Frames(20);
        phone.Back();
        phone.Until(() => Runtime.Current.Scenes.GetLoaded((int)TolvenaScenes.Store) is null, "the catalogue to close").Frames(5);
        Assert.Equal(TolvenaScenes.ARScene, SceneLoader.CurrentLoadedScene);
        Assert.True(fox.Exists(), "the screen below was not loaded again");
        Assert.True(Services.Get<IArSession>().Enabled);
        // The capture bar, hidden while the catalogue was over the camera, is back and takes its taps.
        AssertCaptureBarPressable();
        CaptureJourneys.Press(phone, "Take Photo");
        phone.Until(() => phone.SystemLayer.Toast == "The photo was saved in your gallery.", "the photo");
    }

    static void AssertCaptureBarPressable()
    {
        var bar = FractalController.Instance!;
        Assert.True(bar.IsShown, "the capture bar is over the screen");
        Assert.True(bar.Tools!.Interactable);
        Assert.Equal(1, bar.Tools.Alpha);
    }

    [Fact]
    public void A_second_experience_from_the_catalogue_over_the_camera_can_be_selected_by_a_long_press_and_deleted()
    {
        using var phone = Placed("paper-fox");
        var fox = Built();
        var screen = ARController.Instance!;
        var tools = SceneObject.FindObject<ARContentTools>()!;
        phone.TapObject(nameof(ARContentTools.AddModel));
        phone.Until(() => Runtime.Current.Scenes.GetLoaded((int)TolvenaScenes.Store) is not null, "the catalogue over the camera").Frames(30);
        Assert.False(Services.Get<IArSession>().Enabled);
        phone.Shot("tools-catalogue-over-ar");
        phone.Until(() => UiFinder.Instance.Find("Animals") is not null, "the categories").Frames(20);
        phone.Tap("Animals");
        phone.Until(() => UiFinder.Instance.Find("Birds") is not null, "the birds").Frames(20);
        phone.Tap("Birds");
        phone.Until(() => UiFinder.Instance.Find("Little Robin") is not null, "the tile").Frames(20);
        phone.Tap("Little Robin");
        phone.Until(() => Runtime.Current.Scenes.GetLoaded((int)TolvenaScenes.Store) is null, "the catalogue to close");
        // The tap on the tile does not place it: the indicator waits for a tap of its own.
        phone.Frames(5);
        Assert.Single(screen.SceneARObjects);

        // Placed beside the first: turn a little so the middle of the view is free floor.
        var planes = screen.PlaneController;
        phone.Until(() => planes.Indicator.ActiveSelf, "the placement indicator");
        Assert.True(tools.SceneObject.ActiveSelf);
        // Turned a little, so the middle of the view is free floor beside the fox.
        Turn(phone, phone.Size.X * 0.12f);
        phone.Tap(phone.Size / 2);
        phone.Until(() => screen.SceneARObjects.Count == 2 && screen.SceneARObjects[1].GetComponent<ARScene>() is { ReadyToShow: true }, "the second experience").Frames(20);
        var robin = screen.SceneARObjects[1].GetComponent<ARScene>()!;
        Assert.Same(robin.SceneObject, ApplicationController.Instance!.CurrentARObject);
        Assert.True(tools.Delete!.SceneObject.ActiveSelf);
        AssertCaptureBarPressable();
        phone.Shot("tools-two-experiences");

        // A long press on the fox makes it current.
        var at = OnScreen(fox.Transform.Position + new Vector3(0, 0.15f, 0));
        phone.Host.Mapper.MouseDown(MouseButton.Left, at, KeyModifiers.None);
        phone.Frames(45);
        phone.Host.Mapper.MouseUp(MouseButton.Left, at);
        phone.Frames(3);
        Assert.Same(fox.SceneObject, ApplicationController.Instance.CurrentARObject);

        // Deleting the current one leaves the first placed one current, and the delete button goes.
        phone.TapObject(nameof(ARContentTools.Delete)).Frames(3);
        Assert.False(fox.Exists());
        Assert.Same(robin.SceneObject, ApplicationController.Instance.CurrentARObject);
        Assert.False(tools.Delete.SceneObject.ActiveSelf);
        phone.Shot("tools-deleted");
    }
}

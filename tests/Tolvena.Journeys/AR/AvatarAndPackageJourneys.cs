/*
 * Opens the avatars and the cinema kiosk from the store as a user would and checks how they behave
 * once placed in the room. Open launches the app, runs the caller's steps for finding the tile,
 * places the piece and steps back to face it. The avatar tests then drive the Animator by trigger,
 * by state name or by the on-screen buttons, and wait on In for a state to settle. The kiosk test
 * hides and shows the scene and watches its film and its lights.
 */
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Animation;
using Tolvena.Journeys.Shell;
using static Tolvena.Journeys.AR.WorldTrackingJourneys;

namespace Tolvena.Journeys.AR;

/// <summary>The demo's avatar and its content package, opened on the floor of the room.</summary>
public class AvatarAndPackageJourneys
{
    /// <summary>
    /// Waits in two stages, since tiles appear before their pictures: first for a store that has
    /// finished building and has an active tile, then for the last visible spinner to go. The null
    /// case is covered by the pattern, so it may be called before the store exists. The 20 extra
    /// frames let the page come to rest before a tap or a shot.
    /// </summary>
    static Phone PageShown(Phone phone) =>
        phone.Until(() => MediaStoreController.Instance is { Building: false } store && store.MediaPooledItems.Any(t => t.SceneObject.ActiveSelf), "the catalogue page")
            .Until(() => !SceneObject.FindObjects<Tolvena.App.Look.Spinner>().Any(s => s.SceneObject.ActiveInHierarchy), "the tile pictures").Frames(20);

    /// <summary>Finds the experience in the catalogue as a user does, opens it and places it on the floor, then steps back to look at it.</summary>
    static Phone Open(string id, Action<Phone> find)
    {
        var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        PageShown(phone);
        // The caller's steps must end by opening the experience, because the next line expects the
        // AR scene.
        find(phone);
        phone.OnScreen(TolvenaScenes.ARScene);
        PlaceOnTheFloor(phone, id);
        // Catches a search or tap that opened a different tile.
        Assert.Equal(id, Built()!.SceneData.Experience.Id);
        var standing = Built()!.Transform.Position;
        Walk(phone, Key.S, 40);
        // Looks at a point 0.45 above the floor where the piece stands, nearer its middle than its
        // foot.
        return Face(phone, standing + new Vector3(0, 0.45f, 0));
    }

    /// <summary>
    /// True once layer 0 is in the state and no longer blending, so poses and distances measured
    /// afterwards are not mixed with those of another state.
    /// </summary>
    static bool In(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state) && !animator.IsInTransition(0);

    [Theory]
    [InlineData("avatar-kai", "Kai the Avatar", "MaleAnimatorController")]
    [InlineData("avatar-mira", "Mira the Avatar", "FemaleAnimatorController")]
    public void An_avatar_idles_walks_away_on_root_motion_waves_once_and_dances(string id, string name, string machine)
    {
        using var phone = Open(id, phone =>
        {
            phone.Tap("People");
            PageShown(phone).Shot("store-people");
            phone.Tap(name);
        });
        var model = Assert.IsType<ARGlbController>(Assert.Single(Built()!.sceneObjects));
        var animator = model.animator!;
        Assert.Equal(machine, animator.Controller!.Name);
        Assert.True(animator.ApplyRootMotion);
        // Root motion moves the animator's own object, so Pivot above it keeps the place and
        // LocalPosition measures the walk.
        Assert.Same(model.glbTransform.Find("Pivot"), animator.Transform.Parent);
        Assert.True(In(animator, AvatarStateMachines.Idle));
        var head = animator.GetComponentsInChildren<Transform>().Single(t => t.Name == "Head");
        var before = head.LocalRotation;
        phone.Frames(40);
        // A turned head shows that the idle clip is really playing; the state name alone would
        // also hold for a frozen pose.
        Assert.NotEqual(before, head.LocalRotation);
        phone.Shot($"{id}-idle");

        animator.SetTrigger(AvatarStateMachines.Walk);
        phone.Until(() => In(animator, AvatarStateMachines.Walk), "the avatar to walk");
        // Taken after the blend into Walk has ended, so the 60 frames measure walking alone.
        var from = animator.Transform.LocalPosition;
        phone.Frames(60);
        // A second of walking takes the avatar most of a stride from where it stood; only its object moved, along its facing.
        var travel = animator.Transform.LocalPosition - from;
        // The sign is ignored, so what counts is the distance along Z, with X allowed to drift by
        // no more than 0.05.
        Assert.InRange(MathF.Abs(travel.Z), 0.5f, 1f);
        Assert.InRange(MathF.Abs(travel.X), 0, 0.05f);
        phone.Shot($"{id}-walking");

        // Asked for by name, as the avatar's buttons do: the wave plays once and the avatar idles again.
        animator.Play(AvatarStateMachines.Wave);
        phone.Until(() => In(animator, AvatarStateMachines.Wave), "the avatar to wave").Frames(30);
        phone.Shot($"{id}-waving");
        // No trigger is set here, so Wave has to lead back to Idle by itself.
        phone.Until(() => In(animator, AvatarStateMachines.Idle), "the wave to end");

        animator.SetTrigger(AvatarStateMachines.Dance);
        phone.Until(() => In(animator, AvatarStateMachines.Dance), "the avatar to dance").Frames(25);
        phone.Shot($"{id}-dancing");
    }

    [Fact]
    public void The_avatar_buttons_are_finger_sized_and_a_walk_keeps_the_avatar_in_view_above_them()
    {
        using var phone = Open("avatar-kai", phone =>
        {
            phone.Tap("People");
            PageShown(phone).Tap("Kai the Avatar");
        });
        var model = Assert.IsType<ARGlbController>(Assert.Single(Built()!.sceneObjects));
        var animator = model.animator!;
        var panel = model.GetComponentInChildren<Tolvena.App.AR.AvatarAnimationUIController>()!;
        // As tall on the screen as the app's own buttons, and each label whole.
        var fingerSize = Tolvena.App.Look.Metrics.TouchTarget * MathF.Min(phone.Size.X, phone.Size.Y) / Tolvena.App.Look.Metrics.ScreenWidth;
        foreach (var (state, _, english) in Tolvena.App.AR.AvatarAnimationLayout.Buttons)
        {
            var button = Tolvena.Engine.UI.UiQuery.FindObject("Avatar " + state) ?? throw new Xunit.Sdk.XunitException($"The {english} button is not drawn");
            // A tenth less than the full touch size is accepted.
            Assert.True(button.Height >= fingerSize * 0.9f, $"the {english} button is {button.Height} px tall, a finger needs {fingerSize}");
            var label = SceneObject.Find("Avatar " + state)!.GetComponentInChildren<Tolvena.Engine.UI.Text>()!;
            Assert.False(label.CutsAWord, $"the {english} label is whole");
        }
        phone.Shot("avatar-buttons");

        // Walking for a while: the avatar stays near where it was placed, in the view, with its buttons under it.
        phone.TapObject("Avatar Walk");
        phone.Until(() => In(animator, AvatarStateMachines.Walk), "the avatar to walk");
        // Eight rounds of 60 frames are about eight seconds. At the 0.5 to 1 a second that the
        // walk covers, a free avatar would be 4 to 8 away by the end.
        for (var second = 0; second < 8; second++)
        {
            phone.Frames(60);
            var seen = Tolvena.Engine.Rendering.Camera.Main!.WorldToScreenPoint(animator.Transform.Position + new Vector3(0, 0.5f, 0));
            // Z must be positive because a point behind the camera can also project to coordinates
            // inside the screen.
            Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < phone.Size.X && seen.Y > 0 && seen.Y < phone.Size.Y, $"the avatar is out of the view after {second + 1} s: {seen}");
            var under = panel.Transform.Position - animator.Transform.Position;
            // Measures across the floor only, so the height of the buttons does not count.
            Assert.True(new Vector2(under.X, under.Z).Length() < 0.6f, $"the buttons are {under} from the avatar after {second + 1} s");
        }
        phone.Shot("avatar-walking-on-its-leash");
        phone.TapObject("Avatar Idle");
        phone.Until(() => In(animator, AvatarStateMachines.Idle), "the avatar to stand");
        // The local position is measured from the placement, so a short vector means that choosing
        // Idle brought the avatar back.
        Assert.True(animator.Transform.LocalPosition.Length() < 0.2f, "back where it was placed");
    }

    [Fact]
    public void The_cinema_kiosk_plays_its_film_and_its_display_hook_lights_the_marquee_while_it_is_shown()
    {
        using var phone = Open("cinema-kiosk", phone =>
        {
            phone.TapObject("Search").Type("Kiosk").Press(Key.Enter);
            PageShown(phone).Tap("Cinema Kiosk");
        });
        var scene = Built()!;
        var kiosk = Assert.IsType<ARAssetBundleController>(Assert.Single(scene.sceneObjects));
        Assert.NotNull(kiosk.contentDisplayEventHandler);
        // The argument true includes inactive objects, so the reel is found whether or not it is
        // showing.
        var reel = kiosk.GetComponentInChildren<VideoComponentController>(true)!;
        Assert.True(reel.IsPrepared);
        Assert.Equal("Kiosk", reel.Transform.Parent!.Name);
        var lights = SceneObject.Find("Lights")!;
        var title = SceneObject.Find("Title")!;

        var shown = reel.VideoPlayer!.PresentedFrames;
        // Counts pictures from a baseline, which proves that the film moves on; IsPlaying alone
        // would hold for a stuck picture as well.
        phone.Until(() => reel.VideoPlayer.PresentedFrames > shown + 10, "the film to play");
        Assert.True(reel.VideoPlayer.IsPlaying);
        Assert.True(lights.ActiveSelf, "the display hook lit the bulbs");
        Assert.True(title.ActiveSelf, "the film's start showed the title");
        phone.Shot("package-kiosk-playing");

        scene.Hide();
        // Hiding must reach both the bulbs and the player within two frames.
        phone.Frames(2);
        Assert.False(lights.ActiveSelf);
        Assert.True(reel.VideoPlayer.IsPaused);
        scene.Display();
        // The baseline is taken again after Display, so pictures presented before the pause do not
        // count as the film going on.
        shown = reel.VideoPlayer.PresentedFrames;
        phone.Until(() => reel.VideoPlayer.PresentedFrames > shown + 5, "the film to go on");
        Assert.True(lights.ActiveSelf);
        Assert.True(title.ActiveSelf, "the resumed film showed the title again");
    }
}

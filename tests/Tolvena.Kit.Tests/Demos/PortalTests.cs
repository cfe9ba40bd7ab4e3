/*
 * Checks the portal package by the stencil test on its night materials: Equal while the night is
 * confined to the doorway, Always while it is open on all sides. Phone sets up a main camera in
 * front of the door, and Tap posts a press at a screen point, which the tests get by projecting
 * the spirit through that camera. A tap on the spirit must open the night for a time, and a tap
 * beside it must change nothing.
 */
using Tolvena.Engine.Audio;
using Tolvena.LocalService.Catalogue.Demo.Packages;

namespace Tolvena.Kit.Tests.Demos;

using Input = Tolvena.Engine.Input;

public class PortalTests
{
    /// <summary>
    /// Reads the first material of four named meshes, so the callers can require that all of them
    /// change together.
    /// </summary>
    static List<CompareFunction> NightTests(DemoPackage portal) =>
        [.. new[] { "Sky", "Meadow", "Stone", "Body" }.Select(name => portal.Get<MeshRenderer>(name).SharedMaterials[0]!.StencilCompare)];

    /// <summary>A phone a metre and a half in front of the doorway, on the side it faces, looking at the spirit.</summary>
    static Camera Phone(DemoPackage portal)
    {
        var spirit = portal.Find("Spirit").Transform;
        var door = portal.Find("Doorway").Transform;
        var camera = new SceneObject("Phone") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The door's forward direction points away from the phone, so subtracting it puts the
        // camera on the near side in each placement.
        camera.Transform.Position = door.Position - door.Forward * 1.5f;
        camera.Transform.Rotation = QuaternionExtensions.LookRotation(spirit.Position - camera.Transform.Position, Vector3.UnitY);
        return camera;
    }

    static void Tap(DemoPackage portal, Vector3 screen)
    {
        // Press and release are posted in separate frames, so the package sees them one after the
        // other as a tap.
        Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(screen.X, screen.Y)));
        portal.Run.Frame();
        Input.Post(new PointerEvent(0, TouchPhase.Ended, new Vector2(screen.X, screen.Y)));
        portal.Run.Frame();
    }

    [Theory]
    [MemberData(nameof(BallTossTests.Placements), MemberType = typeof(BallTossTests))]
    public void The_night_shows_only_through_the_doorway_until_the_humming_spirit_is_tapped(int placement)
    {
        using var portal = new DemoPackage(() => PortalPackage.Make(Sky()), placement);
        Assert.All(NightTests(portal), test => Assert.Equal(CompareFunction.Equal, test));
        // The spirit's sounds are told apart by Loop: the looping one is the hum, the other
        // answers the tap. Single also fails if there is more than one of either.
        var hum = portal.Find("Spirit").GetComponents<AudioSource>().Single(s => s.Loop);
        Assert.True(hum.IsPlaying);

        var spirit = portal.Find("Spirit").Transform;
        var before = spirit.LocalPosition;
        portal.Run.Frames(30);
        // Half a second of frames must move the spirit by more than 0.05 in its parent's space,
        // which leaves the placement's own offset and scale out of the measure.
        Assert.True(Vector3.Distance(before, spirit.LocalPosition) > 0.05f, "the spirit does not float");

        // The spirit drifts, so the phone is aimed after the floating check, and the point to tap
        // is projected afresh just before the tap.
        var camera = Phone(portal);
        portal.Run.Frame();
        Tap(portal, camera.WorldToScreenPoint(spirit.Position));
        Assert.All(NightTests(portal), test => Assert.Equal(CompareFunction.Always, test));
        Assert.True(portal.Find("Spirit").GetComponents<AudioSource>().Single(s => !s.Loop).IsPlaying);

        // The night closes by itself after OpenSeconds; the extra second is a margin for the wait.
        portal.Until(() => NightTests(portal).All(test => test == CompareFunction.Equal), PortalPackage.OpenSeconds + 1, "the night closing again");
        Assert.Empty(portal.Run.Errors);
    }

    [Fact]
    public void A_tap_beside_the_spirit_leaves_the_night_behind_the_door()
    {
        using var portal = new DemoPackage(() => PortalPackage.Make(Sky()));
        var camera = Phone(portal);
        portal.Run.Frame();
        var spirit = camera.WorldToScreenPoint(portal.Find("Spirit").Transform.Position);
        // The offset is in screen pixels, added after projection, so the tap misses by 300 pixels
        // whatever the distance to the spirit.
        Tap(portal, spirit + new Vector3(300, 0, 0));
        Assert.All(NightTests(portal), test => Assert.Equal(CompareFunction.Equal, test));
    }

    static byte[] Sky()
    {
        // A small picture is enough, as no test here looks at its pixels. The JPEG bytes are made
        // before the picture is disposed on return.
        using var sky = KitPictures.NightSky(64, 48);
        return Tolvena.LocalService.Catalogue.Demo.DemoCatalogue.Jpeg(sky);
    }
}

using Tolvena.Desktop.AR;
using Tolvena.Desktop.Faces;
using Tolvena.Desktop.Markers;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.Tests.AR;

/// <summary>The face and marker screens see the room through the world loader, whatever an earlier screen left running.</summary>
[Collection(GlCollection.Name)]
public sealed class RoomCamerasTests(GlContext gl)
{
    public static TheoryData<string> Cameras => ["faces", "markers"];

    [Theory]
    [MemberData(nameof(Cameras))]
    public void After_the_world_screen_left_the_viewers_loader_active_the_room_is_seen_again(string camera)
    {
        using var phone = new RoomPhone(gl);
        var session = (RoomSession)phone.Session;
        var world = session.Loaders.Single(l => l.Name == RoomSession.WorldLoaderName);
        // As the world screen leaves it: its loaders taken in reverse, the viewer's started, the world's stopped.
        world.Stop();
        Assert.True(session.TrySetActiveLoaders([.. session.Loaders.Reverse()]));
        Assert.True(session.InitializeLoaders());
        session.StartSubsystems();
        Assert.Equal(RoomSession.ViewerLoaderName, session.ActiveLoader!.Name);

        Func<Texture?> picture;
        if (camera == "faces")
        {
            var faces = new RoomFaceTracking(phone.Test.Engine, session) { Running = true };
            picture = () => faces.CameraImage;
        }
        else
        {
            var markers = new RoomMarkerCamera(session) { Running = true };
            picture = () => markers.Picture;
        }
        phone.Run(0.3);

        Assert.True(world.IsRunning, "the world loader runs");
        Assert.NotNull(picture());
    }
}

/*
 * Builds the simulated room once out of static meshes and draws it into a texture through a camera
 * of its own. The constructor runs the Build methods, which fill a RoomMeshBuilder for each piece
 * and hand it to Add; Add turns it into a mesh, lists it and hangs it under the room's root. Show
 * then only moves the camera and keeps its picture at the asked size. SetOccluding hangs some of
 * the listed meshes under a second root, picking them by the name they were added with. Both roots
 * share those meshes, so Dispose destroys the objects first and the meshes after.
 */
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using static Tolvena.Desktop.AR.RoomGeometry;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The room as the engine draws it: unlit, baked-light meshes on the device layer, seen by a camera of its own
/// that renders into the camera picture before the app's cameras draw.
/// </summary>
sealed class RoomScene : IDisposable
{
    /// <summary>The room camera draws before every camera of the app.</summary>
    public const float CameraDepth = -1000;

    /// <summary>Pieces that stand in the way of content; flat decor adds nothing to the walls, and content stands on the floor.</summary>
    static readonly HashSet<string> Occluding = ["Walls", "Table", "Sideboard", "Heads", "Lamp stand", "Lamp shade", "Plant"];

    readonly RoomTextures textures = new();
    readonly Objects.RoomObjectModels objectModels = new();
    readonly List<Mesh> meshes = [];
    readonly SceneObject root;
    /// <summary>
    /// Null until occlusion is first switched on; from then on it is only shown or hidden.
    /// </summary>
    SceneObject? occluders;

    public RoomScene()
    {
        root = new SceneObject("Simulated room") { Layer = ArLayers.Device };
        root.KeepAcrossLoads();
        BuildShell();
        BuildFurniture();
        BuildDecor();
        // Handing over Add puts the pieces submitted through it in the same mesh list and triangle
        // count as the room's own.
        objectModels.Build(Add, textures.White);
        var eye = new SceneObject("Room camera", root.Transform) { Layer = ArLayers.Device };
        Camera = eye.AddComponent<Camera>(c =>
        {
            c.CullingMask = ArLayers.DeviceMask;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(0.9f, 0.89f, 0.86f);
            c.Depth = CameraDepth;
            c.NearClip = 0.05f;
            // The room's longest diagonal is about 8.6 m (5 × 2.7 × 6.5 m), so nothing within its
            // walls reaches this limit.
            c.FarClip = 30;
        });
        // The camera stays off until Show gives it a picture size, as it has no target texture
        // before that.
        eye.SetActive(false);
    }

    public Camera Camera { get; }

    /// <summary>
    /// Grows with each piece that goes through Add; the occluder copies are not counted.
    /// </summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// A change of size in Show disposes this texture and puts another in its place, so read it
    /// afresh instead of keeping it. After a zero size it still holds the last picture.
    /// </summary>
    public RenderTexture? Picture => Camera.TargetTexture;

    /// <summary>Draws the room from this pose into a picture of this size from now on; a zero size stops drawing.</summary>
    public void Show(Vector3 position, Quaternion rotation, float fieldOfView, int width, int height)
    {
        var on = width > 0 && height > 0;
        Camera.SceneObject.SetActive(on);
        if (!on)
            return;
        // The texture is kept while the size stays the same, so calling this for each new pose
        // allocates nothing; only a first call or a new size makes one.
        if (Camera.TargetTexture is not { } t || t.Width != width || t.Height != height)
        {
            Camera.TargetTexture?.Dispose();
            Camera.TargetTexture = new RenderTexture(width, height) { Name = "Room picture" };
        }
        Camera.FieldOfView = fieldOfView;
        Camera.Transform.Position = position;
        Camera.Transform.Rotation = rotation;
    }

    /// <summary>
    /// Whether the room's solid things hide the app's content: depth-only copies of them on the occluder layer, drawn
    /// before the content. They sit a few millimetres out from the room's middle, so that content standing on the
    /// table or against a wall is not cut by its own surface.
    /// </summary>
    public void SetOccluding(bool on)
    {
        // Switching off what was never switched on builds nothing.
        if (occluders is null && !on)
            return;
        if (occluders is null)
        {
            occluders = new SceneObject("Room occluders") { Layer = ArLayers.Occluders };
            occluders.KeepAcrossLoads();
            const float grow = 1.006f;
            var middle = new Vector3((Left + Right) / 2, Height / 2, (Back + Front) / 2);
            occluders.Transform.LocalScale = new Vector3(grow);
            // With this offset a point p lands at middle + (p - middle) × grow, so the scaling is
            // about the room's middle and not the origin. The table top at y = 0.76 sinks to about
            // 0.7565, and the front wall at z = 4.5 moves back to about 4.5195.
            occluders.Transform.Position = middle * (1 - grow);
            var depthOnly = new Material("Unlit/Color") { Name = "Room occluder", ColorWrite = false, RenderQueue = Shader.QueueBackground + 10 };
            foreach (var mesh in meshes)
            {
                // The match is on the name passed to Add, so a piece renamed there but not in the
                // set silently stops hiding content. "Walls" includes the ceiling.
                if (!Occluding.Contains(mesh.Name))
                    continue;
                var piece = new SceneObject(mesh.Name, occluders.Transform) { Layer = ArLayers.Occluders };
                piece.AddComponent<MeshFilter>(f => f.Mesh = mesh);
                piece.AddComponent<MeshRenderer>(r =>
                {
                    r.SharedMaterial = depthOnly;
                    r.ShadowCasting = ShadowCastingMode.Off;
                    r.ReceiveShadows = false;
                });
            }
        }
        if (occluders.ActiveSelf != on)
            occluders.SetActive(on);
    }

    void BuildShell()
    {
        var floor = new RoomMeshBuilder();
        // Light is baked at the vertices only, so the floor is cut into 0.25 m cells (5 m / 20,
        // 6.5 m / 26) to let it vary. Halving the size makes the texture repeat every 2 m.
        floor.Patch(new(Left, 0, Back), new(Right - Left, 0, 0), new(0, 0, Front - Back), Vector3.UnitY, 20, 26, Vector2.Zero, new Vector2(Right - Left, Front - Back) / 2);
        Add("Floor", floor, textures.Floor);

        var walls = new RoomMeshBuilder();
        var w = Right - Left;
        var d = Front - Back;
        walls.Patch(new(Left, 0, Front), new(w, 0, 0), new(0, Height, 0), -Vector3.UnitZ, 12, 6, Vector2.Zero, new Vector2(w, Height));
        walls.Patch(new(Left, 0, Back), new(0, 0, d), new(0, Height, 0), Vector3.UnitX, 14, 6, Vector2.Zero, new Vector2(d, Height));
        walls.Patch(new(Right, 0, Back), new(0, 0, d), new(0, Height, 0), -Vector3.UnitX, 14, 6, Vector2.Zero, new Vector2(d, Height));
        walls.Patch(new(Left, 0, Back), new(w, 0, 0), new(0, Height, 0), Vector3.UnitZ, 12, 6, Vector2.Zero, new Vector2(w, Height));
        // The builder applies Tint as vertices are added, so this warms only the ceiling patch
        // that follows and leaves the four walls as they are.
        walls.Tint = new Vector3(1.02f, 1f, 0.97f);
        walls.Patch(new(Left, Height, Back), new(w, 0, 0), new(0, 0, d), -Vector3.UnitY, 8, 10, Vector2.Zero, new Vector2(w, d));
        Add("Walls", walls, textures.Wall);

        // Skirting along the foot of every wall.
        var skirting = new RoomMeshBuilder { Tint = new Vector3(0.95f) };
        const float s = 0.08f, k = 0.012f;
        skirting.Box(new(Left, 0, Front - k), new(Right, s, Front));
        skirting.Box(new(Left, 0, Back), new(Left + k, s, Front));
        skirting.Box(new(Right - k, 0, Back), new(Right, s, Front));
        skirting.Box(new(Left, 0, Back), new(Right, s, Back + k));
        Add("Skirting", skirting, textures.White);
    }

    void BuildFurniture()
    {
        var table = new RoomMeshBuilder();
        var top = TableCentre;
        // The underside is asked for because the camera can look up at it from below the table
        // top.
        table.Box(top - new Vector3(TableHalf.X, TableTop, TableHalf.Y), top + new Vector3(TableHalf.X, 0, TableHalf.Y), 1, bottom: true, cells: 4);
        foreach (var (x, z) in TableLegs())
            table.Box(new(x - TableLeg / 2, 0, z - TableLeg / 2), new(x + TableLeg / 2, top.Y - TableTop, z + TableLeg / 2), 1);
        Add("Table", table, textures.Wood);

        var sideboard = new RoomMeshBuilder { Tint = new Vector3(0.55f, 0.6f, 0.62f) };
        // The body starts 8 cm up and the narrower box below it forms a recessed plinth.
        sideboard.Box(SideboardMin + new Vector3(0, 0.08f, 0), SideboardMax, 1, cells: 3);
        sideboard.Box(SideboardMin + new Vector3(0.04f, 0, 0.05f), new Vector3(SideboardMax.X - 0.04f, 0.08f, SideboardMax.Z - 0.05f));
        Add("Sideboard", sideboard, textures.White);

        // Two plaster busts: a head, a neck and shoulders.
        var busts = new RoomMeshBuilder { Tint = new Vector3(0.96f, 0.93f, 0.88f) };
        foreach (var h in Heads)
        {
            // The parts overlap so that no gaps show: the neck ends inside both head and
            // shoulders, and the block's top at -0.3 covers the shoulders' lowest point at about
            // -0.32. The block's foot is at 1.17 - 0.37 = 0.8, the height of the sideboard's top.
            busts.Ball(h, HeadRadius, 16, new Vector3(0.86f, 1.08f, 0.92f));
            busts.Tube(h, -0.22f, 0.055f, -0.06f, 0.048f, 10);
            // Shoulders: a flattened ball cut off by the plinth below.
            busts.Ball(h + new Vector3(0, -0.25f, 0), 0.17f, 16, new Vector3(0.55f, 0.42f, 1f));
            busts.Box(h + new Vector3(-0.09f, -0.37f, -0.12f), h + new Vector3(0.09f, -0.3f, 0.12f));
        }
        Add("Heads", busts, textures.White);

        var lamp = new RoomMeshBuilder { Tint = new Vector3(0.2f) };
        lamp.Tube(LampBase, 0, 0.16f, 0.03f, 0.15f, 16);
        lamp.Patch(LampBase + new Vector3(-0.15f, 0.03f, -0.15f), new(0.3f, 0, 0), new(0, 0, 0.3f), Vector3.UnitY);
        // The pole ends 2 cm above the shade's lower rim, so its open end is hidden inside.
        lamp.Tube(LampBase, 0.03f, 0.012f, LampHeight - 0.1f, 0.012f, 6);
        Add("Lamp stand", lamp, textures.White);
        var shade = new RoomMeshBuilder { Tint = new Vector3(0.4f), Glow = new Vector3(1f, 0.74f, 0.46f) * 0.9f };
        // These heights and the lower radius are repeated as plain figures in
        // RoomGeometry.BuildSolids; change both together, or rays will stop where nothing is
        // drawn.
        shade.Tube(LampBase, LampHeight - 0.12f, 0.2f, LampHeight + 0.16f, 0.13f, 20);
        // A zero tint drops the baked light, so the inner side shows the glow alone. It needs a
        // tube of its own because a tube faces one way only.
        shade.Tint = Vector3.Zero;
        shade.Glow = new Vector3(1f, 0.86f, 0.6f) * 1.3f;
        shade.Tube(LampBase, LampHeight - 0.12f, 0.2f, LampHeight + 0.16f, 0.13f, 20, inside: true);
        Add("Lamp shade", shade, textures.White);
    }

    void BuildDecor()
    {
        var rug = new RoomMeshBuilder();
        // Lies 4 mm above the floor so that the two surfaces do not flicker through each other;
        // posters and window stand off their walls likewise.
        rug.Patch(new(-0.95f, 0.004f, 1.35f), new(1.9f, 0, 0), new(0, 0, 1.4f), Vector3.UnitY, 8, 6);
        Add("Rug", rug, textures.Rug);

        // Posters: ahead on the front wall, on the left wall over the busts, on the right wall beyond the window, and behind.
        var places = new (Vector3 Centre, Vector3 Across, Vector3 Normal)[]
        {
            (new(-0.85f, 1.6f, Front - 0.006f), Vector3.UnitX, -Vector3.UnitZ),
            (new(0.75f, 1.65f, Front - 0.006f), Vector3.UnitX, -Vector3.UnitZ),
            (new(Left + 0.006f, 1.7f, 3.55f), Vector3.UnitZ, Vector3.UnitX),
            (new(Right - 0.006f, 1.6f, 3.4f), -Vector3.UnitZ, -Vector3.UnitX),
            (new(-1.1f, 1.6f, Back + 0.006f), -Vector3.UnitX, Vector3.UnitZ),
        };
        // Places pair with textures.Posters by index, so that list needs an entry for each place.
        for (var i = 0; i < places.Length; i++)
        {
            var (picture, width, height) = textures.Posters[i];
            var (centre, across, normal) = places[i];
            var poster = new RoomMeshBuilder { Tint = new Vector3(0.92f) };
            // Across points to the right of someone facing the poster, which keeps the picture
            // from being mirrored.
            var u = across * width;
            var v = new Vector3(0, height, 0);
            poster.Patch(centre - u / 2 - v / 2, u, v, normal, 2, 2);
            Add($"Poster {i + 1}", poster, picture);
        }

        // A door in the wall behind the start, and a plant in the corner beside it.
        var door = new RoomMeshBuilder { Tint = new Vector3(0.93f, 0.93f, 0.9f) };
        door.Box(new(0.75f, 0, Back), new(1.7f, 2.1f, Back + 0.03f), cells: 3);
        door.Tint = new Vector3(0.86f, 0.86f, 0.83f);
        door.Box(new(0.85f, 1.15f, Back + 0.03f), new(1.6f, 1.95f, Back + 0.045f));
        door.Box(new(0.85f, 0.15f, Back + 0.03f), new(1.6f, 1.0f, Back + 0.045f));
        door.Tint = new Vector3(0.35f, 0.33f, 0.3f);
        door.Ball(new(0.88f, 1.02f, Back + 0.08f), 0.03f, 8);
        Add("Door", door, textures.White);

        var plant = new RoomMeshBuilder { Tint = new Vector3(0.78f, 0.5f, 0.36f) };
        // The middle of the plant's box in RoomGeometry.BuildSolids, which has to move along with
        // it.
        var pot = new Vector3(-2.1f, 0, -1.6f);
        plant.Tube(pot, 0, 0.13f, 0.34f, 0.18f, 14);
        plant.Tint = new Vector3(0.2f, 0.14f, 0.1f);
        plant.Tube(pot, 0.34f, 0.16f, 0.31f, 0.15f, 14, inside: true);
        plant.Tint = new Vector3(0.36f, 0.3f, 0.2f);
        plant.Tube(pot, 0.3f, 0.02f, 0.75f, 0.015f, 6);
        plant.Tint = new Vector3(0.22f, 0.48f, 0.26f);
        // The fixed seed gives the same plant on each run. Each leaf draws its height and then its
        // size, so an extra draw would change the leaves after it.
        var random = new Random(9);
        for (var i = 0; i < 7; i++)
        {
            var a = i * 0.9f;
            // Leaf centres reach at most 0.95 m and leaves 0.22 × 0.75 = 0.165 m above that, which
            // stays under the 1.15 m top of the plant's solid.
            var leaf = pot + new Vector3(MathF.Cos(a) * 0.14f, 0.5f + (float)random.NextDouble() * 0.45f, MathF.Sin(a) * 0.14f);
            plant.Ball(leaf, 0.16f + (float)random.NextDouble() * 0.06f, 10, new Vector3(1, 0.75f, 1));
        }
        Add("Plant", plant, textures.White);

        // The window glows with the sky behind it.
        var window = new RoomMeshBuilder { Tint = Vector3.Zero, Glow = new Vector3(1.1f) };
        // WindowMin and WindowMax hold (z, y), so their X goes into the room's Z here.
        window.Patch(new(Right - 0.004f, WindowMin.Y, WindowMin.X), new(0, 0, WindowMax.X - WindowMin.X), new(0, WindowMax.Y - WindowMin.Y, 0), -Vector3.UnitX);
        Add("Window", window, textures.Window);
    }

    void Add(string name, RoomMeshBuilder builder, Texture texture)
    {
        var mesh = builder.ToMesh(name);
        // Listed for SetOccluding to reuse and for Dispose to free.
        meshes.Add(mesh);
        TriangleCount += builder.TriangleCount;
        var piece = new SceneObject(name, root.Transform) { Layer = ArLayers.Device };
        piece.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("Unlit/Texture") { Name = name, MainTexture = texture };
            // The light is already in the vertex colours, so the pieces take no part in shadows.
            r.ShadowCasting = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
        });
    }

    public void Dispose()
    {
        Camera.TargetTexture?.Dispose();
        // Takes the room camera and the pieces with it, as they are its children.
        EngineObject.Destroy(root);
        EngineObject.Destroy(occluders);
        foreach (var m in meshes)
            m.Dispose();
        textures.Dispose();
        objectModels.Dispose();
    }
}

/*
 * Compares the engine's import and rendering of one large model with a minimal GL loop that draws
 * the same file. Run creates a hidden window and one GL context for both, times repeated loads of
 * each, then lets TakeTurns alternate their frames, first with the model alone and then after
 * StandInRoom has set up the room scene. BareLoop also supplies the model's bounds, from which the
 * engine's camera is placed to match. Each timed action waits for the GPU before it returns, so
 * neither loop pays for the other's work. Covered checks that both put a similar amount of picture
 * on the screen.
 */
using System.Diagnostics;
using System.Numerics;
using SDL;
using SharpGLTF.Schema2;
using Silk.NET.OpenGL;
using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using static SDL.SDL3;
using Camera = Tolvena.Engine.Rendering.Camera;

namespace Tolvena.Bench;

/// <summary>
/// A large model through the importer and the renderer, against a bare GL loop that draws the same triangles with
/// the plainest shader: time from bytes to the first frame, and time a frame, alone and standing in the room as the
/// world-tracking screen shows it (the room's picture, the sun's soft shadow and the shadow plane). Frames of the
/// two loops take turns on one context, so that the machine's other work weighs on both alike; figures are medians.
/// </summary>
public sealed unsafe class ModelFigures : IBenchGroup
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file calls here are written
    /// out in full.
    /// </summary>
    internal const string File = "/usr/share/assimp/models/glTF2/2CylinderEngine-glTF-Binary/2CylinderEngine.glb";
    const int Width = 432, Height = 912, WarmUp = 10, Frames = 90, Loads = 3;

    public string Name => "model";

    public IEnumerable<Figure> Run()
    {
        // Without the model the group reports no figures and does not fail, so the bench can go
        // on.
        if (!System.IO.File.Exists(File))
        {
            Console.Error.WriteLine("bench: model figures need the assimp-testmodels package");
            return [];
        }
        var bytes = System.IO.File.ReadAllBytes(File);
        // The hint has to be set before SDL_Init, which chooses the driver. The environment
        // variable lets a run use another driver than offscreen.
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
        // Attributes count only for windows and contexts created after they are set. Version 3.3
        // core is what the bare shaders' "#version 330 core" needs.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var window = SDL_CreateWindow("bench", Width, Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var context = SDL_GL_CreateContext(window);
        SDL_GL_MakeCurrent(window, context);
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            // Engine warnings and errors go to the console, so a shader or import that failed does
            // not go unnoticed behind a fast figure.
            Log.MessageReceived += e => { if (e.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning) Console.Error.WriteLine("bench: " + e.Message); };
            using var device = GraphicsDevice.Create(name => (nint)SDL_GL_GetProcAddress(name), Width, Height);
            RenderSystem.Install(engine);
            Tolvena.Engine.Animation.AnimationSystem.Install(engine);
            Screen.Set(Width, Height, 160);

            // Both roads read the file with the same library and draw through the same driver: the first, slow
            // use of each is not counted.
            var bareLoads = new List<double>();
            BareLoop? bare = null;
            // Runs Loads + 1 times, four in all, and leaves the first time out. The loop of the
            // last pass stays alive and is the one drawn in the comparisons below.
            for (var i = 0; i <= Loads; i++)
            {
                bare?.Dispose();
                // The old loop is disposed before the watch starts. The time then covers parsing,
                // upload, shader compilation and the first finished draw.
                var watch = Stopwatch.StartNew();
                bare = new BareLoop(device.Gl, bytes);
                bare.Draw();
                if (i > 0)
                    bareLoads.Add(watch.Elapsed.TotalMilliseconds);
            }
            var box = (bare!.Centre, bare.Size);

            var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
            var camera = eye.AddComponent<Camera>(c =>
            {
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Color.Black;
            });
            var sun = new SceneObject("Sun");
            var light = sun.AddComponent<Light>(l => l.Type = LightType.Directional);
            var engineLoads = new List<double>();
            var engineCold = 0.0;
            SceneObject? root = null;
            for (var i = 0; i <= Loads; i++)
            {
                if (root is not null)
                {
                    // The old model is destroyed and a frame is run before the watch starts, so
                    // that its removal is not charged to the next load.
                    EngineObject.Destroy(root);
                    Frame(engine, clock, device);
                }
                var watch = Stopwatch.StartNew();
                root = GltfModel.Parse(bytes).Instantiate();
                Frame(engine, clock, device);
                if (i > 0)
                    engineLoads.Add(watch.Elapsed.TotalMilliseconds);
                else
                    engineCold = watch.Elapsed.TotalMilliseconds;
            }
            // The same view as the bare loop's, seen through the import's mirror on X.
            eye.Transform.Position = new Vector3(-box.Centre.X, box.Centre.Y, box.Centre.Z - box.Size * 5);
            // The clip planes are the same multiples of Size as in the bare projection. The eye
            // stands 5 sizes from the centre and the model reaches at most 1 size from it, so all
            // of it falls between 4 and 6 sizes, well inside 0.01 and 10.
            camera.NearClip = box.Size * 0.01f;
            camera.FarClip = box.Size * 10;
            var (bareFrame, frame) = TakeTurns(bare.Draw, () => Frame(engine, clock, device));
            var drawCalls = RenderSystem.DrawCalls;
            // TakeTurns ends with an engine frame, so the pixels read here are the engine's. The
            // bare loop has to draw once more before its own are counted.
            var engineCover = Covered(device.Gl);
            bare.Draw();
            var bareCover = Covered(device.Gl);

            // Standing in the room: a metre across on the floor, mirrored as every experience is, lit by a sun
            // that casts a soft shadow onto the shadow plane, seen by a phone that turns a little every frame.
            StandInRoom(engine, root!, eye, light);
            var yaw = 0f;
            // ShadowMapDraws keeps counting up, so the start value is kept and taken off
            // afterwards. The difference covers the 10 warm-up frames as well as the 90 timed
            // ones.
            var shadowDraws = RenderSystem.ShadowMapDraws;
            var (bareInRoom, inRoom) = TakeTurns(bare.Draw, () =>
            {
                // The yaw climbs in quarter steps to 4.25, the first value above 4, and then jumps
                // back to -4: a cycle of 34 poses.
                yaw = yaw > 4 ? -4 : yaw + 0.25f;
                // The pose is posted before the frame runs, so that it is waiting when the frame
                // takes its input.
                Input.Post(new PoseEvent(new Vector3(0, 1.2f, 0), QuaternionExtensions.FromEuler(16, yaw, 0)));
                Frame(engine, clock, device);
            });
            var roomDrawCalls = RenderSystem.DrawCalls;
            shadowDraws = RenderSystem.ShadowMapDraws - shadowDraws;
            // The count is read before Dispose, which empties the list it comes from and would
            // leave 0.
            var bareDraws = bare.DrawCount;
            bare.Dispose();
            // Ratios are engine over bare, so 2 means the engine takes twice as long. The room's
            // ratio uses the bare times taken in the same turns, not the earlier ones.
            return
            [
                new Figure("model.triangles", bare.Triangles, "triangles"),
                new Figure("model.bare.first-frame", Median(bareLoads), "ms"),
                new Figure("model.bare.frame", bareFrame, "ms"),
                new Figure("model.engine.first-frame", Median(engineLoads), "ms"),
                // The very first, with the shaders compiled and the code made ready for the first time.
                new Figure("model.engine.cold-first-frame", engineCold, "ms"),
                new Figure("model.engine.frame", frame, "ms"),
                new Figure("model.engine.draw-calls", drawCalls, "calls"),
                new Figure("model.bare.draw-calls", bareDraws, "calls"),
                new Figure("model.engine.covered", engineCover, "pixels"),
                new Figure("model.bare.covered", bareCover, "pixels"),
                new Figure("model.first-frame-ratio", Median(engineLoads) / Median(bareLoads), "x"),
                new Figure("model.frame-ratio", frame / bareFrame, "x"),
                new Figure("model.room.frame", inRoom, "ms"),
                new Figure("model.room.draw-calls", roomDrawCalls, "calls"),
                new Figure("model.room.shadow-draws", shadowDraws, "times"),
                new Figure("model.room.frame-ratio", inRoom / bareInRoom, "x"),
            ];
        }
        finally
        {
            // Teardown runs against the order of creation. The device has already been disposed at
            // the end of the try block, while the context was still there; the context goes before
            // its window, and SDL itself last.
            engine.Dispose();
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Frames of the two loops in turn, after a warm-up of each; the median frame time of each.</summary>
    static (double Bare, double Engine) TakeTurns(Action bare, Action engine)
    {
        for (var i = 0; i < WarmUp; i++)
        {
            bare();
            engine();
        }
        var bareTimes = new List<double>();
        var engineTimes = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            // Each action must finish its own GPU work before it returns. Commands left pending
            // would be paid for by the loop that runs next.
            watch.Restart();
            bare();
            bareTimes.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            engine();
            engineTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        return (Median(bareTimes), Median(engineTimes));
    }

    internal static double Median(List<double> values)
    {
        // Sorts the caller's list in place and needs at least one value. Three loads give the
        // middle one; 90 frames give the mean of the values at index 44 and 45.
        values.Sort();
        var n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>
    /// Rescales and moves the model, relights the scene and gives the eye a camera background, all
    /// on the objects passed in. It must therefore come after the figures for the model alone have
    /// been taken.
    /// </summary>
    static void StandInRoom(Runtime engine, SceneObject root, SceneObject eye, Light light)
    {
        var session = DesktopAr.Register(engine, "room");
        session.Loaders[0].Initialize();
        session.Loaders[0].Start();
        eye.AddComponent<CameraBackground>();
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.75f;
        light.Transform.Rotation = QuaternionExtensions.FromEuler(62, 35, 0);

        var renderers = root.GetComponentsInChildren<Renderer>(true);
        // Joins the bounds of the model's renderers as they stand at the time of the call, so it
        // is called again after the scale changes. It starts from the first renderer and needs at
        // least one; starting from an empty box would pull the origin in.
        Bounds Box()
        {
            var b = renderers[0].Bounds;
            foreach (var r in renderers)
                b = b.Encapsulate(r.Bounds);
            return b;
        }
        // This is the diagonal of the box, so it is the diagonal that the scale brings to length
        // 1: a diagonal of 4 gives a scale of 0.25. The negative X does the mirroring.
        var size = Box().Size.Length();
        root.Transform.LocalScale = new Vector3(-1, 1, 1) * (1 / size);
        var placed = Box();
        var floor = new Vector3(0, 0, 2.5f);
        // Shifts the model so that the middle of its underside lands on the floor point. An
        // underside centred at (0.1, -0.2, 0) is moved by (-0.1, 0.2, 2.5).
        root.Transform.Position += floor - new Vector3(placed.Center.X, placed.Min.Y, placed.Center.Z);

        var plane = Primitives.Create(Tolvena.Engine.Rendering.PrimitiveType.Plane);
        // The plane lies slightly below the model's underside, since two surfaces at the same
        // depth would flicker through each other.
        plane.Transform.Position = floor - new Vector3(0, 0.002f, 0);
        plane.Transform.LocalScale *= 0.3f;
        var renderer = plane.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = new Tolvena.Engine.Rendering.Material("Unlit/ShadowOnly");
        // The plane only shows the model's shadow and must not add one of its own.
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
    }

    static void Frame(Runtime engine, ManualClock clock, GraphicsDevice device)
    {
        // The simulated step is always a sixtieth of a second, however long the frame takes to
        // draw.
        clock.Advance(1.0 / 60);
        engine.Frame();
        device.Gl.Finish();
    }

    /// <summary>
    /// Location 0 and the name m are relied on by BareLoop. If m were renamed here alone, the
    /// uniform lookup would give -1 and GL would silently ignore the matrix.
    /// </summary>
    const string BareVertex = "#version 330 core\nlayout(location=0) in vec3 p; uniform mat4 m; void main(){ gl_Position = m * vec4(p, 1.0); }";
    const string BareFragment = "#version 330 core\nout vec4 c; void main(){ c = vec4(1.0); }";

    /// <summary>Pixels of the screen that are not background: both loops must show the same model.</summary>
    static int Covered(GL gl)
    {
        // Four bytes a pixel, 1,575,936 in all, read from the framebuffer bound at the time.
        var pixels = new byte[Width * Height * 4];
        fixed (byte* p = pixels)
            gl.ReadPixels(0, 0, Width, Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        var count = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // The sum of red, green and blue must pass 24, so nearly black pixels count as
            // background: (8, 8, 8) does not count and (9, 8, 8) does. Very dark parts of the
            // model are left out too.
            if (pixels[i] + pixels[i + 1] + pixels[i + 2] > 24)
                count++;
        }
        return count;
    }

    /// <summary>The same triangles with the plainest shader, each node's mesh in one draw.</summary>
    internal sealed class BareLoop : IDisposable
    {
        readonly GL gl;
        /// <summary>
        /// Holds one entry for each primitive of each node with a mesh, along with the GL objects
        /// this class must delete. A mesh used by two nodes is uploaded twice.
        /// </summary>
        readonly List<(uint Vao, uint Vbo, uint Ebo, int Count, Matrix4x4 World)> draws = [];
        readonly uint program;
        readonly int location;
        readonly Matrix4x4 view, projection;

        public BareLoop(GL gl, byte[] bytes)
        {
            this.gl = gl;
            var root = ModelRoot.ParseGLB(bytes);
            // The limits start inside out, so the first vertex sets both of them.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var node in root.LogicalNodes.Where(n => n.Mesh is not null))
            {
                foreach (var p in node.Mesh.Primitives)
                {
                    var positions = p.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
                    // Indexed triangle lists are used as they are. Other primitives are turned
                    // into plain triangles first, three indices each, so that Draw needs only one
                    // mode and one index type.
                    var indices = p.DrawPrimitiveType == SharpGLTF.Schema2.PrimitiveType.TRIANGLES && p.IndexAccessor is { } ia
                        ? ia.AsIndicesArray().ToArray()
                        : p.GetTriangleIndices().SelectMany(t => new[] { (uint)t.A, (uint)t.B, (uint)t.C }).ToArray();
                    Triangles += indices.Length / 3;
                    foreach (var v in positions)
                    {
                        // Bounds are taken in world space because the vertices are uploaded
                        // untransformed and the node's matrix is applied only when drawing.
                        var w = Vector3.Transform(v, node.WorldMatrix);
                        min = Vector3.Min(min, w);
                        max = Vector3.Max(max, w);
                    }
                    var vao = gl.GenVertexArray();
                    // The vertex array is bound first so that it records the attribute layout and
                    // the index buffer set below. Draw can then bind this one object alone.
                    gl.BindVertexArray(vao);
                    var vbo = gl.GenBuffer();
                    gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
                    // A Vector3 is three floats, 12 bytes. The array is pinned while GL copies
                    // from it.
                    fixed (Vector3* d = positions)
                        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(positions.Length * 12), d, BufferUsageARB.StaticDraw);
                    gl.EnableVertexAttribArray(0);
                    gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 12, null);
                    var ebo = gl.GenBuffer();
                    gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
                    fixed (uint* d = indices)
                        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indices.Length * 4), d, BufferUsageARB.StaticDraw);
                    draws.Add((vao, vbo, ebo, indices.Length, node.WorldMatrix));
                }
            }
            // Unbinding keeps later buffer calls from changing the last vertex array.
            gl.BindVertexArray(0);
            program = Program(gl);
            location = gl.GetUniformLocation(program, "m");
            Centre = (min + max) / 2;
            // Half the diagonal of the bounds: a box of 2 × 4 × 4 has diagonal 6 and Size 3, which
            // puts the eye 15 units away. The lower limit keeps the near plane above zero, as the
            // projection requires, even for a model without extent.
            Size = Math.Max((max - min).Length() / 2, 1e-3f);
            view = Matrix4x4.CreateLookAt(Centre + new Vector3(0, 0, Size * 5), Centre, Vector3.UnitY);
            projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, Width / (float)Height, Size * 0.01f, Size * 10);
        }

        public int Triangles { get; }

        public int DrawCount => draws.Count;

        public Vector3 Centre { get; }

        public float Size { get; }

        public void Draw()
        {
            // The engine draws on the same context and may leave other settings behind, so the
            // state this loop depends on is set again on every draw.
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            gl.Viewport(0, 0, Width, Height);
            gl.Disable(EnableCap.ScissorTest);
            gl.Disable(EnableCap.Blend);
            gl.Disable(EnableCap.CullFace);
            gl.Disable(EnableCap.StencilTest);
            gl.ColorMask(true, true, true, true);
            // The masks and the scissor test also affect Clear, so they have to be reset before
            // it.
            gl.DepthMask(true);
            gl.ClearColor(0, 0, 0, 1);
            gl.Enable(EnableCap.DepthTest);
            gl.DepthFunc(DepthFunction.Less);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            gl.UseProgram(program);
            foreach (var (vao, _, _, count, world) in draws)
            {
                // System.Numerics multiplies row vectors, so the world matrix comes first. GL
                // reads the same memory as columns, which already suits the shader's m * vec4, and
                // so no transpose is asked for.
                var m = world * view * projection;
                gl.UniformMatrix4(location, 1, false, (float*)&m);
                gl.BindVertexArray(vao);
                gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, null);
            }
            gl.BindVertexArray(0);
            // Waits for the GPU, so that the caller's watch sees the whole cost of the draw.
            gl.Finish();
        }

        public void Dispose()
        {
            // The GL context must still be current here, so Run disposes the loop before the
            // context is destroyed.
            foreach (var d in draws)
            {
                gl.DeleteVertexArray(d.Vao);
                gl.DeleteBuffer(d.Vbo);
                gl.DeleteBuffer(d.Ebo);
            }
            draws.Clear();
            gl.DeleteProgram(program);
        }
    }

    static uint Program(GL gl)
    {
        uint Stage(ShaderType type, string source)
        {
            var s = gl.CreateShader(type);
            gl.ShaderSource(s, source);
            gl.CompileShader(s);
            return s;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, Stage(ShaderType.VertexShader, BareVertex));
        gl.AttachShader(program, Stage(ShaderType.FragmentShader, BareFragment));
        // The shader source fixes the position's location itself, so none has to be bound before
        // linking.
        gl.LinkProgram(program);
        return program;
    }
}

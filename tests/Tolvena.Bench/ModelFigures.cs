using System.Diagnostics;
using System.Numerics;
using SDL;
using SharpGLTF.Schema2;
using Silk.NET.OpenGL;
using Tolvena.Engine;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using static SDL.SDL3;
using Camera = Tolvena.Engine.Rendering.Camera;

namespace Tolvena.Bench;

/// <summary>
/// A large model through the importer and the renderer, against a bare GL loop that draws the same triangles with
/// the plainest shader: time from bytes to the first frame, and time a frame.
/// </summary>
public sealed unsafe class ModelFigures : IBenchGroup
{
    const string File = "/usr/share/assimp/models/glTF2/2CylinderEngine-glTF-Binary/2CylinderEngine.glb";
    const int Width = 432, Height = 912, WarmUp = 10, Frames = 60;

    public string Name => "model";

    public IEnumerable<Figure> Run()
    {
        if (!System.IO.File.Exists(File))
        {
            Console.Error.WriteLine("bench: model figures need the assimp-testmodels package");
            return [];
        }
        var bytes = System.IO.File.ReadAllBytes(File);
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var window = SDL_CreateWindow("bench", Width, Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var context = SDL_GL_CreateContext(window);
        SDL_GL_MakeCurrent(window, context);
        try
        {
            // Both roads read the file with the same library and draw through the same driver: the first, slow
            // use of each is taken by a run that is not counted.
            Bare(bytes);
            var (bareLoad, bareFrame, triangles, box, bareDraws, bareCover) = Bare(bytes);
            var (load, frame, drawCalls, engineCover) = Engine(bytes, box);
            return
            [
                new Figure("model.triangles", triangles, "triangles"),
                new Figure("model.bare.first-frame", bareLoad, "ms"),
                new Figure("model.bare.frame", bareFrame, "ms"),
                new Figure("model.engine.first-frame", load, "ms"),
                new Figure("model.engine.frame", frame, "ms"),
                new Figure("model.engine.draw-calls", drawCalls, "calls"),
                new Figure("model.bare.draw-calls", bareDraws, "calls"),
                new Figure("model.engine.covered", engineCover, "pixels"),
                new Figure("model.bare.covered", bareCover, "pixels"),
                new Figure("model.first-frame-ratio", load / bareLoad, "x"),
                new Figure("model.frame-ratio", frame / bareFrame, "x"),
            ];
        }
        finally
        {
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
        }
    }

    static (double Load, double Frame, int DrawCalls, int Covered) Engine(byte[] bytes, (Vector3 Centre, float Size) box)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            Log.MessageReceived += e => { if (e.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning) Console.Error.WriteLine("bench: " + e.Message); };
            using var device = GraphicsDevice.Create(name => (nint)SDL_GL_GetProcAddress(name), Width, Height);
            RenderSystem.Install(engine);
            Tolvena.Engine.Animation.AnimationSystem.Install(engine);
            var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
            var camera = eye.AddComponent<Camera>(c =>
            {
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Color.Black;
            });
            new SceneObject("Sun").AddComponent<Light>(l => l.Type = LightType.Directional);
            var watch = Stopwatch.StartNew();
            var model = GltfModel.Parse(bytes);
            var root = model.Instantiate();
            Frame(engine, clock, device);
            var load = watch.Elapsed.TotalMilliseconds;
            // The same view as the bare loop's, seen through the import's mirror on X.
            eye.Transform.Position = new Vector3(-box.Centre.X, box.Centre.Y, box.Centre.Z - box.Size * 5);
            camera.NearClip = box.Size * 0.01f;
            camera.FarClip = box.Size * 10;
            for (var i = 0; i < WarmUp; i++)
                Frame(engine, clock, device);
            watch.Restart();
            for (var i = 0; i < Frames; i++)
                Frame(engine, clock, device);
            return (load, watch.Elapsed.TotalMilliseconds / Frames, RenderSystem.DrawCalls, Covered(device.Gl));
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Frame(Runtime engine, ManualClock clock, GraphicsDevice device)
    {
        clock.Advance(1.0 / 60);
        engine.Frame();
        device.Gl.Finish();
    }

    const string BareVertex = "#version 330 core\nlayout(location=0) in vec3 p; uniform mat4 m; void main(){ gl_Position = m * vec4(p, 1.0); }";
    const string BareFragment = "#version 330 core\nout vec4 c; void main(){ c = vec4(1.0); }";

    /// <summary>Pixels of the screen that are not background: both loops must show the same model.</summary>
    static int Covered(GL gl)
    {
        var pixels = new byte[Width * Height * 4];
        fixed (byte* p = pixels)
            gl.ReadPixels(0, 0, Width, Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        var count = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] + pixels[i + 1] + pixels[i + 2] > 24)
                count++;
        }
        return count;
    }

    static (double Load, double Frame, int Triangles, (Vector3, float) Box, int Draws, int Covered) Bare(byte[] bytes)
    {
        var gl = GL.GetApi(name => (nint)SDL_GL_GetProcAddress(name));
        var watch = Stopwatch.StartNew();
        var root = ModelRoot.ParseGLB(bytes);
        var draws = new List<(uint Vao, int Count, Matrix4x4 World)>();
        var triangles = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in root.LogicalNodes.Where(n => n.Mesh is not null))
        {
            foreach (var p in node.Mesh.Primitives)
            {
                var positions = p.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
                var indices = p.DrawPrimitiveType == SharpGLTF.Schema2.PrimitiveType.TRIANGLES && p.IndexAccessor is { } ia
                    ? ia.AsIndicesArray().ToArray()
                    : p.GetTriangleIndices().SelectMany(t => new[] { (uint)t.A, (uint)t.B, (uint)t.C }).ToArray();
                triangles += indices.Length / 3;
                foreach (var v in positions)
                {
                    var w = Vector3.Transform(v, node.WorldMatrix);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                var vao = gl.GenVertexArray();
                gl.BindVertexArray(vao);
                var vbo = gl.GenBuffer();
                gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
                fixed (Vector3* d = positions)
                    gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(positions.Length * 12), d, BufferUsageARB.StaticDraw);
                gl.EnableVertexAttribArray(0);
                gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 12, null);
                var ebo = gl.GenBuffer();
                gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
                fixed (uint* d = indices)
                    gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indices.Length * 4), d, BufferUsageARB.StaticDraw);
                draws.Add((vao, indices.Length, node.WorldMatrix));
            }
        }
        var program = Program(gl);
        var location = gl.GetUniformLocation(program, "m");
        var centre = (min + max) / 2;
        var size = Math.Max((max - min).Length() / 2, 1e-3f);
        var view = Matrix4x4.CreateLookAt(centre + new Vector3(0, 0, size * 5), centre, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, Width / (float)Height, size * 0.01f, size * 10);
        void Draw()
        {
            gl.Viewport(0, 0, Width, Height);
            gl.ClearColor(0, 0, 0, 1);
            gl.Enable(EnableCap.DepthTest);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            gl.UseProgram(program);
            foreach (var (vao, count, world) in draws)
            {
                var m = world * view * projection;
                gl.UniformMatrix4(location, 1, false, (float*)&m);
                gl.BindVertexArray(vao);
                gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, null);
            }
            gl.Finish();
        }
        Draw();
        var load = watch.Elapsed.TotalMilliseconds;
        for (var i = 0; i < WarmUp; i++)
            Draw();
        watch.Restart();
        for (var i = 0; i < Frames; i++)
            Draw();
        var frame = watch.Elapsed.TotalMilliseconds / Frames;
        var covered = Covered(gl);
        gl.BindVertexArray(0);
        foreach (var d in draws)
            gl.DeleteVertexArray(d.Vao);
        gl.DeleteProgram(program);
        return (load, frame, triangles, (centre, size), draws.Count, covered);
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
        gl.LinkProgram(program);
        return program;
    }
}

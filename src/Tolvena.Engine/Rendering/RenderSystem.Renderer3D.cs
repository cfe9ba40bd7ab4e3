/*
 * Draws a frame in 3D from the live cameras, renderers and lights. Draw sorts the cameras by depth
 * and passes them to DrawCameras, which makes the GL objects when the context is new, updates the
 * one shadow map and then runs DrawCamera for each camera. The shadow map has to come first,
 * because WriteFrame reads its light and matrix. For each camera, Collect fills and sorts the
 * shared item array, DrawItems walks it, and DrawCamera empties it again, so one camera must
 * finish before the next begins.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// The 3D renderer behind <see cref="RenderSystem"/>: it gathers what each camera sees, draws the shadow map and
/// then the cameras, and owns the GL objects it needs for that.
/// </summary>
internal sealed class Renderer3D : IDisposable
{
    /// <summary>
    /// One submesh of one renderer, with its sort keys copied in so that comparing two items needs
    /// few lookups.
    /// </summary>
    struct DrawItem
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public int SubMesh;
        public int Queue;
        /// <summary>
        /// Squared distance from the eye to the centre of the renderer's bounds. It is only
        /// compared, so no root is taken, and all submeshes of a renderer share it.
        /// </summary>
        public float Distance;
    }

    sealed class DrawOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue)
                return a.Queue.CompareTo(b.Queue);
            // Queues up to and including QueueAlphaTest + 50 are sorted near to far; only those
            // above take the blended order.
            if (a.Queue > Shader.QueueAlphaTest + 50)
            {
                // Blended: by sorting order, then far to near.
                if (a.Renderer.SortingOrder != b.Renderer.SortingOrder)
                    return a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
                // The operands are swapped to put the farther item first: with a at 9 and b at 4,
                // 4.CompareTo(9) is negative, so a is drawn before b.
                var far = b.Distance.CompareTo(a.Distance);
                return far != 0 ? far : Tie(a, b);
            }
            // Near surfaces come first so that the depth test can reject the hidden fragments of
            // those behind them.
            var near = a.Distance.CompareTo(b.Distance);
            return near != 0 ? near : Tie(a, b);
        }

        // A fixed order for equal keys, so that coplanar surfaces do not swap from frame to frame.
        static int Tie(in DrawItem a, in DrawItem b)
        {
            // Span.Sort is not stable, so without this items with equal keys could change places
            // between frames.
            var r = a.Renderer.ListIndex.CompareTo(b.Renderer.ListIndex);
            return r != 0 ? r : a.SubMesh.CompareTo(b.SubMesh);
        }
    }

    sealed class CameraOrder : IComparer<Camera>
    {
        /// <summary>
        /// A lower depth draws earlier, so cameras with a higher depth draw over it.
        /// </summary>
        public int Compare(Camera? a, Camera? b) => a!.Depth.CompareTo(b!.Depth);
    }

    // Kept as delegates: sorting with a comparer object would make a new delegate on every call.
    static readonly Comparison<DrawItem> drawOrder = new DrawOrder().Compare;
    static readonly Comparison<Camera> cameraOrder = new CameraOrder().Compare;

    readonly List<Camera> cameras = [];
    /// <summary>
    /// Only the first itemCount entries count. Collect doubles the array when it is full and it
    /// does not shrink, so later frames reuse the space.
    /// </summary>
    DrawItem[] items = new DrawItem[256];
    int itemCount;
    /// <summary>
    /// The context that the objects below were made in; null before the first draw and after
    /// Dispose, which makes DrawCameras build them.
    /// </summary>
    GL? gl;
    FrameData? frame;
    ShadowMap? shadow;
    TextureDefaults? defaults;
    /// <summary>
    /// A vertex array with no attributes enabled, for the sky's triangle: a core GL profile refuses
    /// to draw with no vertex array bound.
    /// </summary>
    uint emptyVao;
    ShaderProgram? casterProgram;
    ShaderProgram? skinnedCasterProgram;
    readonly Vector4[] planes = new Vector4[6];

    public void Draw(GraphicsDevice device)
    {
        // The sort works on this copy, not on Camera.Live itself.
        cameras.Clear();
        foreach (var c in Camera.Live)
            cameras.Add(c);
        if (cameras.Count == 0)
            return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cameras).Sort(cameraOrder);
        DrawCameras(device, cameras);
    }

    /// <summary>
    /// Set to 0 at the start of DrawCameras and raised by DrawItems for each submesh drawn, so it
    /// adds up over all cameras of one call.
    /// </summary>
    public int DrawCalls;

    public int ShadowMapDraws => shadow?.Redraws ?? 0;

    public void DrawCameras(GraphicsDevice device, IReadOnlyList<Camera> list)
    {
        DrawCalls = 0;
        var g = device.Gl;
        // GL object names mean something only in the context that made them, so a different
        // context needs new ones.
        if (gl != g)
        {
            gl = g;
            frame = new FrameData(g);
            shadow = new ShadowMap(g);
            defaults = new TextureDefaults();
            emptyVao = g.GenVertexArray();
        }
        // The finally block runs even when the shadow map throws, so the interface still gets the
        // GL state reset.
        try
        {
            BeginState(g);
            var renderers = Renderer.Live;
            var sun = FindSun();
            if (sun is not null)
            {
                // Fetched only once there is a sun to cast shadows. While GetProgram gives null,
                // ??= asks again on the next draw.
                casterProgram ??= new Material("Hidden/ShadowCaster").GetProgram();
                skinnedCasterProgram ??= SkinnedCaster();
            }
            // One map serves every camera in the list, so a single position is passed: that of the
            // main camera, else of the first in the list, else null. Without a caster program the
            // sun is passed as null too, which is why the null-forgiving casterProgram is
            // acceptable here.
            shadow!.Update(casterProgram is null ? null : sun, renderers, casterProgram!, (Camera.Main ?? list.FirstOrDefault())?.Transform.Position, skinnedCasterProgram, defaults);
            for (var i = 0; i < list.Count; i++)
            {
                var camera = list[i];
                // A camera that throws is logged and skipped; the others still draw.
                try { DrawCamera(g, camera, renderers); }
                catch (Exception e) { Log.Exception(e, $"The camera {camera.Name} could not draw"); }
            }
        }
        finally
        {
            EndState(g);
            device.ResetSkiaState();
        }
    }

    static ShaderProgram? SkinnedCaster()
    {
        // The keyword is enabled before GetProgram is called, because the program depends on the
        // material's keywords.
        var material = new Material("Hidden/ShadowCaster");
        material.EnableKeyword("_SKINNING");
        return material.GetProgram();
    }

    static Light? FindSun()
    {
        // The chosen sun counts only while it is active, directional and casts shadows; otherwise
        // the search goes on to the live lights, where the first match wins.
        if (RenderSettings.Sun.OrNone() is { IsActiveAndEnabled: true, Type: LightType.Directional, Shadows: not LightShadows.None } sun)
            return sun;
        foreach (var l in Light.Live)
        {
            if (l.Type == LightType.Directional && l.Shadows != LightShadows.None)
                return l;
        }
        return null;
    }

    static void BeginState(GL g)
    {
        // The shaders write values that are already sRGB-encoded, so GL must not encode them a
        // second time.
        g.Disable(EnableCap.FramebufferSrgb);
        g.Disable(EnableCap.ScissorTest);
        g.Enable(EnableCap.Multisample);
        // Rows of pixels are read as tightly packed. With GL's default of 4, a row of 9 bytes
        // would be taken as 12 and the picture would skew.
        g.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        // Attribute values for meshes that lack them: white colour, a normal towards a camera looking along +Z, +X tangent, zero coordinates.
        g.VertexAttrib4(ShaderProgram.Normal, 0f, 0f, -1f, 0f);
        g.VertexAttrib4(ShaderProgram.Tangent, 1f, 0f, 0f, 1f);
        g.VertexAttrib4(ShaderProgram.Color, 1f, 1f, 1f, 1f);
        for (uint i = 0; i < 4; i++)
            g.VertexAttrib4(ShaderProgram.Uv0 + i, 0f, 0f, 0f, 1f);
    }

    static void EndState(GL g)
    {
        // Undoes what the cameras and materials left set. The masks matter as much as the
        // switches, since a later glClear obeys them, and the viewport returns from the last
        // camera's rectangle to the whole device.
        g.BindVertexArray(0);
        g.UseProgram(0);
        g.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        g.Disable(EnableCap.StencilTest);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.CullFace);
        g.Disable(EnableCap.Blend);
        g.Disable(EnableCap.ScissorTest);
        g.DepthMask(true);
        g.ColorMask(true, true, true, true);
        g.StencilMask(0xFF);
        g.FrontFace(FrontFaceDirection.Ccw);
        g.ActiveTexture(TextureUnit.Texture0);
        if (GraphicsDevice.Current is { } d)
            g.Viewport(0, 0, (uint)d.Width, (uint)d.Height);
    }

    void DrawCamera(GL g, Camera camera, List<Renderer> renderers)
    {
        var target = camera.TargetTexture;
        if (target is { IsDisposed: true })
            return;
        // Reading DrawFramebuffer may create the texture's GL objects on first use. Without a
        // target, 0 selects the window's framebuffer.
        g.BindFramebuffer(FramebufferTarget.Framebuffer, target?.DrawFramebuffer ?? 0);
        var rect = camera.PixelRect;
        // An empty rectangle has nothing to draw, and a negative size would turn into a huge
        // number in the casts to uint below.
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        g.Viewport((int)rect.X, (int)rect.Y, (uint)rect.Width, (uint)rect.Height);
        // glClear ignores the viewport but obeys the scissor, so this keeps one camera's clear out
        // of another's part of the screen.
        g.Scissor((int)rect.X, (int)rect.Y, (uint)rect.Width, (uint)rect.Height);
        g.Enable(EnableCap.ScissorTest);
        // glClear also obeys the write masks, and the last material of the previous camera may
        // have turned some of them off.
        g.DepthMask(true);
        g.ColorMask(true, true, true, true);
        g.StencilMask(0xFF);
        var bg = camera.BackgroundColor;
        switch (camera.ClearFlags)
        {
            // The skybox case clears the colour too, so the background colour shows when there is
            // no sky material or it has no program.
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                // The framebuffer holds sRGB values, so the sRGB colour clears it as it stands.
                g.ClearColor(bg.R, bg.G, bg.B, bg.A);
                g.ClearStencil(0);
                g.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
                break;
            // The colours stay, so this camera draws on top of what earlier ones left.
            case CameraClearFlags.Depth:
                g.Clear(ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
                break;
        }
        g.Disable(EnableCap.ScissorTest);

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var eye = camera.Transform.Position;
        // The data must be complete before Upload, and both must precede the first draw that reads
        // it.
        WriteFrame(view, projection, eye, camera.CullingMask, Environment());
        frame!.Upload();
        shadow!.Bind(ShaderProgram.ShadowUnit);
        // Environment repaints only when the gradient has changed, so this second call gives the
        // cubemap that WriteFrame was just told about. The default cube fills the unit when there
        // is none.
        var environment = Environment();
        ((Texture?)environment ?? defaults!.Cube).Bind(ShaderProgram.EnvironmentUnit);
        defaults!.Cube.Bind(ShaderProgram.ProbeUnit);

        // The sky goes first and writes no depth, so everything drawn later covers it.
        if (camera.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky)
            DrawSky(g, sky);

        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        Collect(camera, renderers, view * projection, eye);
        DrawItems(g);
        // The list holds renderers and materials only while it draws, so that what a closed scene drew goes with it.
        items.AsSpan(0, itemCount).Clear();
        itemCount = 0;

        if (target is not null)
            target.Resolve(g);
    }

    static readonly int SkyColorId = Shader.PropertyToID("_SkyColor");
    static readonly int HorizonColorId = Shader.PropertyToID("_HorizonColor");
    static readonly int GroundColorId = Shader.PropertyToID("_GroundColor");
    static readonly int SkyTextureId = Shader.PropertyToID("_Tex");
    static readonly int ExposureId = Shader.PropertyToID("_Exposure");
    Cubemap? skyReflection;
    (Color, Color, Color, float) skyReflectionKey;

    /// <summary>
    /// What surfaces reflect: the custom reflection; else the skybox's cubemap, or a small cubemap painted from its
    /// gradient when it changes; else null, and the shaders reflect the ambient colours.
    /// </summary>
    Cubemap? Environment()
    {
        // A disposed custom reflection is passed over and the skybox is tried instead.
        if (RenderSettings.CustomReflection is { IsDisposed: false } custom)
            return custom;
        if (RenderSettings.Skybox is not { } sky)
            return null;
        // A cubemap sky with a missing or disposed texture gives null; it does not fall through to
        // the gradient.
        if (sky.IsKeywordEnabled("_CUBEMAP"))
            return sky.GetTexture(SkyTextureId) as Cubemap is { IsDisposed: false } c ? c : null;
        if (sky.Shader.Name != "Skybox/Gradient")
            return null;
        // Tuples compare by value, so any change to a colour or the exposure triggers a repaint,
        // and an unchanged sky costs only this comparison.
        var key = (sky.GetColor(SkyColorId), sky.GetColor(HorizonColorId), sky.GetColor(GroundColorId), sky.GetFloat("_Exposure"));
        if (skyReflection is null || key != skyReflectionKey)
        {
            skyReflectionKey = key;
            skyReflection ??= new Cubemap(16) { Name = "Sky reflection" };
            // The blend is done on linear colours and encoded afterwards. The square root makes
            // the horizon colour fade quickly: a direction with Y = 0.25 is already halfway to the
            // top colour, as √0.25 = 0.5.
            var (top, horizon, ground, exposure) = (key.Item1.Linear, key.Item2.Linear, key.Item3.Linear, key.Item4);
            // The same gradient as the sky shader draws, stored sRGB-encoded.
            skyReflection.Fill(d => ToSrgb(d.Y >= 0 ? Color.Lerp(horizon, top, MathF.Sqrt(d.Y)) : Color.Lerp(horizon, ground, MathF.Sqrt(-d.Y)), exposure));
        }
        return skyReflection;
    }

    static Color ToSrgb(Color linear, float exposure)
    {
        // The standard sRGB curve, straight near black and a power above: linear 0.5 at exposure 1
        // becomes about 0.735. Negative products are raised to 0 before they get here, while
        // values above 1 are not limited.
        static float E(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
        return new Color(E(MathF.Max(linear.R * exposure, 0)), E(MathF.Max(linear.G * exposure, 0)), E(MathF.Max(linear.B * exposure, 0)));
    }

    void WriteFrame(in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, int cullingMask, Cubemap? cube)
    {
        var f = frame!;
        f.SetCamera(view, projection, eye);
        var k = RenderSettings.AmbientIntensity;
        var sky = RenderSettings.AmbientSkyColor.Linear * k;
        var trilight = RenderSettings.AmbientMode == AmbientMode.Trilight;
        // Flat mode puts the sky colour in all three places, so blending them by direction gives
        // that one colour everywhere.
        var equator = trilight ? RenderSettings.AmbientEquatorColor.Linear * k : sky;
        var ground = trilight ? RenderSettings.AmbientGroundColor.Linear * k : sky;
        f.SetAmbient(sky, equator, ground, new Vector4(RenderSettings.ReflectionIntensity, cube is null ? 0 : 1, cube?.MipLevels ?? 0, 0));
        // 0 is no fog, 1 linear and 2 exponential.
        var fogMode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode == FogMode.Linear ? 1 : 2;
        f.SetFog(RenderSettings.FogColor.Linear, new Vector4(fogMode, RenderSettings.FogDensity, RenderSettings.FogStart, RenderSettings.FogEnd));
        f.SetTime((float)Time.Elapsed);

        var count = 0;
        // Taken from the shadow map, not from FindSun, so that the light and the shadow matrix
        // written below belong together.
        var sun = shadow!.Light;
        // The sun takes slot 0 ahead of the light limit and the culling mask test, so neither can
        // drop it.
        if (sun is not null)
            WriteLight(f, count++, sun);
        foreach (var l in Light.Live)
        {
            // Lights past the limit are left out in the order of the live list, not by distance or
            // brightness.
            if (count >= FrameData.MaxLights)
                break;
            // The sun is already in slot 0 and must not be counted twice. Other lights are dropped
            // when their mask shares no layer with the camera's.
            if (l == sun || (l.CullingMask & cullingMask) == 0)
                continue;
            WriteLight(f, count++, l);
        }
        f.SetLightCount(count);
        // Without a sun both the strength and the last component of the vector are 0; the second
        // component is the size of one shadow texel in texture coordinates.
        var strength = sun is null ? 0 : MathX.Clamp01(sun.ShadowStrength);
        f.SetShadow(shadow.Matrix, new Vector4(strength, 1f / ShadowMap.Resolution, 0.0015f, sun is null ? 0 : 1), shadow.TexelWorldSize * 1.5f);
    }

    static void WriteLight(FrameData f, int index, Light l)
    {
        var color = l.Color.Linear * l.Intensity;
        // The range is kept above zero even for a light whose range is 0.
        var colorRange = new Vector4(color.R, color.G, color.B, MathF.Max(l.Range, 1e-3f));
        var forward = l.Transform.Forward;
        if (l.Type == LightType.Directional)
        {
            // W tells the two kinds apart: 0 for a direction, here pointing back towards the
            // light, and 1 for a position.
            f.SetLight(index, new Vector4(-forward, 0), colorRange, new Vector4(0, 0, 0, -2));
            return;
        }
        // Half the cone's full angle, as a cosine: a 60° spot stores cos 30° ≈ 0.866. No cosine is
        // below −1, so −2 stands for a light without a cone.
        var cosOuter = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * Space.DegToRad) : -2;
        f.SetLight(index, new Vector4(l.Transform.Position, 1), colorRange, new Vector4(forward, cosOuter));
    }

    void DrawSky(GL g, Material sky)
    {
        if (sky.GetProgram() is not { } program)
            return;
        g.UseProgram(program.Handle);
        program.ApplyInputs(sky, defaults!);
        // With depth test and depth writes off, the sky leaves the cleared depth as it is.
        // ApplyState sets all these switches again for the first material after it.
        g.Disable(EnableCap.DepthTest);
        g.DepthMask(false);
        g.Disable(EnableCap.CullFace);
        g.Disable(EnableCap.Blend);
        g.Disable(EnableCap.StencilTest);
        g.BindVertexArray(emptyVao);
        // No vertex buffer is bound, so the shader has to place the three corners from the vertex
        // index.
        g.DrawArrays(Silk.NET.OpenGL.PrimitiveType.Triangles, 0, 3);
    }

    void Collect(Camera camera, List<Renderer> renderers, Matrix4x4 viewProjection, Vector3 eye)
    {
        // Also drops items left behind by a camera that threw while drawing.
        itemCount = 0;
        FrustumPlanes(viewProjection, planes);
        var mask = camera.CullingMask;
        foreach (var r in renderers)
        {
            // Each layer is one bit of the mask: layer 5 is tested with 1 << 5 = 32.
            if ((mask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            var bounds = r.Bounds;
            if (!Visible(bounds, planes))
                continue;
            var distance = Vector3.DistanceSquared(bounds.Center, eye);
            var materials = r.SharedMaterials;
            // A mesh that lists no submeshes is still drawn, as submesh 0.
            var subMeshes = Math.Max(mesh.SubMeshCount, 1);
            for (var s = 0; s < subMeshes; s++)
            {
                // The last material serves all remaining submeshes: with two materials, submesh 3
                // uses index 1. An empty array or a null slot draws nothing.
                var material = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
                if (material is null)
                    continue;
                if (itemCount == items.Length)
                    Array.Resize(ref items, items.Length * 2);
                items[itemCount++] = new DrawItem
                {
                    Renderer = r,
                    Mesh = mesh,
                    Material = material,
                    SubMesh = s,
                    Queue = material.RenderQueue,
                    Distance = distance,
                };
            }
        }
        items.AsSpan(0, itemCount).Sort(drawOrder);
    }

    void DrawItems(GL g)
    {
        Material? currentMaterial = null;
        ShaderProgram? currentProgram = null;
        Mesh? currentMesh = null;
        var mirrored = false;
        var firstState = true;
        g.FrontFace(FrontFaceDirection.CW);
        for (var i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            var material = item.Material;
            if (material.GetProgram() is not { } program)
                continue;
            // Inputs are set on the program in use, so a new program forgets the current material
            // and has its inputs applied again below.
            if (program != currentProgram)
            {
                g.UseProgram(program.Handle);
                currentProgram = program;
                currentMaterial = null;
            }
            // Neighbouring items with the same material skip this work.
            if (material != currentMaterial)
            {
                program.ApplyInputs(material, defaults!);
                ApplyState(g, material);
                currentMaterial = material;
                firstState = false;
            }
            var renderer = item.Renderer;
            var model = renderer.Transform.LocalToWorld;
            // The determinant is negative when an odd number of axes is flipped: a scale of (−1,
            // 1, 1) mirrors, (−1, −1, 1) is only a rotation.
            var isMirrored = model.GetDeterminant() < 0;
            if (isMirrored != mirrored || firstState)
            {
                // A mirrored transform turns clockwise fronts anticlockwise on screen.
                g.FrontFace(isMirrored ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
                mirrored = isMirrored;
            }
            // The inverse transpose keeps normals perpendicular to the surface under uneven scale.
            // A transform with a zero scale has no inverse and falls back to the model matrix.
            var normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            var probe = FindProbe(renderer);
            // In order: the mirror sign, the probe's intensity, whether there is a probe, and
            // whether the object receives shadows.
            var objectParams = new Vector4(isMirrored ? -1 : 1, probe?.Intensity ?? 0, probe is null ? 0 : 1, renderer.ReceiveShadows ? 1 : 0);
            if (probe is not null)
                probe.CustomCubemap!.Bind(ShaderProgram.ProbeUnit);
            program.SetObject(model, normal, objectParams);
            // Bones is negative for a program without bone matrices, which then needs none
            // uploaded.
            if (program.Bones >= 0)
                program.SetBones(renderer.SkinMatrices);
            if (item.Mesh != currentMesh)
            {
                // A mesh that cannot be bound is skipped, and currentMesh stays as it was so that
                // the next item with it tries again.
                if (!item.Mesh.Bind(g))
                    continue;
                currentMesh = item.Mesh;
            }
            item.Mesh.DrawSubMesh(g, item.SubMesh);
            DrawCalls++;
            if (probe is not null)
                defaults!.Cube.Bind(ShaderProgram.ProbeUnit);
        }
        g.BindVertexArray(0);
    }

    static ReflectionProbe? FindProbe(Renderer r)
    {
        var probes = ReflectionProbe.Live;
        if (probes.Count == 0)
            return null;
        var centre = r.Bounds.Center;
        foreach (var p in probes)
        {
            // The first probe in the live list whose box holds the centre wins; overlapping boxes
            // are neither blended nor ranked by distance. A probe without a usable cubemap does
            // not hide later ones.
            if (p.CustomCubemap is { IsDisposed: false } && p.Box.Contains(centre))
                return p;
        }
        return null;
    }

    static void ApplyState(GL g, Material m)
    {
        // Nothing is reset between materials, so every state handled here is set in each branch,
        // including the disabled ones.
        switch (m.Blend)
        {
            case BlendMode.Off:
                g.Disable(EnableCap.Blend);
                break;
            case BlendMode.Alpha:
                g.Enable(EnableCap.Blend);
                // Alpha uses One as its source factor so that coverage adds up: 0.5 over 0.5 gives
                // 0.5 + 0.5 × 0.5 = 0.75, where SrcAlpha would give 0.5.
                g.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Premultiplied:
                g.Enable(EnableCap.Blend);
                g.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                g.Enable(EnableCap.Blend);
                g.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                break;
            case BlendMode.Multiply:
                g.Enable(EnableCap.Blend);
                g.BlendFunc(BlendingFactor.DstColor, BlendingFactor.Zero);
                break;
        }
        switch (m.EffectiveCull)
        {
            case CullMode.Off:
                g.Disable(EnableCap.CullFace);
                break;
            case CullMode.Front:
                g.Enable(EnableCap.CullFace);
                g.CullFace(TriangleFace.Front);
                break;
            default:
                g.Enable(EnableCap.CullFace);
                g.CullFace(TriangleFace.Back);
                break;
        }
        g.DepthMask(m.ZWrite);
        // GL writes no depth while the depth test is disabled, so a material that passes always
        // but writes depth must keep the test on.
        if (m.ZTest == CompareFunction.Always && !m.ZWrite)
            g.Disable(EnableCap.DepthTest);
        else
        {
            g.Enable(EnableCap.DepthTest);
            g.DepthFunc((DepthFunction)Compare(m.ZTest));
        }
        var c = m.ColorWrite;
        g.ColorMask(c, c, c, c);
        if (m.UsesStencil)
        {
            g.Enable(EnableCap.StencilTest);
            g.StencilFunc((StencilFunction)Compare(m.StencilCompare), m.StencilRef, (uint)m.StencilReadMask);
            // The stencil changes only where both the stencil and the depth test pass; either
            // failure keeps the old value.
            g.StencilOp(GLEnum.Keep, GLEnum.Keep, Op(m.StencilPass));
            g.StencilMask((uint)m.StencilWriteMask);
        }
        else
            g.Disable(EnableCap.StencilTest);
    }

    /// <summary>
    /// Serves depth and stencil alike, because GL uses the same constants for both; the callers
    /// cast the result to the enum they need.
    /// </summary>
    static GLEnum Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => GLEnum.Never,
        CompareFunction.Less => GLEnum.Less,
        CompareFunction.Equal => GLEnum.Equal,
        CompareFunction.LessEqual => GLEnum.Lequal,
        CompareFunction.Greater => GLEnum.Greater,
        CompareFunction.NotEqual => GLEnum.Notequal,
        CompareFunction.GreaterEqual => GLEnum.Gequal,
        _ => GLEnum.Always,
    };

    static GLEnum Op(StencilOp op) => op switch
    {
        StencilOp.Zero => GLEnum.Zero,
        StencilOp.Replace => GLEnum.Replace,
        StencilOp.IncrementSaturate => GLEnum.Incr,
        StencilOp.DecrementSaturate => GLEnum.Decr,
        StencilOp.Invert => GLEnum.Invert,
        StencilOp.IncrementWrap => GLEnum.IncrWrap,
        StencilOp.DecrementWrap => GLEnum.DecrWrap,
        _ => GLEnum.Keep,
    };

    /// <summary>The six planes (inside: dot ≥ 0) of the view volume of a view-projection matrix.</summary>
    internal static void FrustumPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        // The columns of the matrix, since with row vectors each clip coordinate is the dot
        // product of the point and one column.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when −w ≤ x ≤ w, and likewise for y and z; each half of that is one
        // plane, so x ≥ −w gives c4 + c1. The planes are not normalised, which is enough for
        // Visible, as it uses only the sign.
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    internal static bool Visible(Bounds b, Vector4[] planes)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // How far the box reaches along the plane's normal. With normal (1, 0, 0), W = 5 and
            // extent 2, a centre at x = −6 gives −6 + 5 + 2 = 1 and stays, while −8 gives −1 and
            // is culled. A box outside near a corner of the volume may still pass, which costs
            // only a wasted draw.
            var r = Vector3.Dot(b.Extents, Vector3.Abs(n));
            if (Vector3.Dot(n, b.Center) + p.W + r < 0)
                return false;
        }
        return true;
    }

    public void Dispose()
    {
        frame?.Dispose();
        shadow?.Dispose();
        skyReflection?.Dispose();
        skyReflection = null;
        defaults?.Dispose();
        // The name is deleted only if its context is still the current one; elsewhere the same
        // number could belong to another object.
        if (gl is not null && emptyVao != 0 && GpuResources.Gl == gl)
            gl.DeleteVertexArray(emptyVao);
        // Forgetting the context and the programs lets a later draw build everything afresh.
        gl = null;
        casterProgram = null;
        skinnedCasterProgram = null;
        frame = null;
        shadow = null;
        defaults = null;
    }
}

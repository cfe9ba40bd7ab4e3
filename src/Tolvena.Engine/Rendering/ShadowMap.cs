using System.Numerics;
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// The depth of the shadow casters as the main directional light sees them. Software GL is bound by vertices,
/// so the map is redrawn only when a caster, its mesh or the light has moved.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 1024;

    readonly GL gl;
    readonly uint texture, framebuffer;
    ulong lastSignature;
    bool valid;

    public unsafe ShadowMap(GL gl)
    {
        this.gl = gl;
        texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent24, Resolution, Resolution, 0, PixelFormat.DepthComponent, PixelType.UnsignedInt, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, texture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>World to shadow-map texture space ([0, 1] in x, y and depth).</summary>
    public Matrix4x4 Matrix { get; private set; }

    /// <summary>The light whose shadow the map holds, or null when there is none.</summary>
    public Light? Light { get; private set; }

    /// <summary>How often the map was drawn since it was made.</summary>
    public int Redraws { get; private set; }

    /// <summary>World size of one texel, for the normal offset that keeps surfaces from shadowing themselves.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Redraws the map if anything that shapes it changed.</summary>
    /// <param name="eye">Where the main camera is: casters beyond the shadow distance from it cast nothing.</param>
    /// <param name="skinnedCaster">The caster program for bent meshes; without it they cast their unbent shape.</param>
    /// <param name="defaults">The textures that cut-out and blended casters fall back on.</param>
    public void Update(Light? light, List<Renderer> renderers, ShaderProgram caster, Vector3? eye, ShaderProgram? skinnedCaster = null, TextureDefaults? defaults = null)
    {
        Light = light;
        if (light is null)
        {
            valid = false;
            return;
        }
        var signature = Signature(light, renderers, eye, out var casters, out var box, out var receiverBox, out var hasReceiver);
        if (valid && signature == lastSignature)
            return;
        lastSignature = signature;
        valid = true;
        Redraws++;

        var rotation = Matrix4x4.CreateFromQuaternion(light.Transform.Rotation);
        Matrix4x4.Invert(rotation, out var view);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (casters > 0)
            Extend(box, view, ref min, ref max);
        var zMax = max.Z;
        if (hasReceiver)
        {
            var rmin = new Vector3(float.MaxValue);
            var rmax = new Vector3(float.MinValue);
            Extend(receiverBox, view, ref rmin, ref rmax);
            zMax = MathF.Max(zMax, rmax.Z);
        }
        if (casters == 0)
        {
            min = -Vector3.One;
            max = Vector3.One;
            zMax = 1;
        }
        var margin = MathF.Max((max.X - min.X), (max.Y - min.Y)) * 0.05f + 0.01f;
        var projection = Projection.OffCentre(min.X - margin, max.X + margin, min.Y - margin, max.Y + margin, min.Z - margin - RenderSettings.ShadowNearPlaneOffset, zMax + margin);
        var lightViewProjection = view * projection;
        var toTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        Matrix = lightViewProjection * toTexture;
        TexelWorldSize = (max.X - min.X + 2 * margin) / Resolution;

        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, Resolution, Resolution);
        gl.Disable(EnableCap.ScissorTest);
        gl.DepthMask(true);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.Clear(ClearBufferMask.DepthBufferBit);
        if (casters == 0)
            return;
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.StencilTest);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.5f, 2f);
        // The map is drawn into here: no unit may still hold it for reading.
        gl.ActiveTexture(TextureUnit.Texture0 + ShaderProgram.ShadowUnit);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        unsafe
        {
            foreach (var program in skinnedCaster is null ? [caster] : new[] { skinnedCaster, caster })
            {
                gl.UseProgram(program.Handle);
                gl.UniformMatrix4(program.LightViewProjection, 1, false, (float*)&lightViewProjection);
            }
        }
        var current = caster;
        foreach (var r in renderers)
        {
            if (r.ShadowCasting == ShadowCastingMode.Off || (light.CullingMask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            if (TooFar(r.Bounds, eye))
                continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || !mesh.Bind(gl))
                continue;
            var bones = r.SkinMatrices;
            var solid = !bones.IsEmpty && skinnedCaster is not null ? skinnedCaster : caster;
            var model = r.Transform.LocalToWorld;
            var materials = r.SharedMaterials;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetTopology(s) != MeshTopology.Triangles)
                    continue;
                var material = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
                var program = solid;
                if (material is { CastsWithAlpha: true } && defaults is not null && material.GetCasterProgram() is { } cutout)
                    program = cutout;
                if (program != current)
                {
                    gl.UseProgram(program.Handle);
                    current = program;
                }
                if (program != solid)
                {
                    // The surface's own shader decides where it is there: the same texture, key and mask as it is drawn with.
                    program.ApplyInputs(material!, defaults!);
                    unsafe
                    {
                        gl.UniformMatrix4(program.LightViewProjection, 1, false, (float*)&lightViewProjection);
                    }
                    gl.Uniform1(program.ShadowCutoff, material!.ShadowCutoff);
                }
                program.SetObject(model, model, Vector4.Zero);
                if (program.Bones >= 0)
                    program.SetBones(bones);
                mesh.DrawSubMesh(gl, s);
            }
        }
        gl.Disable(EnableCap.PolygonOffsetFill);
    }

    /// <summary>What of a caster's materials shapes its shadow beyond its mesh: the inputs and pixels of cut-out and blended ones.</summary>
    static void AddAlphaInputs(ref HashMix hash, Renderer r)
    {
        foreach (var material in r.SharedMaterials)
        {
            if (material is not { CastsWithAlpha: true })
                continue;
            hash.Add(material.Properties.Version);
            hash.Add(material.Properties.TexturePixelsVersion());
            hash.Add(material.GetHashCode());
        }
    }

    public void Bind(int unit)
    {
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, texture);
    }

    static ulong Signature(Light light, List<Renderer> renderers, Vector3? eye, out int casters, out Bounds box, out Bounds receivers, out bool hasReceiver)
    {
        var hash = new HashMix();
        hash.Add(light.Transform.Rotation);
        hash.Add(RenderSettings.ShadowDistance);
        hash.Add(RenderSettings.ShadowNearPlaneOffset);
        casters = 0;
        box = default;
        receivers = default;
        hasReceiver = false;
        foreach (var r in renderers)
        {
            var mesh = r.DrawnMesh;
            if (mesh is null)
                continue;
            var bounds = r.Bounds;
            if (r.ReceiveShadows)
            {
                receivers = hasReceiver ? receivers.Encapsulate(bounds) : bounds;
                hasReceiver = true;
            }
            if (r.ShadowCasting == ShadowCastingMode.Off || (light.CullingMask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            if (TooFar(bounds, eye))
                continue;
            box = casters == 0 ? bounds : box.Encapsulate(bounds);
            casters++;
            hash.Add(r.Transform.LocalToWorld);
            // A bent mesh's shadow changes when its bones move.
            foreach (var bone in r.SkinMatrices)
                hash.Add(bone);
            hash.Add(mesh.Version);
            hash.Add(mesh.GetHashCode());
            AddAlphaInputs(ref hash, r);
        }
        hash.Add(casters);
        if (hasReceiver)
        {
            hash.Add(receivers.Center);
            hash.Add(receivers.Extents);
        }
        return hash.Value;
    }

    /// <summary>Whether a caster lies wholly beyond the shadow distance from the viewing camera.</summary>
    static bool TooFar(Bounds bounds, Vector3? eye) =>
        eye is { } e && Vector3.Distance(Vector3.Clamp(e, bounds.Min, bounds.Max), e) > RenderSettings.ShadowDistance;

    static void Extend(Bounds b, in Matrix4x4 view, ref Vector3 min, ref Vector3 max)
    {
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    public void Dispose()
    {
        if (GpuResources.Gl != gl)
            return;
        gl.DeleteFramebuffer(framebuffer);
        gl.DeleteTexture(texture);
    }

    /// <summary>A running FNV-1a hash of floats and integers.</summary>
    struct HashMix
    {
        public ulong Value = 14695981039346656037UL;

        public HashMix() { }

        public void Add(int v)
        {
            Value ^= (uint)v;
            Value *= 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13);
            Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33);
            Add(m.M41); Add(m.M42); Add(m.M43);
        }
    }
}

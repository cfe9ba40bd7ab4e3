/*
 * Gathers the shader inputs of one camera in a float array laid out like the uniform block, and
 * sends them to GL in a single copy. The Set methods only write to the array, so their order is
 * free, but they must run before Upload to reach the draws that follow it. Values not set again
 * carry over from the previous camera. TextureDefaults is separate: it owns small solid textures
 * and picks one for a sampler left without a texture.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>The per-camera inputs every shader reads from one uniform block (std140), written once per camera.</summary>
internal sealed class FrameData : IDisposable
{
    public const uint BindingPoint = 0;
    public const int MaxLights = 4;

    // Offsets in floats, matching the Frame block of the shaders.
    const int View = 0, Projection = 16, ViewProjection = 32, InverseViewProjection = 48, ShadowMatrix = 64;
    /// <summary>
    /// A vector takes four floats and a matrix sixteen, so the offsets stay on std140's 16-byte
    /// boundaries.
    /// </summary>
    const int CameraPosition = 80, AmbientSky = 84, AmbientEquator = 88, AmbientGround = 92, Environment = 96;
    const int FogColor = 100, Fog = 104, Shadow = 108, LightCount = 112, LightPosition = 116;
    /// <summary>
    /// With four lights these are 132, 148 and 164, which makes Size 168 floats or 672 bytes.
    /// Changing MaxLights moves everything after the light positions, so the shaders' block must
    /// change with it.
    /// </summary>
    const int LightColor = LightPosition + 4 * MaxLights, LightSpot = LightColor + 4 * MaxLights, Time = LightSpot + 4 * MaxLights;
    const int Size = Time + 4;

    readonly float[] data = new float[Size];
    readonly GL gl;
    readonly uint buffer;

    public unsafe FrameData(GL gl)
    {
        this.gl = gl;
        buffer = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.UniformBuffer, buffer);
        // Only reserves the storage; Upload fills it with BufferSubData, which cannot grow a
        // buffer.
        gl.BufferData(BufferTargetARB.UniformBuffer, (nuint)(Size * sizeof(float)), null, BufferUsageARB.DynamicDraw);
        gl.BindBuffer(BufferTargetARB.UniformBuffer, 0);
    }

    public void SetCamera(in Matrix4x4 view, in Matrix4x4 projection, Vector3 position)
    {
        // Row vectors are multiplied from the left, so view comes first.
        var vp = view * projection;
        Put(View, view);
        Put(Projection, projection);
        Put(ViewProjection, vp);
        // A matrix that cannot be inverted, such as one from a collapsed projection, gives the
        // identity instead of NaNs.
        Put(InverseViewProjection, Matrix4x4.Invert(vp, out var inverse) ? inverse : Matrix4x4.Identity);
        Put(CameraPosition, new Vector4(position, 1));
    }

    public void SetAmbient(Color sky, Color equator, Color ground, Vector4 environment)
    {
        Put(AmbientSky, sky.ToVector4());
        Put(AmbientEquator, equator.ToVector4());
        Put(AmbientGround, ground.ToVector4());
        Put(Environment, environment);
    }

    public void SetFog(Color color, Vector4 fog)
    {
        Put(FogColor, color.ToVector4());
        Put(Fog, fog);
    }

    public void SetShadow(in Matrix4x4 matrix, Vector4 parameters, float normalOffset)
    {
        Put(ShadowMatrix, matrix);
        Put(Shadow, parameters);
        // Shares the vector of the light count: the count is its first float and this is its
        // second, so neither setter overwrites the other.
        data[LightCount + 1] = normalOffset;
    }

    public void SetLightCount(int count) => data[LightCount] = count;

    /// <summary>
    /// The index runs from 0 to MaxLights − 1. The three vectors go to parallel arrays: light 1 is
    /// written at 120, 136 and 152.
    /// </summary>
    public void SetLight(int index, Vector4 position, Vector4 color, Vector4 spot)
    {
        Put(LightPosition + index * 4, position);
        Put(LightColor + index * 4, color);
        Put(LightSpot + index * 4, spot);
    }

    public void SetTime(float seconds) => data[Time] = seconds;

    public unsafe void Upload()
    {
        gl.BindBuffer(BufferTargetARB.UniformBuffer, buffer);
        fixed (float* p = data)
            gl.BufferSubData(BufferTargetARB.UniformBuffer, 0, (nuint)(Size * sizeof(float)), p);
        // Attaches the buffer to the indexed binding point that uniform blocks read from; the bind
        // above serves only the copy.
        gl.BindBufferBase(BufferTargetARB.UniformBuffer, BindingPoint, buffer);
    }

    void Put(int at, in Matrix4x4 m)
    {
        // Row-major System.Numerics storage read as column-major by GLSL: the transpose, as column vectors need.
        data[at + 0] = m.M11; data[at + 1] = m.M12; data[at + 2] = m.M13; data[at + 3] = m.M14;
        data[at + 4] = m.M21; data[at + 5] = m.M22; data[at + 6] = m.M23; data[at + 7] = m.M24;
        data[at + 8] = m.M31; data[at + 9] = m.M32; data[at + 10] = m.M33; data[at + 11] = m.M34;
        data[at + 12] = m.M41; data[at + 13] = m.M42; data[at + 14] = m.M43; data[at + 15] = m.M44;
    }

    void Put(int at, Vector4 v)
    {
        data[at] = v.X;
        data[at + 1] = v.Y;
        data[at + 2] = v.Z;
        data[at + 3] = v.W;
    }

    public void Dispose()
    {
        // A buffer name means something only in the context that made it, so nothing is deleted
        // once another device, or none, is current.
        if (GpuResources.Gl == gl)
            gl.DeleteBuffer(buffer);
    }
}

/// <summary>The textures a sampler reads when its material gives none.</summary>
internal sealed class TextureDefaults : IDisposable
{
    readonly Texture2D white = Texture2D.Solid(Color.White);
    readonly Texture2D black = Texture2D.Solid(Color.Black);
    readonly Texture2D gray = Texture2D.Solid(Color.Gray);
    /// <summary>
    /// The usual encoding of a flat normal, (0, 0, 1), kept linear so that sRGB decoding does not
    /// bend the 0.5 values.
    /// </summary>
    readonly Texture2D bump = Texture2D.Solid(new Color(0.5f, 0.5f, 1f), linear: true);
    readonly Cubemap cube = new(1);

    public TextureDefaults() => cube.Fill(_ => Color.Gray);

    public Cubemap Cube => cube;

    public Texture For(bool isCube, string? which, Dictionary<int, MaterialProperty> shaderDefaults, int id)
    {
        if (isCube)
            return cube;
        // The caller's name wins, then the shader's default for this property; null or an unknown
        // name ends up white. Cube samplers have returned already, whatever the name.
        which ??= shaderDefaults.TryGetValue(id, out var p) ? p.DefaultTexture : null;
        return which switch
        {
            "black" => black,
            "gray" or "grey" => gray,
            "bump" => bump,
            _ => white,
        };
    }

    public void Dispose()
    {
        white.Dispose();
        black.Dispose();
        gray.Dispose();
        bump.Dispose();
        cube.Dispose();
    }
}

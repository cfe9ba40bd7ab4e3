/*
 * Builds one shader variant on the GPU and feeds it the values it draws with. Shader.GetProgram
 * calls Compile with the variant's keywords; Compile joins the source text, links it and has
 * FindUniforms sort the active uniforms into fixed locations for per-draw values and a list for
 * material inputs. For a draw, ApplyInputs fills that list, while SetObject and SetBones write the
 * fixed locations. These three write to whatever program GL has in use, so the caller must bind
 * this one's Handle first. Dispose ends its life.
 */
using System.Numerics;
using System.Text;
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>One compiled and linked variant of a shader, with its uniforms found once at link time.</summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>Vertex attribute slots shared by every mesh and shader.</summary>
    public const uint Position = 0, Normal = 1, Tangent = 2, Color = 3, Uv0 = 4, Joints = 8, Weights = 9;

    /// <summary>Bones a skinned draw can carry in its uniform array.</summary>
    public const int MaxBones = 128;

    /// <summary>Texture units kept for the renderer's own samplers; material samplers use the ones after.</summary>
    public const int ShadowUnit = 0, EnvironmentUnit = 1, ProbeUnit = 2, FirstMaterialUnit = 3;

    /// <summary>
    /// Compiles the shadow-map form of a shader: the shader runs as drawn, through the light's view, and its
    /// fragment writes depth only where the colour it gives has an alpha of at least "u_ShadowCutoff".
    /// </summary>
    public const string CasterKeyword = "SHADOW_CASTER";

    /// <summary>
    /// Follows the fragment text, in which a #define has turned main into shadedMain. Undoing that
    /// define lets this main be the entry point, and calling shadedMain first means o_Color is set
    /// before its alpha is tested.
    /// </summary>
    const string CasterMain = """

        #undef main
        uniform float u_ShadowCutoff;
        void main()
        {
            shadedMain();
            if (o_Color.a < u_ShadowCutoff)
                discard;
        }

        """;

    /// <summary>
    /// One input that ApplyInputs fills. Unit is the texture unit fixed at link time, or −1 where
    /// the type is not a sampler.
    /// </summary>
    public readonly struct Uniform(int location, int id, UniformType type, int unit, int textureId)
    {
        public readonly int Location = location;
        public readonly int Id = id;
        public readonly UniformType Type = type;
        public readonly int Unit = unit;

        /// <summary>For "X_ST" uniforms, the id of texture X whose scale and offset they carry; otherwise −1.</summary>
        public readonly int TextureId = textureId;
    }

    readonly GL gl;

    ShaderProgram(GL gl, Shader shader, uint handle)
    {
        this.gl = gl;
        Shader = shader;
        Handle = handle;
    }

    public Shader Shader { get; }

    /// <summary>
    /// Becomes 0 on disposal, which marks the GL program as gone.
    /// </summary>
    public uint Handle { get; private set; }

    /// <summary>
    /// Like the other locations here, it stays −1 when the linked program has no such active
    /// uniform.
    /// </summary>
    public int Model { get; private set; } = -1;

    public int NormalMatrix { get; private set; } = -1;

    public int ObjectParams { get; private set; } = -1;

    public int LightViewProjection { get; private set; } = -1;

    /// <summary>The location of the shadow form's alpha cut-off, or −1.</summary>
    public int ShadowCutoff { get; private set; } = -1;

    /// <summary>The location of the skinning matrices, or −1 for programs that do not skin.</summary>
    public int Bones { get; private set; } = -1;

    /// <summary>
    /// Holds only what a material, the globals or the shader's defaults supply; the names
    /// FindUniforms handles itself are left out.
    /// </summary>
    public Uniform[] Uniforms { get; private set; } = [];

    /// <summary>
    /// Throws InvalidOperationException when there is no device or when a stage or the link fails.
    /// Shader.GetProgram catches that type, logs it and keeps null for the variant, so another
    /// exception type would escape into the draw.
    /// </summary>
    public static ShaderProgram Compile(Shader shader, string[] keywords)
    {
        var gl = (GraphicsDevice.Current ?? throw new InvalidOperationException("Shaders need a graphics device")).Gl;
        // GLSL wants #version before everything else, so the keyword defines come after it, yet
        // ahead of the common code so that they can steer that too.
        var defines = new StringBuilder("#version 330 core\n");
        foreach (var k in keywords)
            defines.Append("#define ").Append(k).Append('\n');
        var common = ShaderSource.Common;
        // The #line directive restarts numbering after the defines and common code, so line
        // numbers in a compile log count within the shader's own part.
        var vs = CompileStage(gl, shader.Name, ShaderType.VertexShader, defines + "#define VERTEX\n" + common + "#line 1\n" + shader.Source.Vertex);
        // The rename of main comes after the common code and ahead of the shader's text, so it
        // touches only the latter.
        var fragment = keywords.Contains(CasterKeyword) ? "#define main shadedMain\n#line 1\n" + shader.Source.Fragment + CasterMain : "#line 1\n" + shader.Source.Fragment;
        var fs = CompileStage(gl, shader.Name, ShaderType.FragmentShader, defines + "#define FRAGMENT\n" + common + fragment);
        var handle = gl.CreateProgram();
        gl.AttachShader(handle, vs);
        gl.AttachShader(handle, fs);
        // Attribute slots take effect only at link time, so they must be bound before LinkProgram.
        // Names a shader does not use do no harm.
        gl.BindAttribLocation(handle, Position, "a_Position");
        gl.BindAttribLocation(handle, Normal, "a_Normal");
        gl.BindAttribLocation(handle, Tangent, "a_Tangent");
        gl.BindAttribLocation(handle, Color, "a_Color");
        // Gives a_Uv0 to a_Uv3 the slots 4 to 7, just below Joints at 8.
        for (uint i = 0; i < 4; i++)
            gl.BindAttribLocation(handle, Uv0 + i, "a_Uv" + i);
        gl.BindAttribLocation(handle, Joints, "a_Joints");
        gl.BindAttribLocation(handle, Weights, "a_Weights");
        gl.LinkProgram(handle);
        // The linked program no longer needs its stages. Releasing them ahead of the status check
        // covers both success and failure, and detaching lets the deletion happen at once.
        gl.DetachShader(handle, vs);
        gl.DetachShader(handle, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(handle, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(handle);
            gl.DeleteProgram(handle);
            throw new InvalidOperationException($"The shader {shader.Name} did not link: {log}");
        }
        var program = new ShaderProgram(gl, shader, handle);
        program.FindUniforms();
        return program;
    }

    /// <summary>
    /// Returns a compiled stage that the caller must delete; on failure the log is read before the
    /// stage is deleted, since it goes with it.
    /// </summary>
    static uint CompileStage(GL gl, string name, ShaderType type, string source)
    {
        var stage = gl.CreateShader(type);
        gl.ShaderSource(stage, source);
        gl.CompileShader(stage);
        gl.GetShader(stage, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            var log = gl.GetShaderInfoLog(stage);
            gl.DeleteShader(stage);
            throw new InvalidOperationException($"The shader {name} did not compile ({type}): {log}");
        }
        return stage;
    }

    void FindUniforms()
    {
        // Uniform1 writes to the program in use, so this one must be bound before the sampler
        // units are set below.
        gl.UseProgram(Handle);
        var block = gl.GetUniformBlockIndex(Handle, "Frame");
        // GL answers with the largest uint when the program has no active block of that name.
        if (block != uint.MaxValue)
            gl.UniformBlockBinding(Handle, block, FrameData.BindingPoint);
        gl.GetProgram(Handle, ProgramPropertyARB.ActiveUniforms, out int count);
        var list = new List<Uniform>();
        var unit = FirstMaterialUnit;
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(Handle, i, out int size, out UniformType type);
            var location = gl.GetUniformLocation(Handle, name);
            if (location < 0)
                continue; // a member of the Frame block
            switch (name)
            {
                case "u_Model": Model = location; continue;
                case "u_NormalMatrix": NormalMatrix = location; continue;
                case "u_ObjectParams": ObjectParams = location; continue;
                case "u_LightViewProjection": LightViewProjection = location; continue;
                case "u_ShadowCutoff": ShadowCutoff = location; continue;
                // GL reports an array uniform under the name of its first element, hence the
                // "[0]".
                case "u_Bones[0]": Bones = location; continue;
                // The three renderer samplers get their fixed units once here, as a sampler's unit
                // is kept in the program.
                case "u_ShadowMap": gl.Uniform1(location, ShadowUnit); continue;
                case "u_EnvironmentMap": gl.Uniform1(location, EnvironmentUnit); continue;
                case "u_ProbeMap": gl.Uniform1(location, ProbeUnit); continue;
            }
            // Cutting the last three characters turns "u_Map_ST" into the id of "u_Map", under
            // which ApplyInputs finds the scale and offset.
            var textureId = name.EndsWith("_ST", StringComparison.Ordinal) ? Shader.PropertyToID(name[..^3]) : -1;
            var sampler = type is UniformType.Sampler2D or UniformType.SamplerCube;
            // Units are handed out in the order GL lists the samplers: the first gets 3, the next
            // 4. The count moves on only in the line below, so the value written here and the one
            // stored agree.
            if (sampler)
                gl.Uniform1(location, unit);
            list.Add(new Uniform(location, Shader.PropertyToID(name), type, sampler ? unit++ : -1, textureId));
        }
        Uniforms = [.. list];
        gl.UseProgram(0);
    }

    /// <summary>Writes a material's inputs, falling back on the globals and then on the shader's defaults.</summary>
    public unsafe void ApplyInputs(Material material, TextureDefaults defaults)
    {
        var globals = Shader.Globals.Properties;
        var shaderDefaults = Shader.Source.Defaults;
        foreach (var u in Uniforms)
        {
            if (u.TextureId >= 0)
            {
                // A scale of 1, 1 with offset 0, 0 leaves coordinates unchanged. It also replaces
                // an all-zero value, which would squeeze the whole surface onto one point of the
                // texture.
                var st = Find(material, globals, shaderDefaults, u.TextureId, out var tp) ? tp.ScaleOffset : new Vector4(1, 1, 0, 0);
                if (st == Vector4.Zero)
                    st = new Vector4(1, 1, 0, 0);
                gl.Uniform4(u.Location, st.X, st.Y, st.Z, st.W);
                continue;
            }
            var found = Find(material, globals, shaderDefaults, u.Id, out var p);
            // A uniform whose type has no case here keeps the value it already has in the program.
            switch (u.Type)
            {
                case UniformType.Sampler2D:
                case UniformType.SamplerCube:
                    {
                        var texture = found ? p.Texture : null;
                        // Reached also when the property is found but its texture is null or
                        // disposed, so the unit does not keep a texture from an earlier draw.
                        if (texture is null || texture.IsDisposed)
                            texture = defaults.For(u.Type == UniformType.SamplerCube, found ? p.DefaultTexture : null, shaderDefaults, u.Id);
                        texture.Bind(u.Unit);
                        break;
                    }
                case UniformType.Float:
                    gl.Uniform1(u.Location, found ? p.Value.X : 0);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    // The cast drops the fraction, so 2.7 arrives as 2.
                    gl.Uniform1(u.Location, found ? (int)p.Value.X : 0);
                    break;
                case UniformType.FloatVec2:
                    // Needs no check of found: a failed lookup leaves p at its default, which
                    // writes 0, 0.
                    gl.Uniform2(u.Location, p.Value.X, p.Value.Y);
                    break;
                case UniformType.FloatVec3:
                case UniformType.FloatVec4:
                    {
                        var v = found ? Value(p) : Vector4.Zero;
                        if (u.Type == UniformType.FloatVec3)
                            gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                        else
                            gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                        break;
                    }
                case UniformType.FloatMat4:
                    {
                        var m = found ? p.Matrix : Matrix4x4.Identity;
                        // Without transposing, GL reads the rows of Matrix4x4 as columns, so a
                        // matrix made for row vectors works in GLSL as matrix times column vector.
                        gl.UniformMatrix4(u.Location, 1, false, (float*)&m);
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// Colours are converted to linear before upload, while plain vectors pass unchanged; the kind
    /// of the property found decides, not the uniform's type.
    /// </summary>
    static Vector4 Value(in MaterialProperty p) =>
        p.Kind == PropertyKind.Color ? new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W).Linear.ToVector4() : p.Value;

    /// <summary>
    /// The first holder of the id wins, in the order material, globals, shader defaults. A material
    /// entry with a null texture therefore still hides a global one.
    /// </summary>
    static bool Find(Material material, PropertyBlock globals, Dictionary<int, MaterialProperty> shaderDefaults, int id, out MaterialProperty p) =>
        material.Properties.TryGet(id, out p) || globals.TryGet(id, out p) || shaderDefaults.TryGetValue(id, out p);

    public unsafe void SetObject(in Matrix4x4 model, in Matrix4x4 normal, Vector4 objectParams)
    {
        fixed (Matrix4x4* m = &model)
            gl.UniformMatrix4(Model, 1, false, (float*)m);
        // A variant may have had this uniform optimised away, and then there is nothing to write.
        if (NormalMatrix >= 0)
        {
            fixed (Matrix4x4* n = &normal)
                gl.UniformMatrix4(NormalMatrix, 1, false, (float*)n);
        }
        if (ObjectParams >= 0)
            gl.Uniform4(ObjectParams, objectParams.X, objectParams.Y, objectParams.Z, objectParams.W);
    }

    /// <summary>Writes the skinning matrices of one draw; unused slots keep what the last draw left.</summary>
    public unsafe void SetBones(ReadOnlySpan<Matrix4x4> bones)
    {
        // Rigid renderers hand over an empty span, and programs without skinning have no array to
        // fill.
        if (Bones < 0 || bones.IsEmpty)
            return;
        // Matrices past the array's size are dropped: of 130 bones, the first 128 are written.
        var count = Math.Min(bones.Length, MaxBones);
        fixed (Matrix4x4* b = bones)
            gl.UniformMatrix4(Bones, (uint)count, false, (float*)b);
    }

    public void Dispose()
    {
        // A handle means something only to the GL that made it, so it is deleted only while that
        // same one is current. Zeroing it afterwards makes a second call do nothing.
        if (Handle != 0 && GraphicsDevice.Current?.Gl == gl)
            gl.DeleteProgram(Handle);
        Handle = 0;
    }
}

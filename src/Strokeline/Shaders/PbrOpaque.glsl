//# shader Strokeline/PbrOpaque
//# keywords STROKELINE_LINEAR_TARGET
//# color _BaseColorFactor 1 1 1 1
//# texture _BaseColorTex white
//# float _MetallicFactor 1
//# float _RoughnessFactor 1
// The template of sketch materials that name no catalogue brush. Vertex colours are linear already and multiply the base colour.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
out vec3 v_WorldPos;
out vec3 v_Normal;
out vec2 v_Uv;
out vec4 v_Color;
void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Normal = mat3(u_NormalMatrix) * a_Normal;
    v_Uv = a_Uv0;
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _BaseColorFactor;
uniform sampler2D _BaseColorTex;
uniform float _MetallicFactor;
uniform float _RoughnessFactor;
in vec3 v_WorldPos;
in vec3 v_Normal;
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;
void main()
{
    vec4 base = texture(_BaseColorTex, v_Uv) * _BaseColorFactor * v_Color;
    vec3 n = normalize(v_Normal);
    if (!gl_FrontFacing)
        n = -n;
    // Painted strokes rarely mean to be mirrors: the metal factor of exports is often 1 with no texture.
    vec3 c = shade(base.rgb, clamp(_MetallicFactor, 0.0, 1.0) * 0.25, clamp(_RoughnessFactor, 0.04, 1.0), 1.0, n, v_WorldPos);
    o_Color = vec4(linearToSrgb(applyFog(c, v_WorldPos)), 1.0);
}

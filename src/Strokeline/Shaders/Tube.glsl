//# shader Strokeline/Tube
//# keywords STROKELINE_LINEAR_TARGET
//# color _Color 1 1 1 1
//# float _Shininess 0.35
// Lit round strokes: diffuse and a soft highlight from the scene's lights.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 3) in vec4 a_Color;
out vec3 v_WorldPos;
out vec3 v_Normal;
out vec4 v_Color;
void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Normal = mat3(u_NormalMatrix) * a_Normal;
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _Color;
uniform float _Shininess;
in vec3 v_WorldPos;
in vec3 v_Normal;
in vec4 v_Color;
out vec4 o_Color;
void main()
{
    vec3 n = normalize(v_Normal);
    if (!gl_FrontFacing)
        n = -n;
    vec3 c = shade(v_Color.rgb * _Color.rgb, 0.0, clamp(1.0 - _Shininess, 0.04, 1.0), 1.0, n, v_WorldPos);
    o_Color = vec4(linearToSrgb(applyFog(c, v_WorldPos)), 1.0);
}

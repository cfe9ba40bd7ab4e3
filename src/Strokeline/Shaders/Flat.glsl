//# shader Strokeline/Flat
//# keywords STROKELINE_LINEAR_TARGET
//# cull off
//# color _Color 1 1 1 1
// Unlit strokes: the painted colour as it is, both faces.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
out vec4 v_Color;
out vec3 v_WorldPos;
void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _Color;
in vec4 v_Color;
in vec3 v_WorldPos;
out vec4 o_Color;
void main()
{
    vec3 c = v_Color.rgb * _Color.rgb;
    o_Color = vec4(linearToSrgb(applyFog(c, v_WorldPos)), 1.0);
}

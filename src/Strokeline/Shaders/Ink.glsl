//# shader Strokeline/Ink
//# keywords STROKELINE_LINEAR_TARGET
//# queue 3000
//# blend alpha
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# float _Softness 0.35
// Soft-edged translucent strokes, fading out towards both edges.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
out vec4 v_Color;
out vec2 v_Uv;
void main()
{
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    v_Uv = a_Uv0;
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
uniform vec4 _Color;
uniform float _Softness;
in vec4 v_Color;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    float edge = 1.0 - abs(v_Uv.y * 2.0 - 1.0);
    float a = smoothstep(0.0, max(_Softness, 0.001), edge) * v_Color.a * _Color.a;
    o_Color = vec4(linearToSrgb(v_Color.rgb * _Color.rgb), a);
}

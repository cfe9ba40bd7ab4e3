//# shader Strokeline/Glow
//# keywords STROKELINE_LINEAR_TARGET
//# queue 3000
//# blend additive
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# float _Intensity 1.5
// Light-emitting strokes: added to what lies behind, brightest along the stroke's spine (v = 0.5).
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
uniform float _Intensity;
in vec4 v_Color;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    float across = 1.0 - abs(v_Uv.y * 2.0 - 1.0);
    float glow = across * across * _Intensity;
    o_Color = vec4(linearToSrgb(v_Color.rgb * _Color.rgb * glow), 1.0);
}

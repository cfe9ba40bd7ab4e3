//# shader Strokeline/Shimmer
//# keywords STROKELINE_LINEAR_TARGET
//# cull off
//# color _Color 1 1 1 1
//# float _Speed 1
// Unlit strokes whose hue drifts along their length over time.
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
uniform float _Speed;
in vec4 v_Color;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    float t = v_Uv.x * 0.5 - u_Time.x * _Speed * 0.25;
    vec3 hue = 0.5 + 0.5 * cos(6.2832 * (t + vec3(0.0, 0.33, 0.67)));
    o_Color = vec4(linearToSrgb(v_Color.rgb * _Color.rgb * mix(vec3(1.0), hue, 0.6)), 1.0);
}

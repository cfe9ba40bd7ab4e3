//# shader Strokeline/Particles
//# keywords STROKELINE_LINEAR_TARGET
//# queue 3000
//# blend additive
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# float _Twinkle 1
// Sprites of a particle stroke: each quad carries its corner in uv0, drawn as a soft round dot that twinkles.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
out vec4 v_Color;
out vec2 v_Uv;
out float v_Phase;
void main()
{
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    v_Uv = a_Uv0;
    v_Phase = fract(dot(a_Position, vec3(12.9898, 78.233, 37.719)));
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
uniform vec4 _Color;
uniform float _Twinkle;
in vec4 v_Color;
in vec2 v_Uv;
in float v_Phase;
out vec4 o_Color;
void main()
{
    vec2 d = v_Uv * 2.0 - 1.0;
    float dot2 = max(0.0, 1.0 - dot(d, d));
    float twinkle = mix(1.0, 0.6 + 0.4 * sin(u_Time.x * 6.0 + v_Phase * 6.2832), _Twinkle);
    o_Color = vec4(linearToSrgb(v_Color.rgb * _Color.rgb * dot2 * dot2 * twinkle), 1.0);
}

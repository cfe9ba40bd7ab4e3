//# shader Unlit/Transparent
//# queue 3000
//# blend alpha
//# zwrite off
//# keywords _ALPHATEST_ON _ALPHABLEND_ON
//# color _Color 1 1 1 1
//# texture _MainTex white
//# float _Cutoff 0.5
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
uniform vec4 _MainTex_ST;
out vec2 v_Uv;
out vec4 v_Color;
void main()
{
    v_Uv = a_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
#ifndef _ALPHABLEND_ON
#define _ALPHABLEND_ON
#endif
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Cutoff;
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;
void main()
{
    vec4 c = texture(_MainTex, v_Uv) * _Color * v_Color;
#ifdef _ALPHATEST_ON
    if (c.a < _Cutoff)
        discard;
#endif
#ifdef _ALPHABLEND_ON
    o_Color = vec4(linearToSrgb(c.rgb), c.a);
#else
    o_Color = vec4(linearToSrgb(c.rgb), 1.0);
#endif
}

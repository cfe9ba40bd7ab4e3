//# shader Video/Unlit
//# queue 3000
//# blend alpha
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# texture _MainTex white
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 4) in vec2 a_Uv0;
uniform vec4 _MainTex_ST;
out vec2 v_Uv;
void main()
{
    v_Uv = a_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
// The picture as it is, tinted by _Color; its alpha fades the whole video.
uniform vec4 _Color;
uniform sampler2D _MainTex;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    vec4 c = texture(_MainTex, v_Uv) * _Color;
    o_Color = vec4(linearToSrgb(c.rgb), c.a);
}

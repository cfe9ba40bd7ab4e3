//# shader MaskedVideo/UpDown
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
// The upper half of each frame is the picture, the lower half its alpha mask (white is opaque).
uniform vec4 _Color;
uniform sampler2D _MainTex;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    vec2 uv = clamp(v_Uv, 0.0, 1.0);
    vec4 colour = texture(_MainTex, vec2(uv.x, 0.5 + uv.y * 0.5));
    float mask = dot(linearToSrgb(texture(_MainTex, vec2(uv.x, uv.y * 0.5)).rgb), vec3(0.299, 0.587, 0.114));
    vec4 c = vec4(colour.rgb, mask) * _Color;
    o_Color = vec4(linearToSrgb(c.rgb), c.a);
}

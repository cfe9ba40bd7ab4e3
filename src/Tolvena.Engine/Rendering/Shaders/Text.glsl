//# shader Text/3D
//# queue 3000
//# blend alpha
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# texture _MainTex white
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 4) in vec2 a_Uv0;
out vec2 v_Uv;
void main()
{
    v_Uv = a_Uv0;
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
uniform vec4 _Color;
uniform sampler2D _MainTex;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    // The glyphs are drawn white; their coverage is the alpha.
    vec4 c = vec4(_Color.rgb, _Color.a * texture(_MainTex, v_Uv).a);
    if (c.a <= 0.0)
        discard;
    o_Color = vec4(linearToSrgb(c.rgb), c.a);
}

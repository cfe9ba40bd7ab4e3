//# shader Unlit/ShadowOnly
//# queue 2900
//# blend alpha
//# zwrite off
//# color _ShadowColor 0 0 0 0.6
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
out vec3 v_WorldPos;
out vec3 v_Normal;
void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Normal = normalize(mat3(u_NormalMatrix) * a_Normal);
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _ShadowColor;
in vec3 v_WorldPos;
in vec3 v_Normal;
out vec4 o_Color;
void main()
{
    // Shows the main light's shadow and nothing else: clear wherever the light reaches. Points outside the map
    // are left before any lookup, as most of a wide plane is.
    vec3 s = shadowCoordinates(v_WorldPos, normalize(v_Normal));
    if (!inShadowMap(s))
        discard;
    float shadow = 1.0 - shadowVisibilityAt(s);
    float alpha = shadow * _ShadowColor.a;
    if (alpha <= 0.002)
        discard;
    o_Color = vec4(linearToSrgb(_ShadowColor.rgb), alpha);
}

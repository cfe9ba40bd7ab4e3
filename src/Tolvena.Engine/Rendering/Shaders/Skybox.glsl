//# shader Skybox/Gradient
//# keywords _CUBEMAP
//# color _SkyColor 0.45 0.62 0.86 1
//# color _HorizonColor 0.86 0.9 0.95 1
//# color _GroundColor 0.36 0.34 0.32 1
//# texture _Tex white
//# float _Exposure 1
#pragma vertex
out vec3 v_Direction;
void main()
{
    // One triangle over the whole view, on the far plane.
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
    vec4 far = u_InverseViewProjection * vec4(p, 1.0, 1.0);
    v_Direction = far.xyz / far.w - u_CameraPosition.xyz;
    gl_Position = vec4(p, 1.0, 1.0);
}
#pragma fragment
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform samplerCube _Tex;
uniform float _Exposure;
in vec3 v_Direction;
out vec4 o_Color;
void main()
{
    vec3 d = normalize(v_Direction);
#ifdef _CUBEMAP
    vec3 c = texture(_Tex, d).rgb;
#else
    vec3 c = d.y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(d.y, 0.5)) : mix(_HorizonColor.rgb, _GroundColor.rgb, pow(-d.y, 0.5));
#endif
    o_Color = vec4(linearToSrgb(c * _Exposure), 1.0);
}

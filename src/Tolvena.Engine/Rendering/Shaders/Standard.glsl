//# shader Standard
//# keywords _ALPHATEST_ON _ALPHABLEND_ON _NORMALMAP _EMISSION
//# color _Color 1 1 1 1
//# texture _MainTex white
//# float _Metallic 0
//# float _Roughness 0.5
//# texture _MetallicRoughnessMap white
//# texture _BumpMap bump
//# float _BumpScale 1
//# texture _OcclusionMap white
//# float _OcclusionStrength 1
//# color _EmissionColor 0 0 0 1
//# texture _EmissionMap white
//# float _Cutoff 0.5
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 2) in vec4 a_Tangent;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
uniform vec4 _MainTex_ST;
out vec3 v_WorldPos;
out vec3 v_Normal;
out vec4 v_Tangent;
out vec2 v_Uv;
out vec4 v_Color;
void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Normal = mat3(u_NormalMatrix) * a_Normal;
    v_Tangent = vec4(mat3(u_Model) * a_Tangent.xyz, a_Tangent.w * u_ObjectParams.x);
    v_Uv = a_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Metallic;
uniform float _Roughness;
uniform sampler2D _MetallicRoughnessMap;
uniform sampler2D _BumpMap;
uniform float _BumpScale;
uniform sampler2D _OcclusionMap;
uniform float _OcclusionStrength;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform float _Cutoff;
in vec3 v_WorldPos;
in vec3 v_Normal;
in vec4 v_Tangent;
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;
void main()
{
    vec4 base = texture(_MainTex, v_Uv) * _Color * v_Color;
#ifdef _ALPHATEST_ON
    if (base.a < _Cutoff)
        discard;
#endif
    vec3 n = normalize(v_Normal);
    // Seen from behind (double-sided materials), the surface faces the other way.
    if (!gl_FrontFacing)
        n = -n;
#ifdef _NORMALMAP
    vec3 t = normalize(v_Tangent.xyz - n * dot(n, v_Tangent.xyz));
    vec3 b = cross(n, t) * (v_Tangent.w < 0.0 ? -1.0 : 1.0);
    vec3 m = texture(_BumpMap, v_Uv).xyz * 2.0 - 1.0;
    m.xy *= _BumpScale;
    n = normalize(t * m.x + b * m.y + n * m.z);
#endif
    vec4 mr = texture(_MetallicRoughnessMap, v_Uv);
    float metallic = clamp(_Metallic * mr.b, 0.0, 1.0);
    float roughness = clamp(_Roughness * mr.g, 0.04, 1.0);
    float occlusion = mix(1.0, texture(_OcclusionMap, v_Uv).r, _OcclusionStrength);
    vec3 c = shade(base.rgb, metallic, roughness, occlusion, n, v_WorldPos);
#ifdef _EMISSION
    c += _EmissionColor.rgb * texture(_EmissionMap, v_Uv).rgb;
#endif
    c = applyFog(c, v_WorldPos);
#ifdef _ALPHABLEND_ON
    o_Color = vec4(linearToSrgb(c), base.a);
#else
    o_Color = vec4(linearToSrgb(c), 1.0);
#endif
}

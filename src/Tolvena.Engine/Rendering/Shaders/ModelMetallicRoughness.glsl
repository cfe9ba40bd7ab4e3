//# shader Model/MetallicRoughness
//# keywords _ALPHATEST_ON _ALPHABLEND_ON _NORMALMAP _EMISSION _SKINNING
//# color _Color 1 1 1 1
//# texture _MainTex white _MAINTEX
//# float metallicFactor 1
//# float roughnessFactor 1
//# texture _MetallicRoughnessMap white _METALLICROUGHNESSMAP
//# texture _BumpMap bump
//# float _BumpScale 1
//# texture _OcclusionMap white _OCCLUSIONMAP
//# float _OcclusionStrength 1
//# color _EmissionColor 0 0 0 1
//# texture _EmissionMap white _EMISSIONMAP
//# float _Cutoff 0.5
//# float _Cull 2
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 2) in vec4 a_Tangent;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
layout(location = 5) in vec2 a_Uv1;
#ifdef _SKINNING
layout(location = 8) in vec4 a_Joints;
layout(location = 9) in vec4 a_Weights;
uniform mat4 u_Bones[128];
#endif
out vec3 v_WorldPos;
out vec3 v_Normal;
#ifdef _NORMALMAP
out vec4 v_Tangent;
#endif
out vec4 v_Uv;
out vec4 v_Color;
void main()
{
    vec4 local = vec4(a_Position, 1.0);
    vec3 normal = a_Normal;
    vec3 tangent = a_Tangent.xyz;
#ifdef _SKINNING
    // Row-vector matrices arrive transposed, so they multiply from the right.
    float total = dot(a_Weights, vec4(1.0));
    if (total > 0.0)
    {
        mat4 skin = a_Weights.x * u_Bones[int(a_Joints.x + 0.5)] + a_Weights.y * u_Bones[int(a_Joints.y + 0.5)]
            + a_Weights.z * u_Bones[int(a_Joints.z + 0.5)] + a_Weights.w * u_Bones[int(a_Joints.w + 0.5)];
        skin /= total;
        local = skin * local;
        normal = mat3(skin) * normal;
        tangent = mat3(skin) * tangent;
    }
#endif
    vec4 world = u_Model * local;
    v_WorldPos = world.xyz;
    v_Normal = mat3(u_NormalMatrix) * normal;
#ifdef _NORMALMAP
    v_Tangent = vec4(mat3(u_Model) * tangent, a_Tangent.w * u_ObjectParams.x);
#endif
    v_Uv = vec4(a_Uv0, a_Uv1);
    // Vertex colours stay sRGB until the fragment: software GL is bound by vertices.
    v_Color = a_Color;
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec2 _MainTex_Map;
uniform float metallicFactor;
uniform float roughnessFactor;
uniform sampler2D _MetallicRoughnessMap;
uniform vec4 _MetallicRoughnessMap_ST;
uniform vec2 _MetallicRoughnessMap_Map;
uniform sampler2D _BumpMap;
uniform vec4 _BumpMap_ST;
uniform vec2 _BumpMap_Map;
uniform float _BumpScale;
uniform sampler2D _OcclusionMap;
uniform vec4 _OcclusionMap_ST;
uniform vec2 _OcclusionMap_Map;
uniform float _OcclusionStrength;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform vec4 _EmissionMap_ST;
uniform vec2 _EmissionMap_Map;
uniform float _Cutoff;
in vec3 v_WorldPos;
in vec3 v_Normal;
#ifdef _NORMALMAP
in vec4 v_Tangent;
#endif
in vec4 v_Uv;
in vec4 v_Color;
out vec4 o_Color;

// A texture's coordinates: map.x picks the set, map.y turns them (radians); scale and offset as authored,
// measured from the picture's top left as the model's format counts them.
vec2 uvFor(vec4 st, vec2 map)
{
    vec2 uv = map.x > 0.5 ? v_Uv.zw : v_Uv.xy;
    uv.y = 1.0 - uv.y;
    uv *= st.xy;
    float c = cos(map.y), s = sin(map.y);
    uv = vec2(c * uv.x + s * uv.y, -s * uv.x + c * uv.y) + st.zw;
    return vec2(uv.x, 1.0 - uv.y);
}

void main()
{
    // A map that was not given is white: its lookup is left out.
    vec4 base = _Color * vec4(srgbToLinear(v_Color.rgb), v_Color.a);
#ifdef _MAINTEX
    base *= texture(_MainTex, uvFor(_MainTex_ST, _MainTex_Map));
#endif
#ifdef _ALPHATEST_ON
    if (base.a < _Cutoff)
        discard;
#endif
    vec3 n = normalize(v_Normal);
    if (!gl_FrontFacing)
        n = -n;
#ifdef _NORMALMAP
    vec3 t = normalize(v_Tangent.xyz - n * dot(n, v_Tangent.xyz));
    vec3 b = cross(n, t) * (v_Tangent.w < 0.0 ? -1.0 : 1.0);
    vec3 m = texture(_BumpMap, uvFor(_BumpMap_ST, _BumpMap_Map)).xyz * 2.0 - 1.0;
    m.xy *= _BumpScale;
    n = normalize(t * m.x + b * m.y + n * m.z);
#endif
    vec4 mr = vec4(1.0);
#ifdef _METALLICROUGHNESSMAP
    mr = texture(_MetallicRoughnessMap, uvFor(_MetallicRoughnessMap_ST, _MetallicRoughnessMap_Map));
#endif
    float metallic = clamp(metallicFactor * mr.b, 0.0, 1.0);
    float roughness = clamp(roughnessFactor * mr.g, 0.04, 1.0);
    float occlusion = 1.0;
#ifdef _OCCLUSIONMAP
    occlusion = mix(1.0, texture(_OcclusionMap, uvFor(_OcclusionMap_ST, _OcclusionMap_Map)).r, _OcclusionStrength);
#endif
    vec3 c = shade(base.rgb, metallic, roughness, occlusion, n, v_WorldPos);
#ifdef _EMISSION
    vec3 emission = _EmissionColor.rgb;
#ifdef _EMISSIONMAP
    emission *= texture(_EmissionMap, uvFor(_EmissionMap_ST, _EmissionMap_Map)).rgb;
#endif
    c += emission;
#endif
    c = applyFog(c, v_WorldPos);
#ifdef _ALPHABLEND_ON
    o_Color = vec4(linearToSrgb(c), base.a);
#else
    o_Color = vec4(linearToSrgb(c), 1.0);
#endif
}

//# shader Model/Unlit
//# keywords _ALPHATEST_ON _ALPHABLEND_ON _SKINNING
//# color _Color 1 1 1 1
//# texture _MainTex white _MAINTEX
//# float _Cutoff 0.5
//# float _Cull 2
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
layout(location = 5) in vec2 a_Uv1;
#ifdef _SKINNING
layout(location = 8) in vec4 a_Joints;
layout(location = 9) in vec4 a_Weights;
uniform mat4 u_Bones[128];
#endif
out vec4 v_Uv;
out vec4 v_Color;
void main()
{
    vec4 local = vec4(a_Position, 1.0);
#ifdef _SKINNING
    float total = dot(a_Weights, vec4(1.0));
    if (total > 0.0)
    {
        mat4 skin = a_Weights.x * u_Bones[int(a_Joints.x + 0.5)] + a_Weights.y * u_Bones[int(a_Joints.y + 0.5)]
            + a_Weights.z * u_Bones[int(a_Joints.z + 0.5)] + a_Weights.w * u_Bones[int(a_Joints.w + 0.5)];
        local = (skin / total) * local;
    }
#endif
    v_Uv = vec4(a_Uv0, a_Uv1);
    // Vertex colours stay sRGB until the fragment: software GL is bound by vertices.
    v_Color = a_Color;
    gl_Position = u_ViewProjection * (u_Model * local);
}
#pragma fragment
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec2 _MainTex_Map;
uniform float _Cutoff;
in vec4 v_Uv;
in vec4 v_Color;
out vec4 o_Color;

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
    vec4 c = _Color * vec4(srgbToLinear(v_Color.rgb), v_Color.a);
#ifdef _MAINTEX
    c *= texture(_MainTex, uvFor(_MainTex_ST, _MainTex_Map));
#endif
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

//# shader ChromaKey/ChromaKey
//# queue 3000
//# blend alpha
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# texture _MainTex white
//# color _KeyColor 0 1 0 1
//# float _DChroma 0.2
//# float _DChromaT 0.1
//# float _DLuma 0.5
//# float _DLumaT 0.1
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
// Keys out the pixels near _KeyColor. Distances are measured in sRGB YCbCr: a pixel whose chroma lies within
// _DChroma of the key's, and whose luma lies within _DLuma of the key's, is removed; the tolerances _DChromaT and
// _DLumaT are the widths of the soft edges beyond them. Left-over key colour at the edges is pulled to grey.
uniform vec4 _Color;
uniform vec4 _KeyColor;
uniform float _DChroma;
uniform float _DChromaT;
uniform float _DLuma;
uniform float _DLumaT;
uniform sampler2D _MainTex;
in vec2 v_Uv;
out vec4 o_Color;

vec3 toYCbCr(vec3 c)
{
    float y = dot(c, vec3(0.299, 0.587, 0.114));
    return vec3(y, (c.b - y) * 0.564, (c.r - y) * 0.713);
}

void main()
{
    vec4 texel = texture(_MainTex, v_Uv);
    vec3 srgb = linearToSrgb(texel.rgb);
    vec3 p = toYCbCr(srgb);
    vec3 k = toYCbCr(linearToSrgb(_KeyColor.rgb));
    float chroma = distance(p.yz, k.yz);
    float luma = abs(p.x - k.x);
    float keep = max(smoothstep(_DChroma, _DChroma + max(_DChromaT, 1e-4), chroma),
                     smoothstep(_DLuma, _DLuma + max(_DLumaT, 1e-4), luma));
    // Spill: the nearer a kept pixel is to the key, the more of the key's chroma is taken out of it.
    float spill = 1.0 - smoothstep(_DChroma, _DChroma + 2.0 * max(_DChromaT, 1e-4), chroma);
    vec3 unspilled = mix(srgb, vec3(p.x), spill * 0.5);
    vec4 c = vec4(srgbToLinear(unspilled), texel.a * keep) * _Color;
    o_Color = vec4(linearToSrgb(c.rgb), c.a);
}

//# shader Strokeline/Pulse
//# keywords AUDIO_REACTIVE STROKELINE_LINEAR_TARGET
//# queue 3000
//# blend additive
//# zwrite off
//# cull off
//# color _Color 1 1 1 1
//# texture _WaveFormTex gray
//# float _Swell 0.02
// An audio-reactive stroke: it swells with the beat and a bright band runs along it with the waveform.
// Without audio input it glows steadily.
#pragma vertex
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in vec2 a_Uv0;
uniform vec4 _BeatOutput;
uniform float _Swell;
out vec4 v_Color;
out vec2 v_Uv;
void main()
{
    vec3 p = a_Position;
#ifdef AUDIO_REACTIVE
    p += a_Normal * _Swell * _BeatOutput.x;
#endif
#ifdef STROKELINE_LINEAR_TARGET
    v_Color = a_Color;
#else
    v_Color = vec4(srgbToLinear(a_Color.rgb), a_Color.a);
#endif
    v_Uv = a_Uv0;
    gl_Position = u_ViewProjection * (u_Model * vec4(p, 1.0));
}
#pragma fragment
uniform vec4 _Color;
uniform sampler2D _WaveFormTex;
uniform vec4 _AudioVolume;
uniform vec4 _BeatOutput;
in vec4 v_Color;
in vec2 v_Uv;
out vec4 o_Color;
void main()
{
    float across = 1.0 - abs(v_Uv.y * 2.0 - 1.0);
    float level = 1.0;
#ifdef AUDIO_REACTIVE
    float wave = texture(_WaveFormTex, vec2(fract(v_Uv.x), 0.5)).r * 2.0 - 1.0;
    float band = smoothstep(0.2, 0.0, abs(v_Uv.y - 0.5 - wave * 0.4));
    level = 0.4 + _AudioVolume.x + _BeatOutput.x + band;
#endif
    o_Color = vec4(linearToSrgb(v_Color.rgb * _Color.rgb * across * level), 1.0);
}

//# shader AudioVisualizer/Blob
//# color _High_Color 1 0 0 1
//# color _Low_Color 0 0 0 1
//# float _Rotation_Speed 1
//# float _Noise_Speed 0.5
//# float _Offset_Power 1
//# float _Offset 0
//# texture _Noise black
#pragma vertex
// A sphere pushed out along its normals by the sound: the noise texture holds the latest spectrum bands (organic:
// 3 × 4 smooth blobs; chaotic: 32 × 10 sharp spikes), wrapped round the sphere and drifting with time, and the
// offset swells the whole shape with the loudness.
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 4) in vec2 a_Uv0;
uniform sampler2D _Noise;
uniform float _Rotation_Speed;
uniform float _Noise_Speed;
uniform float _Offset;
out float v_Level;
out vec3 v_Normal;
out vec3 v_World;

// Smooth value noise, so the surface breathes even in a quiet passage.
float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

void main()
{
    float t = u_Time.x;
    float turn = t * _Rotation_Speed;
    float c = cos(turn), s = sin(turn);
    mat3 spin = mat3(c, 0.0, -s, 0.0, 1.0, 0.0, s, 0.0, c);
    vec3 n = normalize(a_Normal);
    // Wrapped here, so the seam's two columns of vertices read the same texel whatever the texture's wrapping.
    vec2 uv = vec2(fract(a_Uv0.x + t * _Noise_Speed * 0.1), a_Uv0.y);
    vec4 band = texture(_Noise, uv);
    float sound = 1.0 - exp(-6.0 * band.r * band.a);
    float swell = 1.0 - exp(-3.0 * max(_Offset, 0.0));
    float idle = noise(n * 2.5 + vec3(t * _Noise_Speed)) * 0.08;
    float level = clamp(sound * 0.8 + swell * 0.4 + idle, 0.0, 1.0);
    vec3 p = spin * (a_Position + n * (level * 0.35 + idle));
    v_Level = level;
    v_Normal = normalize(mat3(u_Model) * (spin * n));
    vec4 world = u_Model * vec4(p, 1.0);
    v_World = world.xyz;
    gl_Position = u_ViewProjection * world;
}
#pragma fragment
uniform vec4 _High_Color;
uniform vec4 _Low_Color;
in float v_Level;
in vec3 v_Normal;
in vec3 v_World;
out vec4 o_Color;
void main()
{
    vec3 view = normalize(u_CameraPosition.xyz - v_World);
    float rim = pow(1.0 - abs(dot(normalize(v_Normal), view)), 2.0);
    vec3 c = mix(_Low_Color.rgb, _High_Color.rgb, clamp(v_Level * 1.3 + 0.2, 0.0, 1.0));
    c += _High_Color.rgb * rim * 0.6;
    o_Color = vec4(linearToSrgb(c), 1.0);
}

// Shared by every built-in shader: the frame's inputs, colour-space helpers and lighting.
// Lighting is computed in linear space; the framebuffer holds sRGB-encoded values.

layout(std140) uniform Frame
{
    mat4 u_View;
    mat4 u_Projection;
    mat4 u_ViewProjection;
    mat4 u_InverseViewProjection;
    mat4 u_ShadowMatrix;
    vec4 u_CameraPosition;
    vec4 u_AmbientSky;
    vec4 u_AmbientEquator;
    vec4 u_AmbientGround;
    vec4 u_Environment;     // x: reflection intensity, y: 1 with a cubemap, z: its highest mip level
    vec4 u_FogColor;
    vec4 u_Fog;             // x: mode (0 off, 1 linear, 2 exponential), y: density, z: start, w: end
    vec4 u_Shadow;          // x: strength, y: texel size, z: depth bias, w: 1 when the first light casts
    vec4 u_LightCount;      // x: lights in use, y: normal offset of shadow lookups in world units
    vec4 u_LightPosition[4]; // w = 0: xyz is the direction towards the light
    vec4 u_LightColor[4];    // rgb: linear colour × intensity, w: range
    vec4 u_LightSpot[4];     // xyz: spot direction, w: cosine of the outer angle (−2 for none)
    vec4 u_Time;
};

// The main light's view, for drawing into its shadow map.
uniform mat4 u_LightViewProjection;
#ifdef SHADOW_CASTER
// A surface drawn into the shadow map goes through the light's view instead of the camera's.
#define u_ViewProjection u_LightViewProjection
#endif

uniform mat4 u_Model;
uniform mat4 u_NormalMatrix;
uniform vec4 u_ObjectParams; // x: −1 on a mirrored transform, y: reflection probe intensity, z: 1 with a probe cubemap

vec3 srgbToLinear(vec3 c)
{
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c));
}

vec3 linearToSrgb(vec3 c)
{
    c = max(c, vec3(0.0));
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
}

vec3 hemisphere(vec3 n)
{
    return n.y >= 0.0 ? mix(u_AmbientEquator.rgb, u_AmbientSky.rgb, n.y) : mix(u_AmbientEquator.rgb, u_AmbientGround.rgb, -n.y);
}

vec3 applyFog(vec3 c, vec3 worldPos)
{
    if (u_Fog.x < 0.5)
        return c;
    float d = distance(worldPos, u_CameraPosition.xyz);
    float f = u_Fog.x < 1.5 ? clamp((u_Fog.w - d) / max(u_Fog.w - u_Fog.z, 1e-4), 0.0, 1.0) : exp(-u_Fog.y * d);
    return mix(u_FogColor.rgb, c, f);
}

#ifdef FRAGMENT
uniform sampler2DShadow u_ShadowMap;

// Where a surface point lies in the shadow map ([0, 1] in x, y and depth); outside it nothing casts onto the point.
vec3 shadowCoordinates(vec3 worldPos, vec3 normal)
{
    vec4 p = u_ShadowMatrix * vec4(worldPos + normal * u_LightCount.y, 1.0);
    return p.xyz / p.w;
}

bool inShadowMap(vec3 s)
{
    return u_Shadow.w > 0.5 && s.x > 0.0 && s.x < 1.0 && s.y > 0.0 && s.y < 1.0 && s.z < 1.0;
}

// 0 where the main light is hidden, 1 where it reaches. Four bilinear taps, each itself four compared texels,
// soften the edge: software GL pays for every lookup of every fragment.
float shadowVisibilityAt(vec3 s)
{
#ifdef SHADOW_CASTER
    // The map is being drawn; nothing reads it.
    return 1.0;
#else
    vec2 d = vec2(u_Shadow.y * 1.25);
    float z = s.z - u_Shadow.z;
    float sum = texture(u_ShadowMap, vec3(s.xy + vec2(-d.x, -d.y), z)) + texture(u_ShadowMap, vec3(s.xy + vec2(d.x, -d.y), z))
        + texture(u_ShadowMap, vec3(s.xy + vec2(-d.x, d.y), z)) + texture(u_ShadowMap, vec3(s.xy + vec2(d.x, d.y), z));
    return mix(1.0, sum * 0.25, u_Shadow.x);
#endif
}

float shadowVisibility(vec3 worldPos, vec3 normal)
{
    vec3 s = shadowCoordinates(worldPos, normal);
    return inShadowMap(s) ? shadowVisibilityAt(s) : 1.0;
}
#endif

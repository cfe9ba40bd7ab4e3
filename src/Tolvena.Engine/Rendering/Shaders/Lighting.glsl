// Metallic-roughness shading: GGX distribution, Smith visibility, Schlick Fresnel.
#ifdef FRAGMENT
uniform samplerCube u_EnvironmentMap;
uniform samplerCube u_ProbeMap;

const float PI = 3.14159265;

vec3 environment(vec3 r, float roughness)
{
    if (u_ObjectParams.z > 0.5)
        return textureLod(u_ProbeMap, r, roughness * u_Environment.z).rgb * u_ObjectParams.y;
    if (u_Environment.y > 0.5)
        return textureLod(u_EnvironmentMap, r, roughness * u_Environment.z).rgb * u_Environment.x;
    return hemisphere(r) * u_Environment.x;
}

vec3 shade(vec3 albedo, float metallic, float roughness, float occlusion, vec3 n, vec3 worldPos)
{
    vec3 v = normalize(u_CameraPosition.xyz - worldPos);
    float a = max(roughness * roughness, 0.002);
    vec3 f0 = mix(vec3(0.04), albedo, metallic);
    vec3 diffuse = albedo * (1.0 - metallic);
    float nv = max(dot(n, v), 1e-4);
    vec3 sum = vec3(0.0);
    int count = int(u_LightCount.x);
    for (int i = 0; i < 4; i++)
    {
        if (i >= count)
            break;
        vec4 lp = u_LightPosition[i];
        // One road for every kind of light, without powers or roots beyond one inverse square root: every fragment
        // runs every branch on software GL. For a directional light w is 0 and xyz points towards it.
        vec3 d = lp.xyz - worldPos * lp.w;
        float dist2 = dot(d, d);
        vec3 l = d * inversesqrt(max(dist2, 1e-8));
        float attenuation = 1.0;
        if (lp.w > 0.5)
        {
            float range = u_LightColor[i].w;
            float q = dist2 / (range * range);
            float t = clamp(1.0 - q * q, 0.0, 1.0);
            attenuation = t * t / (dist2 + 1.0);
            vec4 spot = u_LightSpot[i];
            if (spot.w > -1.5)
            {
                float c = dot(-l, spot.xyz);
                attenuation *= smoothstep(spot.w, mix(spot.w, 1.0, 0.2), c);
            }
        }
        float nl = max(dot(n, l), 0.0);
        if (nl <= 0.0 || attenuation <= 0.0)
            continue;
        // Only where the light could reach is its shadow looked up.
        if (i == 0)
            attenuation *= shadowVisibility(worldPos, n);
        vec3 h = normalize(l + v);
        float nh = max(dot(n, h), 0.0);
        float vh = max(dot(v, h), 0.0);
        float a2 = a * a;
        float dd = nh * nh * (a2 - 1.0) + 1.0;
        float D = a2 / (PI * dd * dd);
        float k = a * 0.5;
        float G = 0.25 / ((nl * (1.0 - k) + k) * (nv * (1.0 - k) + k));
        float fh = 1.0 - vh;
        float fh2 = fh * fh;
        vec3 F = f0 + (1.0 - f0) * (fh2 * fh2 * fh);
        vec3 specular = D * G * F;
        vec3 kd = (1.0 - F) * diffuse / PI;
        sum += (kd + specular) * u_LightColor[i].rgb * nl * attenuation * PI;
    }
    // Ambient and reflection, with an analytic split-sum approximation of the environment BRDF.
    vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
    vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
    vec4 rr = roughness * c0 + c1;
    float a004 = min(rr.x * rr.x, exp2(-9.28 * nv)) * rr.x + rr.y;
    vec2 ab = vec2(-1.04, 1.04) * a004 + rr.zw;
    vec3 envSpecular = environment(reflect(-v, n), roughness) * (f0 * ab.x + ab.y);
    sum += (hemisphere(n) * diffuse + envSpecular) * occlusion;
    return sum;
}
#endif

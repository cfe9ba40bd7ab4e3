//# shader Hidden/ShadowCaster
//# keywords _SKINNING
#pragma vertex
layout(location = 0) in vec3 a_Position;
#ifdef _SKINNING
layout(location = 8) in vec4 a_Joints;
layout(location = 9) in vec4 a_Weights;
uniform mat4 u_Bones[128];
#endif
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
    gl_Position = u_LightViewProjection * (u_Model * local);
}
#pragma fragment
// Depth only: the map has no colour to write.
out vec4 o_Color;
void main()
{
    o_Color = vec4(1.0);
}

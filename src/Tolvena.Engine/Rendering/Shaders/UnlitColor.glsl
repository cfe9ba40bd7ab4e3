//# shader Unlit/Color
//# color _Color 1 1 1 1
#pragma vertex
layout(location = 0) in vec3 a_Position;
void main()
{
    gl_Position = u_ViewProjection * (u_Model * vec4(a_Position, 1.0));
}
#pragma fragment
uniform vec4 _Color;
out vec4 o_Color;
void main()
{
    o_Color = vec4(linearToSrgb(_Color.rgb), _Color.a);
}

#version 330
in vec3 vertexPosition;
in float depthIndex;
uniform sampler2D splatDatas;
out vec4 vColor;
out vec2 vCorner;
#include common
vec4 Texel(int i, int k)
{
    int t = i * 4 + k;
    return texelFetch(splatDatas, ivec2(t % 4096, t / 4096), 0);
}
void main()
{
    int i = int(depthIndex + 0.5);
    vec4 t0 = Texel(i, 0), t1 = Texel(i, 1), t2 = Texel(i, 2), t3 = Texel(i, 3);
    vCorner = vertexPosition.xy;
    vColor = vec4(t2.zw, t3.xy);
    vec4 p;
    ProjectSplat(t0.xyz, vec4(t0.w, t1.xyz), vec3(t1.w, t2.xy), vertexPosition.xy, p);
    gl_Position = p;
}

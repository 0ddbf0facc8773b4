#version 330
in vec3 vertexPosition;
in float depthIndex;
uniform sampler2D splatDatas;
uniform mat4 _MatrixWorldToObject;
uniform vec4 _VecWorldSpaceCameraPos;
out vec4 vColor;
out vec2 vCorner;
#include common
vec4 d[15];
float F(int k) { return d[k >> 2][k & 3]; }
vec3 SH(int n) { int k = 14 + (n - 1) * 3; return vec3(F(k), F(k + 1), F(k + 2)); }
void main()
{
    int i = int(depthIndex + 0.5);
    for (int k = 0; k < 15; k++)
    {
        int t = i * 15 + k;
        d[k] = texelFetch(splatDatas, ivec2(t % 4096, t / 4096), 0);
    }
    vec3 center = vec3(F(0), F(1), F(2));
    vec4 rot = vec4(F(3), F(4), F(5), F(6));
    vec3 scale = vec3(F(7), F(8), F(9));
    vec4 color = vec4(F(10), F(11), F(12), F(13));
    // View direction in the capture's own frame, whose y the decoders negated.
    vec3 eye = (_MatrixWorldToObject * vec4(_VecWorldSpaceCameraPos.xyz, 1.0)).xyz;
    vec3 dir = normalize(center - eye);
    float x = dir.x, y = -dir.y, z = dir.z;
    float xx = x * x, yy = y * y, zz = z * z, xy = x * y, yz = y * z, xz = x * z;
    vec3 rgb = color.rgb;
    rgb += 0.4886025 * (-y * SH(1) + z * SH(2) - x * SH(3));
    rgb += 1.0925484 * xy * SH(4) - 1.0925484 * yz * SH(5) + 0.3153916 * (2.0 * zz - xx - yy) * SH(6)
        - 1.0925484 * xz * SH(7) + 0.5462742 * (xx - yy) * SH(8);
    rgb += -0.5900436 * y * (3.0 * xx - yy) * SH(9) + 2.8906114 * xy * z * SH(10) - 0.4570458 * y * (4.0 * zz - xx - yy) * SH(11)
        + 0.3731763 * z * (2.0 * zz - 3.0 * xx - 3.0 * yy) * SH(12) - 0.4570458 * x * (4.0 * zz - xx - yy) * SH(13)
        + 1.4453057 * z * (xx - yy) * SH(14) - 0.5900436 * x * (xx - 3.0 * yy) * SH(15);
    vColor = vec4(max(rgb, vec3(0.0)), color.a);
    vCorner = vertexPosition.xy;
    vec4 p;
    ProjectSplat(center, rot, scale, vertexPosition.xy, p);
    gl_Position = p;
}

// Shared by both splat programs: projection of one 3D Gaussian to a screen-space ellipse (EWA splatting).
uniform mat4 _MatrixMV;
uniform mat4 _MatrixP;
uniform vec4 _VecScreenParams;

mat3 RotationOf(vec4 q)
{
    q = normalize(q);
    float x = q.x, y = q.y, z = q.z, w = q.w;
    return mat3(
        1.0 - 2.0 * (y * y + z * z), 2.0 * (x * y + w * z), 2.0 * (x * z - w * y),
        2.0 * (x * y - w * z), 1.0 - 2.0 * (x * x + z * z), 2.0 * (y * z + w * x),
        2.0 * (x * z + w * y), 2.0 * (y * z - w * x), 1.0 - 2.0 * (x * x + y * y));
}

// Places the quad corner of the splat; false when the splat lies behind the camera.
bool ProjectSplat(vec3 center, vec4 rot, vec3 scale, vec2 corner, out vec4 position)
{
    vec4 view = _MatrixMV * vec4(center, 1.0);
    vec4 clip = _MatrixP * view;
    float d = -view.z;
    if (d <= 0.0 || clip.w <= 0.0) { position = vec4(0.0, 0.0, 2.0, 1.0); return false; }
    mat3 m = RotationOf(rot) * mat3(scale.x, 0.0, 0.0, 0.0, scale.y, 0.0, 0.0, 0.0, scale.z);
    mat3 w = mat3(_MatrixMV);
    mat3 t = w * (m * transpose(m)) * transpose(w);
    float fx = _MatrixP[0][0] * _VecScreenParams.x * 0.5;
    float fy = _MatrixP[1][1] * _VecScreenParams.y * 0.5;
    mat3 j = mat3(fx / d, 0.0, 0.0, 0.0, fy / d, 0.0, fx * view.x / (d * d), fy * view.y / (d * d), 0.0);
    mat3 cov = j * t * transpose(j);
    float a = cov[0][0] + 0.3, b = cov[0][1], c = cov[1][1] + 0.3;
    float mid = 0.5 * (a + c);
    float radius = length(vec2(0.5 * (a - c), b));
    float l1 = mid + radius, l2 = max(mid - radius, 0.1);
    vec2 v1 = abs(b) > 1e-9 ? normalize(vec2(b, l1 - a)) : (a >= c ? vec2(1.0, 0.0) : vec2(0.0, 1.0));
    vec2 v2 = vec2(-v1.y, v1.x);
    vec2 major = min(sqrt(l1), 2048.0) * v1, minor = min(sqrt(l2), 2048.0) * v2;
    vec2 offset = (corner.x * major + corner.y * minor) * 2.0 / _VecScreenParams.xy;
    position = vec4(clip.xy + offset * clip.w, clip.z, clip.w);
    return true;
}

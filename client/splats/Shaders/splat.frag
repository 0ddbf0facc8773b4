#version 330
in vec4 vColor;
in vec2 vCorner;
out vec4 finalColor;
void main()
{
    float r2 = dot(vCorner, vCorner);
    if (r2 > 4.0) discard;
    float alpha = clamp(vColor.a * exp(-0.5 * r2), 0.0, 1.0);
    if (alpha < 1.0 / 255.0) discard;
    // Premultiplied, drawn nearest first under what is already there.
    finalColor = vec4(vColor.rgb * alpha, alpha);
}

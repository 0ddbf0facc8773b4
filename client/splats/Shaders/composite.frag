#version 330
in vec2 uv;
uniform sampler2D SPLAT_TARGET;
out vec4 finalColor;
void main()
{
    // The splat target holds premultiplied colour and coverage over transparent black.
    finalColor = texture(SPLAT_TARGET, uv);
}

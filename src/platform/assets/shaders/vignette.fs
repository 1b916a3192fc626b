#version 330

// Darkens the corners a little, drawing the eye to the middle of the screen.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform float strength;     // 0 none, 1 black corners

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec2 d = fragTexCoord - 0.5;
    d.x *= resolution.x / max(resolution.y, 1.0);
    float keep = smoothstep(1.0, 0.35, length(d));
    finalColor = vec4(c * mix(1.0 - strength, 1.0, keep), 1.0);
}

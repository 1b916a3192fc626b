#version 330

// Clay-look screen effect: the surfaces' own grain (drawn by the lit shader) does the texture;
// here a soft hand-pressed wobble and a warm, slightly flattened palette, and an optional
// inversion. The background pattern is left to the scene behind: nothing is printed over it.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform float _TimeX;
uniform float _Distortion;
uniform float _DotSize;
uniform float _Inverse;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float strength = clamp(_Distortion, 0.0, 1.0);
    // Slow, wide waves: the picture breathes a little, as if modelled by hand.
    vec2 wobble = vec2(sin(uv.y * 9.0 + _TimeX * 0.9), cos(uv.x * 11.0 + _TimeX * 0.7)) * 0.0009 * strength * max(_DotSize, 0.1);
    vec3 c = texture(texture0, uv + wobble).rgb;

    // Warm the shadows and soften the brightest tones, like matte modelling clay.
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    vec3 warm = c * vec3(1.04, 1.0, 0.94) + vec3(0.03, 0.015, 0.0) * (1.0 - l);
    vec3 matte = mix(warm, vec3(l), 0.08);
    c = mix(c, matte, strength);

    if (_Inverse > 0.5) c = vec3(1.0) - c;
    finalColor = vec4(c, 1.0);
}

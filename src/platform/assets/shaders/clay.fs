#version 330

// Clay-look screen effect: a soft hand-pressed wobble, a printed background pattern and an
// optional inversion. The pattern comes from a 4x4 atlas in _MainTex2; _BackGroundX/Y pick the cell.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _MainTex2;
uniform vec2 resolution;
uniform float _TimeX;
uniform float _Distortion;
uniform float _DotSize;
uniform float _BackGroundX;
uniform float _BackGroundY;
uniform float _Inverse;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 wobble = vec2(sin(uv.y * 37.0 + _TimeX * 2.1), cos(uv.x * 41.0 + _TimeX * 1.7)) * 0.0012 * _Distortion;
    vec3 c = texture(texture0, uv + wobble).rgb;

    float dotPx = max(_DotSize, 0.05) * 48.0;
    vec2 cell = fract(gl_FragCoord.xy / dotPx) * 0.25 + vec2(_BackGroundX, _BackGroundY);
    float pattern = texture(_MainTex2, cell).r;
    c *= mix(1.0, 0.88 + 0.24 * pattern, clamp(_Distortion, 0.0, 1.0));

    if (_Inverse > 0.5) c = vec3(1.0) - c;
    finalColor = vec4(c, 1.0);
}

#version 330

// The screen effects in one pass, so the frame is filled once: edge smoothing, then the clay
// warm and soften, then the vignette. Each part is switched by its own flag and matches the
// shader it stands in for (smooth.fs, clay.fs, vignette.fs).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform vec2 sourceSize;    // the picture read from; smoothing steps by its pixels
uniform float _Smooth;
uniform float _Clay;
uniform float _Vignette;

uniform float _TimeX;
uniform float _Distortion;
uniform float _DotSize;
uniform float _Inverse;
uniform float strength;     // vignette: 0 none, 1 black corners

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

vec3 smoothed(vec2 uv)
{
    vec2 px = 1.0 / max(sourceSize, vec2(1.0));
    // The five neighbourhood reads land on texel centres, so they are fetched unfiltered: far cheaper
    // on a software rasteriser, and the same picture.
    ivec2 last = ivec2(max(sourceSize, vec2(1.0))) - 1;
    ivec2 at = clamp(ivec2(uv * sourceSize), ivec2(0), last);
    vec3 m;
    // Stretched to a larger screen or moved by the clay wobble, the pixel itself still needs its smooth read.
    if (sourceSize == resolution && _Clay < 0.5) m = texelFetch(texture0, at, 0).rgb;
    else m = texture(texture0, uv).rgb;
    float lm = luma(m);
    float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float ne = luma(texelFetch(texture0, clamp(at + ivec2( 1, -1), ivec2(0), last), 0).rgb);
    float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1,  1), ivec2(0), last), 0).rgb);
    float se = luma(texelFetch(texture0, clamp(at + ivec2( 1,  1), ivec2(0), last), 0).rgb);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.04, hi * 0.12)) return m;

    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * px;

    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    return (lb < lo || lb > hi) ? a : b;
}

void main()
{
    vec2 uv = fragTexCoord;
    float clayStrength = clamp(_Distortion, 0.0, 1.0);
    // The clay wobble moves where the picture is read, smoothed or not.
    if (_Clay > 0.5)
        uv += vec2(sin(uv.y * 9.0 + _TimeX * 0.9), cos(uv.x * 11.0 + _TimeX * 0.7)) * 0.0009 * clayStrength * max(_DotSize, 0.1);
    vec3 c;
    if (_Smooth > 0.5) c = smoothed(uv);
    else if (sourceSize == resolution && _Clay < 0.5) c = texelFetch(texture0, min(ivec2(uv * sourceSize), ivec2(sourceSize) - 1), 0).rgb;
    else c = texture(texture0, uv).rgb;

    if (_Clay > 0.5)
    {
        float l = luma(c);
        vec3 warm = c * vec3(1.04, 1.0, 0.94) + vec3(0.03, 0.015, 0.0) * (1.0 - l);
        vec3 matte = mix(warm, vec3(l), 0.08);
        c = mix(c, matte, clayStrength);
        if (_Inverse > 0.5) c = vec3(1.0) - c;
    }

    if (_Vignette > 0.5)
    {
        vec2 d = fragTexCoord - 0.5;
        d.x *= resolution.x / max(resolution.y, 1.0);
        float keep = smoothstep(1.0, 0.35, length(d));
        c *= mix(1.0 - strength, 1.0, keep);
    }
    finalColor = vec4(c, 1.0);
}

#version 330

// Edge smoothing where the driver gives no multisampling: finds where brightness steps sharply
// between neighbours and blends along that edge, so slanted edges and thin sills read as lines.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 resolution;

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    // Steps by the picture's own pixels, which are larger than the screen's when it is stretched.
    vec2 size = vec2(textureSize(texture0, 0));
    vec2 px = 1.0 / size;
    vec2 uv = fragTexCoord;
    // The five neighbourhood reads land on texel centres: fetched unfiltered, far cheaper on a software rasteriser.
    ivec2 last = ivec2(size) - 1;
    ivec2 at = clamp(ivec2(uv * size), ivec2(0), last);
    vec3 m = size == resolution ? texelFetch(texture0, at, 0).rgb : texture(texture0, uv).rgb;
    float lm = luma(m);
    float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float ne = luma(texelFetch(texture0, clamp(at + ivec2( 1, -1), ivec2(0), last), 0).rgb);
    float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1,  1), ivec2(0), last), 0).rgb);
    float se = luma(texelFetch(texture0, clamp(at + ivec2( 1,  1), ivec2(0), last), 0).rgb);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    // Flat areas keep their pixel untouched (and cost no more lookups).
    if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }

    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * px;

    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
}

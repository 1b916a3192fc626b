#version 330

// Soft "clay" shading: wrapped sun light, a sky/ground ambient, a faint sheen and rim, then fog.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 lightDir;      // the way the sunlight travels
uniform vec3 lightColor;    // colour times intensity; black without a sun
uniform vec3 ambient;
uniform int fogMode;        // 0 none, 1 linear, 2 exponential, 3 exponential squared
uniform vec3 fogColor;
uniform float fogDensity;
uniform float fogStart;
uniform float fogEnd;
uniform int pointCount;
uniform vec4 pointPosRange[4];   // xyz position, w range
uniform vec3 pointColor[4];
uniform mat4 lightVP;            // world to the sun's depth picture
uniform sampler2DShadow shadowMap;   // compares in the sampler, four pixels blended
uniform float shadowStrength;    // 0: no shadow picture this frame
uniform float surfaceGrain;      // strength of the pressed-clay grain

out vec4 finalColor;

// Tiling random values, one a texel; read below as smooth value noise.
uniform sampler2D grainMap;
const float grainSize = 64.0;

// Value noise over the face's own plane (picked by its normal), smoothly blended between random values.
float noise(vec2 x)
{
    vec2 t = x + 0.5;
    vec2 i = floor(t);
    vec2 f = fract(t);
    f = f * f * (3.0 - 2.0 * f);
    return texture(grainMap, (i + f - 0.5) / grainSize).r;
}

// 1 in full sun, down to 0 in the shade: the sampler compares four pixels of the picture and blends them, so edges are soft.
float sunlit(vec3 p, vec3 n, vec3 l)
{
    // Pushed off the surface along its normal, more so where the light grazes it, against shadow acne.
    float grazing = 1.0 - abs(dot(n, l));
    vec4 q = lightVP * vec4(p + n * (0.03 + 0.06 * grazing), 1.0);
    vec3 s = q.xyz / q.w * 0.5 + 0.5;
    if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
    float lit = texture(shadowMap, vec3(s.xy, s.z - 0.0008));
    // Fades out towards the picture's edges so its end is never seen as a line.
    vec2 edge = min(s.xy, 1.0 - s.xy);
    float keep = smoothstep(0.0, 0.08, min(edge.x, edge.y));
    return mix(1.0, lit, keep);
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 base = colDiffuse.rgb * fragColor.rgb;
    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    if (surfaceGrain > 0.0)
    {
        // Fine grain close by, fading with distance before it could shimmer.
        vec3 an = abs(n);
        vec2 plane = an.x > max(an.y, an.z) ? fragPosition.yz : (an.y > an.z ? fragPosition.xz : fragPosition.xy);
        float g = noise(plane * 14.0) * 0.6 + noise(plane * 37.0 + 17.0) * 0.4;
        base *= 1.0 + (g - 0.5) * surfaceGrain * 0.35 * clamp(1.0 - dist / 30.0, 0.0, 1.0);
    }
    vec3 v = toEye / max(dist, 1e-4);

    vec3 l = -normalize(lightDir);
    float wrap = 0.45;
    float diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
    diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);   // soft terminator

    float sky = 0.5 + 0.5 * n.y;
    vec3 amb = ambient * mix(0.55, 1.0, sky);
    vec3 sun = lightColor * 0.68;
    if (shadowStrength > 0.0) sun *= 1.0 - shadowStrength * (1.0 - sunlit(fragPosition, n, l));

    // A faint sheen on lit faces and a soft rim on walls (not on the ground) give the clay its roundness.
    vec3 h = normalize(l + v);
    float sheen = pow(max(dot(n, h), 0.0), 12.0) * 0.05 * step(0.0, dot(n, l));
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10 * (1.0 - abs(n.y));

    vec3 lit = base * (amb + sun * diffuse) + sun * sheen + (amb + sun) * rim * base;

    for (int i = 0; i < 4; i++)
    {
        if (i >= pointCount) break;
        vec3 toLight = pointPosRange[i].xyz - fragPosition;
        float d = length(toLight);
        float fall = clamp(1.0 - d / max(pointPosRange[i].w, 1e-3), 0.0, 1.0);
        float lambert = clamp(dot(n, toLight / max(d, 1e-4)) * 0.6 + 0.4, 0.0, 1.0);
        lit += base * pointColor[i] * fall * fall * lambert;
    }

    float keep = 1.0;
    if (fogMode == 1) keep = clamp((fogEnd - dist) / max(fogEnd - fogStart, 1e-4), 0.0, 1.0);
    else if (fogMode == 2) keep = exp(-fogDensity * dist);
    else if (fogMode == 3) { float k = fogDensity * dist; keep = exp(-k * k); }

    // A soft shoulder instead of a hard clip keeps bright colours from washing out to white.
    vec3 over = max(lit - 0.72, 0.0);
    lit = min(lit, 0.72) + 0.28 * (1.0 - exp(-over / 0.28));

    finalColor = vec4(mix(fogColor, lit, keep), colDiffuse.a * fragColor.a);
}

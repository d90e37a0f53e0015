#version 330

// metaball.fs in the Regular look only, for any number of liquids, in gamma colour space: the same
// surface, rim and meniscus without the code of the other looks. Keep it in step with metaball.fs.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;        // the effect image ("_MainTex" / "_EffectTex")

uniform vec4 _colors[10];
uniform float _cutoffs[10];
uniform float _multipliers[10];
uniform vec4 _fresnels[10];

uniform float _FlipTex;

out vec4 finalColor;

const float RimPixels = 3.5;

void main()
{
    vec2 uv = fragTexCoord;
    if (_FlipTex > 0.5) uv.y = 1.0 - uv.y;
    vec4 fx = texture(texture0, uv);
    float d = fx.a;
    // The density's slope per screen pixel, as in metaball.fs.
    vec2 texSize = vec2(textureSize(texture0, 0));
    float texelsPerPixel = length(fwidth(uv) * texSize) * 0.7071;
    if (d < 0.003) discard;
    vec2 texel = 1.0 / texSize;
    vec2 grad = vec2(textureLod(texture0, uv + vec2(texel.x, 0.0), 0.0).a - d, textureLod(texture0, uv + vec2(0.0, texel.y), 0.0).a - d);
    float gradLength = length(grad);
    float slope = max(gradLength * texelsPerPixel, 1e-4);
    vec3 drops = clamp(fx.rgb / d, 0.0, 1.0);

    // The two slots nearest in colour: the nearest owns this pixel.
    int k = -1, k2 = -1;
    float best = 1e9, second = 1e9;
    for (int i = 0; i < 10; i++)
    {
        // Slots are packed from the first; a cut-off of -1 marks the end of those in use.
        if (_cutoffs[i] < 0.0) break;
        vec3 dc = _colors[i].rgb - drops;
        float e = dot(dc, dc);
        if (e < best) { second = best; k2 = k; best = e; k = i; }
        else if (e < second) { second = e; k2 = i; }
    }
    if (k < 0) discard;

    float dist = (d - _cutoffs[k]) / slope;
    // A clean edge: one pixel of antialiasing.
    float inside = clamp(dist + 0.5, 0.0, 1.0);
    if (inside <= 0.0) discard;

    float strength = clamp(_multipliers[k] * 4.0, 0.0, 1.0);
    vec4 fresnel = _fresnels[k];

    // The drops' own colour, the blend between two liquids that meet narrowed.
    vec3 body = drops;
    if (k2 >= 0)
    {
        vec3 c1 = _colors[k].rgb, c2 = _colors[k2].rgb;
        vec3 axis = c2 - c1;
        float len2 = dot(axis, axis);
        if (len2 > 1e-4)
        {
            float t = clamp(dot(drops - c1, axis) / len2, 0.0, 1.0);
            vec3 off = drops - (c1 + axis * t);
            body = clamp(c1 + axis * smoothstep(0.3, 0.7, t) + off, 0.0, 1.0);
        }
    }
    // The rim just inside the surface and the meniscus along its top.
    float edge = 1.0 - smoothstep(RimPixels * 0.5, RimPixels, dist);
    vec3 lit = body + (vec3(1.0) - body) * 0.45;
    vec3 rim = mix(lit, fresnel.rgb, 0.35 * fresnel.a);
    float up = gradLength > 1e-5 ? clamp(-grad.y / gradLength, 0.0, 1.0) : 0.0;
    float meniscus = (1.0 - smoothstep(RimPixels, RimPixels * 2.2, dist)) * up * up;

    vec3 col = mix(body, rim, edge * strength);
    col = mix(col, vec3(1.0), meniscus * 0.55 * strength);
    finalColor = vec4(col, inside * _colors[k].a);
}

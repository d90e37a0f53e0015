#version 330

// Turns the effect image of the liquid particles into liquid. The particles were added into that
// image with their colour weighted by a soft falloff: rgb = sum(colour * w), a = sum(w). So a is the
// density of the liquid and rgb / a the colour of the drops there; the slot whose fill colour is
// nearest tells which spawner's cut-off, edge colour and style apply. Refracting, Toon, Glossy and
// Refract_Glossy share simpler looks built on the Regular one.
// Built three ways: as it stands for every look; with REGULAR_ONLY for the Regular look of any
// number of liquids in gamma colour space; with SINGLE_LIQUID as well for the Regular look of one
// liquid (slot 0), with no slot search and no blend between liquids. A software rasteriser runs
// every branch for every fragment, so code for looks not in use still costs; the quad picks the
// leanest build that covers the looks on screen.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;        // the effect image ("_MainTex" / "_EffectTex")
uniform sampler2D _BackgroundTex;  // the scene behind the liquid, for the refracting styles
uniform float _HasBackground;

uniform vec4 _colors[10];
uniform float _cutoffs[10];
uniform float _multipliers[10];
uniform vec4 _fresnels[10];
uniform float _styles[10];
uniform float _lens[10];
uniform float _mags[10];
uniform float _speeds[10];
uniform float _glossOffset[10];

uniform float _toon;
uniform float useMultipleStylesPerScene;
uniform float isGammaColor;
uniform float _FlipTex;
uniform float _Time;

out vec4 finalColor;

const float RimBand = 0.16;
const float RimPixels = 3.5;

// The effect image has one level; reads after a discard name it, as implicit derivatives are undefined there.
float densityAt(vec2 uv) { return textureLod(texture0, uv, 0.0).a; }

void main()
{
    vec2 uv = fragTexCoord;
    if (_FlipTex > 0.5) uv.y = 1.0 - uv.y;
    vec4 fx = texture(texture0, uv);
    float d = fx.a;
    // The density's slope per screen pixel turns "how far above the cut-off" into "how many pixels
    // inside the surface". It is taken across neighbouring texels (screen derivatives of the density
    // are per block of pixels and would step the edge), then scaled by the texels per pixel, which
    // the uv's own derivative gives exactly. That derivative is taken before any fragment is thrown
    // away; the neighbours are read only where there is liquid.
    vec2 texSize = vec2(textureSize(texture0, 0));
    vec2 texel = 1.0 / texSize;
    float texelsPerPixel = length(fwidth(uv) * texSize) * 0.7071;
#ifdef SINGLE_LIQUID
    // A cut-off of -1 in slot 0: no liquid at all.
    if (d < 0.003 || _cutoffs[0] < 0.0) discard;
#else
    if (d < 0.003) discard;
#endif
    vec2 grad = vec2(densityAt(uv + vec2(texel.x, 0.0)) - d, densityAt(uv + vec2(0.0, texel.y)) - d);
    float gradLength = length(grad);
    float slope = max(gradLength * texelsPerPixel, 1e-4);
    vec3 drops = clamp(fx.rgb / d, 0.0, 1.0);

#ifdef SINGLE_LIQUID
    const int k = 0;
#else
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
#endif

    float cut = _cutoffs[k];
    float dist = (d - cut) / slope;
    // A clean edge: one pixel of antialiasing.
    float inside = clamp(dist + 0.5, 0.0, 1.0);
    if (inside <= 0.0) discard;

#ifndef REGULAR_ONLY
    float style = useMultipleStylesPerScene > 0.5 ? _styles[k] : _toon;
    int st = int(style + 0.5);
#endif
    float strength = clamp(_multipliers[k] * 4.0, 0.0, 1.0);
    vec4 fresnel = _fresnels[k];
    float alpha = _colors[k].a;

    // The drops' own colour, so drops that mixed their colours show the mix; where two liquids meet
    // the blend between their colours is narrowed, so layers side by side stay distinct.
    vec3 body = drops;
#ifndef SINGLE_LIQUID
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
#endif
    // Just inside the surface: a lighter rim a few pixels wide, tinted by the edge colour.
    float edge = 1.0 - smoothstep(RimPixels * 0.5, RimPixels, dist);
    vec3 lit = body + (vec3(1.0) - body) * 0.45;
    vec3 rim = mix(lit, fresnel.rgb, 0.35 * fresnel.a);
    // Surfaces facing up catch the light: a brighter meniscus along the top of the liquid.
#ifdef REGULAR_ONLY
    float up = gradLength > 1e-5 ? clamp(-grad.y / gradLength, 0.0, 1.0) : 0.0;
#else
    vec2 n = gradLength > 1e-5 ? -normalize(grad) : vec2(0.0);
    float up = clamp(n.y, 0.0, 1.0);
#endif
    float meniscus = (1.0 - smoothstep(RimPixels, RimPixels * 2.2, dist)) * up * up;

#ifdef REGULAR_ONLY
    vec3 col = mix(body, rim, edge * strength);
    col = mix(col, vec3(1.0), meniscus * 0.55 * strength);
#else
    vec3 col;
    if (st == 2)
    {
        // Toon: flat fill and a hard outline.
        float line = 1.0 - step(RimPixels, dist);
        col = mix(body, mix(body * 0.55, fresnel.rgb, 0.5 * fresnel.a), line * strength);
    }
    else
    {
        col = mix(body, rim, edge * strength);
        col = mix(col, vec3(1.0), meniscus * 0.55 * strength);
        if ((st == 1 || st == 4) && _HasBackground > 0.5)
        {
            // Refracting: the background through the liquid, pulled by a lens and a moving ripple, tinted by the fill.
            float mag = _mags[k] * 0.0015;
            float spd = _speeds[k];
            vec2 ripple = vec2(sin(uv.y * 60.0 + _Time * spd), cos(uv.x * 60.0 + _Time * spd * 0.8)) * mag;
            vec2 lens = -n * (_lens[k] - 1.0) * 0.02;
            vec3 seen = textureLod(_BackgroundTex, uv + ripple - lens, 0.0).rgb;
            col = mix(seen, col, clamp(_multipliers[k], 0.0, 1.0));
            col = mix(col, rim, edge * 0.5);
        }
        if (st == 3 || st == 4)
        {
            // Glossy: a highlight just inside the edge that faces the light (up and to the left).
            vec2 off = vec2(-texel.x, texel.y) * 3.0 * _glossOffset[k];
            float behind = densityAt(uv + off);
            float gloss = (1.0 - smoothstep(cut * 0.6, cut + RimBand * 0.6, behind)) * smoothstep(cut + 0.02, cut + RimBand, d);
            col = mix(col, vec3(1.0), gloss * 0.7);
        }
    }
    if (isGammaColor < 0.5) col = pow(col, vec3(1.0 / 2.2));
#endif
    finalColor = vec4(col, inside * alpha);
}

#version 330

// metaball.fs in the Regular look of a single liquid (slot 0), in gamma colour space: no slot search
// and no blend between liquids. Keep it in step with metaball.fs.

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
    // A cut-off of -1 in slot 0: no liquid at all.
    if (d < 0.003 || _cutoffs[0] < 0.0) discard;
    vec2 texel = 1.0 / texSize;
    vec2 grad = vec2(textureLod(texture0, uv + vec2(texel.x, 0.0), 0.0).a - d, textureLod(texture0, uv + vec2(0.0, texel.y), 0.0).a - d);
    float gradLength = length(grad);
    float slope = max(gradLength * texelsPerPixel, 1e-4);
    vec3 body = clamp(fx.rgb / d, 0.0, 1.0);

    float dist = (d - _cutoffs[0]) / slope;
    // A clean edge: one pixel of antialiasing.
    float inside = clamp(dist + 0.5, 0.0, 1.0);
    if (inside <= 0.0) discard;

    float strength = clamp(_multipliers[0] * 4.0, 0.0, 1.0);
    vec4 fresnel = _fresnels[0];
    // The rim just inside the surface and the meniscus along its top.
    float edge = 1.0 - smoothstep(RimPixels * 0.5, RimPixels, dist);
    vec3 lit = body + (vec3(1.0) - body) * 0.45;
    vec3 rim = mix(lit, fresnel.rgb, 0.35 * fresnel.a);
    float up = gradLength > 1e-5 ? clamp(-grad.y / gradLength, 0.0, 1.0) : 0.0;
    float meniscus = (1.0 - smoothstep(RimPixels, RimPixels * 2.2, dist)) * up * up;

    vec3 col = mix(body, rim, edge * strength);
    col = mix(col, vec3(1.0), meniscus * 0.55 * strength);
    finalColor = vec4(col, inside * _colors[0].a);
}

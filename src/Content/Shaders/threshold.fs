#version 330

// The liquid benchmark's reference for the metaball pass: the plainest threshold of the effect image,
// one read and one test per fragment. The game does not draw with it.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _cutoffs[10];

out vec4 finalColor;

void main()
{
    vec4 fx = texture(texture0, fragTexCoord);
    if (fx.a < _cutoffs[0]) discard;
    finalColor = vec4(fx.rgb / fx.a, 1.0);
}

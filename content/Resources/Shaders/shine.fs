#version 330
// A bright band sweeping outwards from a centre: _ShineProgress 0..1 moves a ring from the centre to the far corners.
// Materials may point these two uniforms at properties of their own names. Over a transparent mesh (a shine layer of
// its own) the ring brings its own alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;

uniform sampler2D texture0;
uniform vec4 _Color; // default 1 1 1 1
uniform float _ShineProgress; // default 0
uniform vec4 _ShineCenter; // default 0 0 0 0
uniform float _ShineWidth; // default 120
uniform float _ShineRadius; // default 1400
uniform vec4 _ShineColor; // default 1 1 1 0.85

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor * _Color;
    float d = distance(fragWorld, _ShineCenter.xy);
    float ring = _ShineProgress * _ShineRadius;
    float k = 1.0 - clamp(abs(d - ring) / max(_ShineWidth, 1.0), 0.0, 1.0);
    k = k * k * (step(0.001, _ShineProgress) * step(_ShineProgress, 0.999));
    finalColor = vec4(mix(base.rgb, _ShineColor.rgb, k * _ShineColor.a), max(base.a, k * _ShineColor.a));
}

#version 330
// A soft glow band: colour runs from begin to end along the line (uv.x), alpha falls off across it (uv.y 0..1, brightest
// in the middle) and is scaled from the begin to the end alpha factor along the line.
in vec2 fragUv;
in vec4 fragColor;

uniform vec4 _GlowBeginColor; // default 1 1 1 1
uniform vec4 _GlowEndColor; // default 1 1 1 1
uniform float _BeginAlphaFactor; // default 1
uniform float _EndAlphaFactor; // default 1
uniform vec4 _Color; // default 1 1 1 1

out vec4 finalColor;

void main()
{
    float t = clamp(fragUv.x, 0.0, 1.0);
    vec4 c = mix(_GlowBeginColor, _GlowEndColor, t) * fragColor * _Color;
    float across = 1.0 - abs(fragUv.y * 2.0 - 1.0);
    float band = across * across * (3.0 - 2.0 * across);
    c.a *= band * mix(_BeginAlphaFactor, _EndAlphaFactor, t);
    finalColor = c;
}

#version 330
// Every row's glow band in one draw: the glow of the row whose index the vertex colour's red holds, from the rows'
// colours (four floats a row) and alpha factors (one a row).
in vec2 fragUv;
in vec4 fragColor;

uniform float _RowGlowBeginColors[32]; // default 1
uniform float _RowGlowEndColors[32]; // default 1
uniform float _RowBeginAlphaFactors[8]; // default 1
uniform float _RowEndAlphaFactors[8]; // default 1
uniform float _RowColors[32]; // default 1

out vec4 finalColor;

#define ROW_COLOR(values, row) vec4(values[(row) * 4], values[(row) * 4 + 1], values[(row) * 4 + 2], values[(row) * 4 + 3])

void main()
{
    int row = int(fragColor.r * 255.0 + 0.5);
    float t = clamp(fragUv.x, 0.0, 1.0);
    vec4 c = mix(ROW_COLOR(_RowGlowBeginColors, row), ROW_COLOR(_RowGlowEndColors, row), t) * ROW_COLOR(_RowColors, row);
    float across = 1.0 - abs(fragUv.y * 2.0 - 1.0);
    float band = across * across * (3.0 - 2.0 * across);
    c.a *= band * mix(_RowBeginAlphaFactors[row], _RowEndAlphaFactors[row], t);
    finalColor = c;
}

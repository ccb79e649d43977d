#version 330
// Every row of the picture's grid in one draw: the line gradient of the row whose index the vertex colour's red
// holds, from the rows' colours packed four floats a row (what each row's own material gives).
in vec2 fragUv;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _RowBeginColors[32]; // default 1
uniform float _RowEndColors[32]; // default 1
uniform float _RowColors[32]; // default 1

out vec4 finalColor;

#define ROW_COLOR(values, row) vec4(values[(row) * 4], values[(row) * 4 + 1], values[(row) * 4 + 2], values[(row) * 4 + 3])

void main()
{
    int row = int(fragColor.r * 255.0 + 0.5);
    vec4 gradient = mix(ROW_COLOR(_RowBeginColors, row), ROW_COLOR(_RowEndColors, row), clamp(fragUv.x, 0.0, 1.0));
    finalColor = texture(texture0, fragTexCoord) * gradient * ROW_COLOR(_RowColors, row);
}

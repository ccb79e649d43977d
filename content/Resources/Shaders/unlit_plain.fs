#version 330
// Vertex colour x tint: the unlit program over the white texture, whose every sample is exactly 1.
in vec4 fragColor;

uniform vec4 _Color; // default 1 1 1 1

out vec4 finalColor;

void main()
{
    finalColor = fragColor * _Color;
}

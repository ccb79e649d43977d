#version 330
// Vertex colour x tint x texture, the texture being the vertex's layer of the array: its coordinates scaled by its
// share of the layer (a power of two), the very texels and weights of its own texture.
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec3 fragLayer;

uniform sampler2DArray texture0;
uniform vec4 _Color; // default 1 1 1 1

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, vec3(fragTexCoord * fragLayer.yz, fragLayer.x)) * fragColor * _Color;
}

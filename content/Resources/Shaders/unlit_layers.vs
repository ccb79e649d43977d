#version 330
// The unlit program's vertex stage for sprites drawn together from one texture array: each vertex carries the layer
// of its own texture and that texture's share of the layer (x, y); the rest is the unlit stage as it is.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
layout(location = 6) in vec3 vertexLayer;

uniform mat4 mvp;
uniform float _FlipV; // default 1

out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec3 fragLayer;

void main()
{
    fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, _FlipV));
    fragColor = vertexColor;
    fragLayer = vertexLayer;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

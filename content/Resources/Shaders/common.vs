#version 330
// Shared vertex stage. fragUv is the authored uv (0..1, origin bottom-left); fragTexCoord is where to sample, flipped
// for textures whose first row is the top of the picture.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float _FlipV; // default 1

out vec2 fragUv;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 fragWorld;

void main()
{
    fragUv = vertexTexCoord;
    fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, _FlipV));
    fragColor = vertexColor;
    fragWorld = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

#version 330
// The unlit program's vertex stage: only what it samples and tints with (fewer varyings set up per triangle).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float _FlipV; // default 1

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, _FlipV));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

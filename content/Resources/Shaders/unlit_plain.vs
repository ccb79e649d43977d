#version 330
// The unlit program's vertex stage for draws of the white texture: colour only, no coordinates to set up per triangle.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;

out vec4 fragColor;

void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

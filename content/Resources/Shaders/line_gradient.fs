#version 330
// A colour gradient along the line (uv.x runs 0 at the first point to 1 at the last), over the vertex colours.
in vec2 fragUv;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _BeginColor; // default 1 1 1 1
uniform vec4 _EndColor; // default 1 1 1 1
uniform vec4 _Color; // default 1 1 1 1

out vec4 finalColor;

void main()
{
    vec4 gradient = mix(_BeginColor, _EndColor, clamp(fragUv.x, 0.0, 1.0));
    finalColor = texture(texture0, fragTexCoord) * fragColor * gradient * _Color;
}

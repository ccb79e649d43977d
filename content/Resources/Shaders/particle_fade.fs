#version 330
// Particles that fade out as the whole effect hides: _HideFactor 0 shows them, 1 hides them.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color; // default 1 1 1 1
uniform float _HideFactor; // default 0

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    c.a *= 1.0 - clamp(_HideFactor, 0.0, 1.0);
    finalColor = c;
}

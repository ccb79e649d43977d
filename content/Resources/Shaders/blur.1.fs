#version 330
// Pass 1: vertical gaussian. Sampling between texels halves the taps; the kernel is _GaussCoeffs (centre first, up to 15 taps; shorter kernels end in zeros).
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _TexelSize; // default 0.001 0.001 1 1
uniform float _GaussCoeffs[15]; // default 0.14 0.13 0.11 0.09 0.07 0.05 0.03 0.02 0 0 0 0 0 0 0
uniform float _BlurSpread; // default 1.5

out vec4 finalColor;

void main()
{
    vec2 stepUv = vec2(0.0, _TexelSize.y * _BlurSpread);
    float total = _GaussCoeffs[0];
    vec4 sum = texture(texture0, fragTexCoord) * _GaussCoeffs[0];
    for (int i = 1; i < 15; i++)
    {
        float w = _GaussCoeffs[i];
        sum += texture(texture0, fragTexCoord + stepUv * float(i)) * w;
        sum += texture(texture0, fragTexCoord - stepUv * float(i)) * w;
        total += 2.0 * w;
    }
    finalColor = vec4((sum / max(total, 0.0001)).rgb, 1.0);
}

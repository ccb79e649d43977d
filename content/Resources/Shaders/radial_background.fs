#version 330
// A radial gradient in world space around _WorldCenter: _Color in the middle to _OuterColor at _Radius.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;

uniform sampler2D texture0;
uniform vec4 _Color; // default 0.16 0.12 0.34 1
uniform vec4 _OuterColor; // default 0.03 0.02 0.08 1
uniform vec4 _WorldCenter; // default 0 0 0 0
uniform float _Radius; // default 1200

out vec4 finalColor;

void main()
{
    float t = clamp(distance(fragWorld, _WorldCenter.xy) / max(_Radius, 1.0), 0.0, 1.0);
    t = t * t * (3.0 - 2.0 * t);
    // The material's alpha (the layer's fade) holds for the whole gradient, its rim too.
    vec4 c = vec4(mix(_Color.rgb, _OuterColor.rgb, t), _Color.a * _OuterColor.a);
    // The quad's border fades out: a layer still opening from its star shows no hard edge.
    vec2 uv = fragTexCoord;
    float edge = min(min(uv.x, 1.0 - uv.x), min(uv.y, 1.0 - uv.y));
    c.a *= smoothstep(0.0, 0.12, edge);
    finalColor = c * texture(texture0, fragTexCoord) * fragColor;
}

#version 330

// A ground or wave strip that repeats _Repeat times across its sprite and scrolls with the world.
// _MinMax = (u min, u max, texture span per world unit x weight, 0); _AnimationTime is the world's scroll offset.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _AnimationTime = 0.0;
uniform vec4 _MinMax = vec4(0.0, 1.0, 0.0, 0.0);
uniform float _Repeat = 1.0;

out vec4 finalColor;

void main()
{
    float u0 = _MinMax.x;
    float u1 = _MinMax.y > _MinMax.x ? _MinMax.y : 1.0;
    float local = (fragTexCoord.x - u0) / (u1 - u0);
    // Half a texel in from each end, so the join between two repeats never samples across the picture's edge.
    float halfTexel = 0.5 / float(textureSize(_MainTex, 0).x);
    float span = max(u1 - u0 - 2.0 * halfTexel, 0.0);
    float u = u0 + halfTexel + fract(local * _Repeat + _AnimationTime * _MinMax.z * _Repeat) * span;
    finalColor = texture(_MainTex, vec2(u, fragTexCoord.y)) * _Color * fragColor;
}

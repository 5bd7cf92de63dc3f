#version 330

// Draws the picture with a rim of _Color around its opaque parts, _OutlineDist texels wide. The rim is found by
// looking for coverage on rings of samples around each pixel, so it follows the alpha of any shape.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize = vec4(0.0039, 0.0039, 256.0, 256.0);
uniform vec4 _Color = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _OutlineDist = 4.0;

out vec4 finalColor;

const int DIRECTIONS = 16;
const int RINGS = 3;

void main()
{
    vec4 texel = texture(_MainTex, fragTexCoord);
    float coverage = 0.0;
    for (int ring = 1; ring <= RINGS; ring++)
    {
        float radius = _OutlineDist * float(ring) / float(RINGS);
        for (int i = 0; i < DIRECTIONS; i++)
        {
            float angle = 6.2831853 * float(i) / float(DIRECTIONS);
            vec2 offset = vec2(cos(angle), sin(angle)) * radius * _MainTex_TexelSize.xy;
            coverage = max(coverage, texture(_MainTex, fragTexCoord + offset).a);
        }
    }

    vec4 rim = vec4(_Color.rgb, _Color.a * coverage);
    // The picture over its rim, straight alpha.
    float alpha = texel.a + rim.a * (1.0 - texel.a);
    vec3 rgb = alpha > 0.0 ? (texel.rgb * texel.a + rim.rgb * rim.a * (1.0 - texel.a)) / alpha : vec3(0.0);
    finalColor = vec4(rgb, alpha) * fragColor;
}

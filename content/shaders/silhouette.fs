#version 330

// The shape of a picture without its picture: its opaque parts filled with _FillColor, and a rim of _Color around
// them, _OutlineDist texels wide, found the same way as the outline's rim (coverage on rings of samples).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize = vec4(0.0039, 0.0039, 256.0, 256.0);
uniform vec4 _Color = vec4(0.25, 0.25, 0.3, 1.0);
uniform vec4 _FillColor = vec4(0.82, 0.84, 0.9, 0.85);
uniform float _OutlineDist = 10.0;

out vec4 finalColor;

const int DIRECTIONS = 16;
const int RINGS = 3;

void main()
{
    float inside = texture(_MainTex, fragTexCoord).a;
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

    vec4 fill = vec4(_FillColor.rgb, _FillColor.a * inside);
    vec4 rim = vec4(_Color.rgb, _Color.a * coverage);
    float alpha = fill.a + rim.a * (1.0 - fill.a);
    vec3 rgb = alpha > 0.0 ? (fill.rgb * fill.a + rim.rgb * rim.a * (1.0 - fill.a)) / alpha : vec3(0.0);
    finalColor = vec4(rgb, alpha) * fragColor;
}

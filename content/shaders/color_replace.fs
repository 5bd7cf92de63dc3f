#version 330

// A sprite of the colour-replace puzzle: grey where the shared paint mask is empty, in its own colours where it
// is painted. The mask covers the world rectangle _MaskRect (min x, min y, width, height).
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragWorld;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform vec4 _Color = vec4(1.0);
uniform vec4 _MaskRect = vec4(-13.65, -7.68, 27.3, 15.36);

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    vec2 maskUv = (fragWorld - _MaskRect.xy) / max(_MaskRect.zw, vec2(1e-5));
    float paint = clamp(texture(_MaskTex, maskUv).a, 0.0, 1.0);
    float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    vec3 grey = vec3(0.25 + 0.7 * luma);
    finalColor = vec4(mix(grey, c.rgb, paint), c.a);
}

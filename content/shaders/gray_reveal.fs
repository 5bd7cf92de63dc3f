#version 330

// The gray reveal's quad over the object. _MainTex is the paint mask (alpha: how much has been rubbed),
// _ElementTexture the object's colour picture and _Outline that picture with a rim around it. Where the mask is
// empty the object shows grey, where it is painted in its own colours; the rim around it is drawn in _Color.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _ElementTexture;
uniform sampler2D _Outline;
uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

void main()
{
    vec4 element = texture(_ElementTexture, fragTexCoord);
    // Drawn over transparent black, the picture's colour is premultiplied by its coverage.
    vec3 colour = element.a > 0.0 ? element.rgb / element.a : vec3(0.0);
    float paint = clamp(texture(_MainTex, fragTexCoord).a, 0.0, 1.0);
    float luma = dot(colour, vec3(0.299, 0.587, 0.114));
    vec3 grey = vec3(0.25 + 0.7 * luma);
    vec3 body = mix(grey, colour, paint);

    float rim = texture(_Outline, fragTexCoord).a * _Color.a;
    float alpha = element.a + rim * (1.0 - element.a);
    vec3 rgb = alpha > 0.0 ? (body * element.a + _Color.rgb * rim * (1.0 - element.a)) / alpha : vec3(0.0);
    finalColor = vec4(rgb, alpha) * fragColor;
}

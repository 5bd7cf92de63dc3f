#version 330

// The picture multiplied by the alpha of _MaskTex. The mask is read at the same texture coordinates, or at the
// pixel's place in the target when _MaskScreenSpace is 1 (a mask painted by a camera over the whole screen).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform vec4 _Color = vec4(1.0);
uniform float _MaskScreenSpace = 0.0;
uniform vec4 _ScreenParams = vec4(1280.0, 720.0, 1.0, 1.0);

out vec4 finalColor;

void main()
{
    vec2 maskUv = mix(fragTexCoord, gl_FragCoord.xy / _ScreenParams.xy, _MaskScreenSpace);
    vec4 base = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    finalColor = vec4(base.rgb, base.a * texture(_MaskTex, maskUv).a);
}

#version 330

// A part of the painting puzzle: its white (softly shaded) picture coloured by its own paint texture, which starts
// white and takes the brush's colours. The texture covers the world rectangle _MaskRect (min x, min y, width,
// height). Dark outline parts stay dark; the part's palette tint is left out so the object starts as a white
// colouring page.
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
    vec4 c = texture(_MainTex, fragTexCoord) * _Color;
    vec2 maskUv = (fragWorld - _MaskRect.xy) / max(_MaskRect.zw, vec2(1e-5));
    vec3 paint = texture(_MaskTex, maskUv).rgb;
    finalColor = vec4(c.rgb * paint, c.a * fragColor.a);
}

#version 330

// Draws the shape of the picture (its alpha) in one flat colour: _Color times the vertex colour.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

void main()
{
    vec4 tint = _Color * fragColor;
    finalColor = vec4(tint.rgb, tint.a * texture(_MainTex, fragTexCoord).a);
}

#version 330

// One brush stamp into a paint mask: a round, slightly soft spot filling the stamp's square. Only the alpha
// matters to the masks that read it.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    float a = 1.0 - smoothstep(0.8, 1.0, d);
    finalColor = vec4(_Color.rgb, _Color.a * a);
}

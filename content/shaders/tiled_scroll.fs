#version 330

// A repeating picture scrolled by _AnimationTime x _Speed (texture widths per second). _MinMax is the picture's
// rectangle in its texture (u min, v min, u max, v max) so a sprite cut from an atlas wraps inside its own cell;
// left at zero it means the whole texture.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _AnimationTime = 0.0;
uniform vec4 _Speed = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _MinMax = vec4(0.0);

out vec4 finalColor;

void main()
{
    vec2 lo = _MinMax.xy;
    vec2 hi = _MinMax.zw;
    if (hi.x <= lo.x || hi.y <= lo.y)
    {
        lo = vec2(0.0);
        hi = vec2(1.0);
    }

    vec2 size = hi - lo;
    vec2 local = (fragTexCoord - lo) / size;
    vec2 uv = lo + fract(local + _AnimationTime * _Speed.xy) * size;
    finalColor = texture(_MainTex, uv) * _Color * fragColor;
}

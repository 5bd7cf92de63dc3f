#version 330

// The paint plane of the free-painting kinds, seen by a camera that never clears. While _isDrawing is 1 it draws
// a round brush spot of diameter _size.x (a fraction of the plane) along the finger's path of the frame, from
// _offset.zw to _offset.xy (fractions of the plane from its centre), in _paintColor; everywhere else it is
// transparent, so what the camera drew before stays.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _offset = vec4(0.0);
uniform vec4 _size = vec4(0.1, 0.1, 0.0, 0.0);
uniform float _isDrawing = 0.0;
uniform vec4 _paintColor = vec4(1.0);

out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord - vec2(0.5);
    vec2 a = _offset.zw;
    vec2 b = _offset.xy;
    vec2 ab = b - a;
    float t = dot(ab, ab) > 0.0 ? clamp(dot(p - a, ab) / dot(ab, ab), 0.0, 1.0) : 0.0;
    float d = length(p - (a + ab * t));
    float radius = max(_size.x * 0.5, 1e-5);
    float spot = 1.0 - smoothstep(radius * 0.8, radius, d);
    finalColor = vec4(_paintColor.rgb, _paintColor.a * spot * step(0.5, _isDrawing));
}

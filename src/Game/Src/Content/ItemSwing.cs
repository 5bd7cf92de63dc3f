using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Sways an object along a sine, up and down or sideways, around where it sits in its parent: a decoration on an
/// island that slides away goes with the island instead of hanging in the air where it was created.
/// </summary>
public sealed class ItemSwing : Component
{
    public bool active = true;
    public bool horizontal;
    public float power = 0.2f;
    public float speed = 1f;
    private Vector2 _v;
    private float _time;
    private Vector2 _defaultPosition;

    protected override void Awake()
    {
        var p = transform.localPosition;
        _defaultPosition = new Vector2(p.X, p.Y);
        _v = _defaultPosition;
    }

    protected override void Update()
    {
        if (!active)
        {
            return;
        }

        if (horizontal)
        {
            _v.X = _defaultPosition.X + (MathF.Sin(_time) * power);
        }
        else
        {
            _v.Y = _defaultPosition.Y + (MathF.Sin(_time) * power);
        }

        _time += world.Time.deltaTime * speed;
        transform.localPosition = new Vector3(_v.X, _v.Y, 0);
    }
}

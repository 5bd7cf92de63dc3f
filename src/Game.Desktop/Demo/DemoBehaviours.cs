using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop.Demo;

/// <summary>Hops between two points along an arc, over and over (stands in for a jump tween).</summary>
internal sealed class Hopper : Component
{
    public Vector3 from;
    public Vector3 to;
    public float seconds = 1.6f;
    public float height = 2.5f;

    protected override void Update()
    {
        var t = (float)(world.Time.time % (2 * seconds)) / seconds;
        var k = t <= 1 ? t : 2 - t;
        var eased = k * k * (3 - (2 * k));
        var p = Vector3.Lerp(from, to, eased);
        p.Y += MathF.Sin(eased * MathF.PI) * height;
        transform.position = p;
        transform.localRotation = (t <= 1 ? -1 : 1) * MathF.Sin(eased * MathF.PI) * 20;
    }
}

/// <summary>Turns at a steady rate (degrees per second) and breathes in scale.</summary>
internal sealed class Spinner : Component
{
    public float degreesPerSecond = 45;
    public float pulse = 0.08f;

    protected override void Update()
    {
        transform.localRotation += degreesPerSecond * world.Time.deltaTime;
        var s = 1 + (MathF.Sin((float)world.Time.time * 3) * pulse);
        transform.localScale = new Vector3(s, s, 1);
    }
}

/// <summary>Drives shader inputs from game time: the strip's scroll and the mesh's desaturation.</summary>
internal sealed class ShaderDriver : Component
{
    public Material? scroll;
    public Material? grey;

    protected override void Update()
    {
        var time = (float)world.Time.time;
        scroll?.SetFloat("_AnimationTime", time);
        grey?.SetFloat("_Amount", (MathF.Sin(time * 1.5f) * 0.5f) + 0.5f);
    }
}

/// <summary>
/// A picture that acts as a button: it shrinks and darkens under a finger, and when the finger lifts over it the
/// click runs (a sound and a burst of stars).
/// </summary>
internal sealed class DemoButton : Component
{
    public Camera? view;
    public AudioSource? sound;
    public ParticleSystem? burst;
    public Color normal = new(0.35f, 0.7f, 1f);
    public Color pressed = new(0.2f, 0.45f, 0.75f);
    private bool _down;

    public int clicks { get; private set; }

    protected override void Update()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || view == null)
        {
            return;
        }

        var input = world.Input;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.fingerId != 0)
            {
                continue;
            }

            var p = view.ScreenToWorldPoint(new Vector3(touch.position, 0));
            var over = sr.bounds.Contains(new Vector2(p.X, p.Y));
            if (touch.phase == TouchPhase.Began && over)
            {
                _down = true;
            }
            else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (_down && over && touch.phase == TouchPhase.Ended)
                {
                    Click();
                }

                _down = false;
            }
        }

        sr.color = _down ? pressed : normal;
        var s = _down ? 0.92f : 1f;
        transform.localScale = new Vector3(s, s, 1);
    }

    private void Click()
    {
        clicks++;
        sound?.Play();
        if (burst != null)
        {
            burst.Emit(24);
        }
    }
}

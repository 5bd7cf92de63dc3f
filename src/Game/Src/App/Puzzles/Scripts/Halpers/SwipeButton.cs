/*
 * Lets a finger grab a knob by its circle collider and pull it along world x between two points
 * that Awake records. Update polls the input: a press on the collider selects the knob, holding
 * moves it, and lifting the finger sends it back. Coming near the end raises OnSwipe and disables
 * the component until Reset arms it again.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>A knob in the world dragged left to the end of its track; fires when the finger nears the end.</summary>
public sealed class SwipeButton : Component
{
    public Transform? swipeable;
    public float offset;
    public Action? OnSwipe;
    public float minScale = 0.7f;
    public Vector2 position = new(1.62f, -1.18f);
    public SelfPositionableUI? selfPositionableUI;
    public string buttonSound = "fx_dooropen";

    private CircleCollider2D? _circleCollider2D;
    private Vector2 _minXPos;
    private Vector2 _maxXPos;
    private bool _isElementSelected;

    protected override void Awake()
    {
        var camera = AppController.MainCamera ?? Camera.FindMain(world);
        // A 4:3 window (0.75) takes this branch, a 16:9 one (about 0.56) does not. Scale and place
        // must change before the track is recorded below, and the offset shrinks with the knob.
        if (camera != null && camera.pixelWidth > 0 && (float)camera.pixelHeight / camera.pixelWidth > 0.68f)
        {
            transform.localScale = new Vector3(minScale);
            selfPositionableUI?.ChangePosition(position);
            offset *= minScale;
        }

        var knob = swipeable ?? transform;
        _minXPos = new Vector2(knob.position.X, knob.position.Y);
        _maxXPos = new Vector2(_minXPos.X + offset, _minXPos.Y);
        _circleCollider2D = knob.gameObject.GetComponent<CircleCollider2D>();
    }

    protected override void Update()
    {
        var knob = swipeable ?? transform;
        var p = CrossPlatformInput.InputWorldPosition;
        if (CrossPlatformInput.InputClick && _circleCollider2D != null && _circleCollider2D.OverlapPoint(p))
        {
            _isElementSelected = true;
        }

        if (CrossPlatformInput.InputHold && _isElementSelected)
        {
            // The knob only follows leftwards and stops short of the end, so offset has to be
            // negative; a finger moving back right leaves the knob where it is.
            if (knob.position.X > p.X && p.X > _maxXPos.X)
            {
                knob.position = new Vector3(p.X, knob.position.Y, 0);
            }

            if (Vector2.Distance(p, _maxXPos) < 0.6f)
            {
                // Stops further polling, so one swipe cannot fire again on the next frame.
                enabled = false;
                if (OnSwipe != null)
                {
                    ManagerSounds.PlayEffect(buttonSound);
                    OnSwipe();
                }

                knob.position = new Vector3(_maxXPos, 0);
                _isElementSelected = false;
            }
        }

        if (CrossPlatformInput.InputUp)
        {
            knob.position = new Vector3(_minXPos, 0);
            _isElementSelected = false;
        }
    }

    public void Reset()
    {
        var knob = swipeable ?? transform;
        knob.position = new Vector3(_minXPos, 0);
        _isElementSelected = false;
        enabled = true;
    }
}

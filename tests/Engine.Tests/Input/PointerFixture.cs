/*
 * Provides the world, camera, raycaster and recording components for the pointer event tests.
 * PointerFixture creates the scene and turns world points into finger input, stepping the world
 * after each action so that the resulting events are in the log when the call returns. Boxes made
 * by Box write to one shared Log, which keeps the order of events across objects, while each
 * Recorder keeps the details of its own events in data.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Input;

/// <summary>Records every pointer event it receives as "event:object".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Box replaces this list with the fixture's shared one; a recorder added by hand keeps its own
    /// until a test assigns another.
    /// </summary>
    public List<string> log = new();

    /// <summary>What each event carried, copied when it arrived (the event data object is reused).</summary>
    public List<Seen> data = new();

    public void OnPointerDown(PointerEventData e) => Note("down", e);

    public void OnPointerUp(PointerEventData e) => Note("up", e);

    public void OnPointerClick(PointerEventData e) => Note("click", e);

    public void OnPointerEnter(PointerEventData e) => Note("enter", e);

    public void OnPointerExit(PointerEventData e) => Note("exit", e);

    public void OnBeginDrag(PointerEventData e) => Note("begindrag", e);

    public void OnDrag(PointerEventData e) => Note("drag", e);

    public void OnEndDrag(PointerEventData e) => Note("enddrag", e);

    private void Note(string what, PointerEventData e)
    {
        // The text may go to a shared list, but data belongs to this recorder. The same index fits
        // both only while no other object writes to the log.
        log.Add($"{what}:{name}");
        data.Add(new Seen(what, e.pointerId, e.position, e.pressPosition, e.pressWorldPosition, e.worldPosition, e.dragging,
            e.pointerDrag, e.pointerPressRaycast.gameObject, e.pointerPressRaycast.isUI));
    }
}

/// <summary>
/// The press fields describe where the finger went down and what it hit there; position and world
/// follow the finger as it moves.
/// </summary>
internal readonly record struct Seen(string what, int pointerId, Vector2 position, Vector2 pressPosition, Vector2 pressWorld,
    Vector2 world, bool dragging, GameObject? pointerDrag, GameObject? pressHit, bool pressHitUI);

/// <summary>Records only presses and clicks (no drag handling), like a plain button.</summary>
internal sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Box does not create this component, so a test that compares the order with other objects
    /// must assign the fixture's Log here itself.
    /// </summary>
    public List<string> log = new();

    public void OnPointerDown(PointerEventData e) => log.Add($"down:{name}");

    public void OnPointerUp(PointerEventData e) => log.Add($"up:{name}");

    public void OnPointerClick(PointerEventData e) => log.Add($"click:{name}");
}

/// <summary>A renderer that draws nothing; it only carries a sorting layer and order.</summary>
internal sealed class SortingOnly : Renderer
{
    /// <summary>
    /// Empty bounds do no harm to the tests, as touches hit the box collider and not the renderer.
    /// </summary>
    public override Bounds bounds => default;

    public override void Collect(DrawList list, Camera camera)
    {
    }
}

/// <summary>A world with a camera at the origin (1280×720 pixels, 7.68 units half-height) and a 2D raycaster.</summary>
internal sealed class PointerFixture
{
    public PointerFixture()
    {
        // Must come before the objects, which are created without naming a world.
        World = TestWorlds.Create();
        var camGo = new GameObject("Main Camera");
        Camera = camGo.AddComponent<Camera>();
        Camera.isMain = true;
        Raycaster = camGo.AddComponent<Physics2DRaycaster>();
        // One frame passes with the camera and raycaster in place before a test sends its first
        // finger event.
        World.Step(0.016f);
    }

    public World World { get; }

    public Camera Camera { get; }

    public Physics2DRaycaster Raycaster { get; }

    public List<string> Log { get; } = new();

    /// <summary>A box collider with a recorder, centred at a world point.</summary>
    public Recorder Box(string name, Vector2 at, float size = 2, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }

        // Set after parenting and in world space, so the box is centred at the given point
        // wherever its parent stands.
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        go.AddComponent<SortingOnly>().sortingOrder = order;
        var r = go.AddComponent<Recorder>();
        r.log = Log;
        return r;
    }

    /// <summary>
    /// Gives pixels: the origin becomes (640, 360), and one unit sideways is 46.875 pixels. The
    /// depth value is dropped.
    /// </summary>
    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The finger input is only queued until the step runs, so events exist once this returns. To
    /// press several fingers in the same frame, call Fingers directly and step once.
    /// </summary>
    public void Down(int finger, Vector2 world)
    {
        World.Input.Fingers.Down(finger, Screen(world));
        World.Step(0.016f);
    }

    /// <summary>
    /// Takes pixels, for tests that measure against the drag threshold; Move takes world points and
    /// ends up here.
    /// </summary>
    public void MoveScreen(int finger, Vector2 screen)
    {
        World.Input.Fingers.Move(finger, screen);
        World.Step(0.016f);
    }

    public void Move(int finger, Vector2 world) => MoveScreen(finger, Screen(world));

    /// <summary>
    /// Lifts the finger where it was last put, so the release point is chosen by the Down or Move
    /// before it.
    /// </summary>
    public void Up(int finger)
    {
        World.Input.Fingers.Up(finger);
        World.Step(0.016f);
    }
}

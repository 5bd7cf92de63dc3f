using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Routes each finger of <see cref="World.Input"/> to the object under it, once per step (after input, before
/// the component steps). The target is the topmost screen-UI element that catches hits (see
/// <see cref="UIRegistry"/>); only when none is hit, the topmost 2D collider of an enabled
/// <see cref="Physics2DRaycaster"/> (cameras of higher depth first). Events go to the nearest object, from the
/// target up its parents, with an enabled component handling them. Per touch, in this order:
/// enter/exit as the finger comes over or leaves objects; on Began: down (the object that handles it, else the
/// click handler, becomes the pressed object); on Moved: begin-drag once the finger is
/// <see cref="pixelDragThreshold"/> pixels from its press point, then drag (both to the object that handles drag
/// for the press, wherever the finger is; a different pressed object gets its up then and loses the click);
/// on Ended: up to the pressed object, click when the finger lifts over the same click handler it went down
/// on, end-drag, and exit. A Canceled touch, a finger that vanishes, or switching the system off ends the
/// press the same way but never clicks. UI under a group that is not interactable blocks hits but gets no events.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly List<Physics2DRaycaster> _raycasters = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly Stack<PointerEventData> _freePointers = new();
    private readonly Stack<List<Component>> _freeLists = new();
    private readonly List<GameObject> _chain = new();
    private bool _enabled = true;

    internal EventSystem(World world) => _world = world;

    /// <summary>The screen UI of this world: its canvases and their hit test.</summary>
    public UIRegistry ui { get; } = new();

    /// <summary>When off, no pointer events are sent; fingers that were pressed are released without a click.</summary>
    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>How far (pixels) a pressed finger moves before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10;

    /// <summary>The current world's event system while it is enabled, else null.</summary>
    public static EventSystem? current => World.HasCurrent && World.Current.Events.enabled ? World.Current.Events : null;

    /// <summary>Whether the finger is over a screen-UI element that catches hits (2D colliders do not count).</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        var p = Find(pointerId);
        return p != null && p.pointerCurrentRaycast is { isValid: true, isUI: true };
    }

    /// <summary>The tracked state of a finger this step, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => Find(pointerId);

    /// <summary>The object a touch at a screen point would reach (UI first, then colliders).</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result) => Raycast(screenPoint, out result, out _);

    internal void AddRaycaster(Physics2DRaycaster r)
    {
        if (!_raycasters.Contains(r))
        {
            _raycasters.Add(r);
        }
    }

    internal void RemoveRaycaster(Physics2DRaycaster r) => _raycasters.Remove(r);

    internal void Step()
    {
        ui.UpdateLayouts();
        Recycle();
        if (!_enabled)
        {
            for (var i = 0; i < _pointers.Count; i++)
            {
                Release(_pointers[i], false);
            }

            return;
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            _pointers[i].seenThisStep = false;
        }

        var touches = _world.Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = Find(t.fingerId) ?? Create(t.fingerId, t.position);
            p.seenThisStep = true;
            Process(p, t);
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            if (!_pointers[i].seenThisStep)
            {
                Release(_pointers[i], false);
            }
        }
    }

    private PointerEventData? Find(int id)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].pointerId == id && !_pointers[i].releasedFlag)
            {
                return _pointers[i];
            }
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].pointerId == id)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    private PointerEventData Create(int id, Vector2 position)
    {
        var p = _freePointers.Count > 0 ? _freePointers.Pop() : new PointerEventData();
        p.Reset(id);
        p.position = position;
        _pointers.Add(p);
        return p;
    }

    private void Recycle()
    {
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            if (_pointers[i].releasedFlag)
            {
                var p = _pointers[i];
                _pointers.RemoveAt(i);
                p.Reset(-1);
                _freePointers.Push(p);
            }
        }
    }

    private void Process(PointerEventData p, Touch touch)
    {
        if (p.releasedFlag)
        {
            // A new press of a finger that lifted this same step: start from a clean record.
            p.Reset(touch.fingerId);
            p.position = touch.position;
        }

        p.ClearUsed();
        p.delta = touch.position - p.position;
        p.position = touch.position;
        Raycast(touch.position, out var hit, out var interactable);
        p.pointerCurrentRaycast = hit;
        p.enterEventCamera = hit.camera;
        var target = interactable ? hit.gameObject : null;
        p.worldPosition = ToWorld(touch.position, p.pressed ? p.pressEventCamera : hit.camera);

        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (p.pressed)
                {
                    EndPress(p, false, target);
                }

                HandleEnterExit(p, target);
                Press(p, hit, target);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                HandleEnterExit(p, target);
                if (p.pressed && touch.phase == TouchPhase.Moved)
                {
                    Drag(p);
                }

                break;
            case TouchPhase.Ended:
                Release(p, true, target);
                break;
            default:
                Release(p, false, target);
                break;
        }
    }

    private void Press(PointerEventData p, RaycastResult hit, GameObject? target)
    {
        p.pressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.delta = Vector2.Zero;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        p.pressEventCamera = hit.camera ?? ui.MainCamera(_world);
        p.pressWorldPosition = p.worldPosition = ToWorld(p.position, p.pressEventCamera);
        p.clickTime = (float)_world.Time.time;
        p.rawPointerPress = target;
        p.pointerClick = GetEventHandler<IPointerClickHandler>(target);
        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, p, static (h, d) => h.OnPointerDown(d));
        p.pointerPress = pressed ?? p.pointerClick;
        p.pointerDrag = GetEventHandler<IDragHandler>(target);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null)
        {
            return;
        }

        if (!p.dragging && (p.position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
        }

        if (!p.dragging || p.pointerDrag == null)
        {
            return;
        }

        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }

        Execute<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, bool allowClick, GameObject? target = null)
    {
        if (p.releasedFlag)
        {
            return;
        }

        EndPress(p, allowClick, target);
        HandleEnterExit(p, null);
        p.releasedFlag = true;
    }

    private void EndPress(PointerEventData p, bool allowClick, GameObject? target)
    {
        if (!p.pressed)
        {
            return;
        }

        p.pressed = false;
        Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickHandler = GetEventHandler<IPointerClickHandler>(target);
        if (allowClick && p.eligibleForClick && p.pointerClick != null && p.pointerClick == clickHandler)
        {
            Execute<IPointerClickHandler>(p.pointerClick, p, static (h, d) => h.OnPointerClick(d));
        }

        if (p.dragging && p.pointerDrag != null)
        {
            Execute<IEndDragHandler>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        }

        p.dragging = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.pointerClick = null;
    }

    private void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        if (target == p.pointerEnter && (target != null || p.hovered.Count == 0))
        {
            return;
        }

        _chain.Clear();
        for (var t = target?.transform; t != null; t = t.parent)
        {
            _chain.Add(t.gameObject);
        }

        for (var i = 0; i < p.hovered.Count; i++)
        {
            var go = p.hovered[i];
            if (!_chain.Contains(go))
            {
                p.hovered.RemoveAt(i);
                i--;
                Execute<IPointerExitHandler>(go, p, static (h, d) => h.OnPointerExit(d));
            }
        }

        p.pointerEnter = target;
        for (var i = 0; i < _chain.Count; i++)
        {
            var go = _chain[i];
            if (!p.hovered.Contains(go))
            {
                p.hovered.Add(go);
                Execute<IPointerEnterHandler>(go, p, static (h, d) => h.OnPointerEnter(d));
            }
        }

        _chain.Clear();
    }

    private bool Raycast(Vector2 screen, out RaycastResult result, out bool interactable)
    {
        if (ui.Raycast(screen, out var uiHit))
        {
            result = new RaycastResult
            {
                gameObject = uiHit.gameObject,
                camera = uiHit.camera,
                worldPosition = uiHit.worldPosition,
                screenPosition = screen,
                isUI = true,
            };
            interactable = uiHit.interactable;
            return true;
        }

        interactable = true;
        Physics2DRaycaster? best = null;
        RaycastResult bestHit = default;
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            var depth = r.eventCamera?.depth ?? float.MinValue;
            if ((best == null || depth > (best.eventCamera?.depth ?? float.MinValue)) && r.Raycast(screen, out var hit))
            {
                best = r;
                bestHit = hit;
            }
        }

        result = bestHit;
        return best != null;
    }

    private Vector2 ToWorld(Vector2 screen, Camera? cam)
    {
        cam ??= ui.MainCamera(_world);
        if (cam == null)
        {
            return screen;
        }

        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The nearest object from <paramref name="go"/> up its parents with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go)
        where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].isActiveAndEnabled)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = GetEventHandler<T>(go);
        if (handler != null)
        {
            Execute(handler, data, call);
        }

        return handler;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on the object (not its parents).</summary>
    private void Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (go == null || go.destroyed)
        {
            return;
        }

        var list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Component>();
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T)
            {
                list.Add(comps[i]);
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call((c as T)!, data);
            }
            catch (Exception e) when (!_world.StrictErrors)
            {
                Log.Error($"{c.GetType().Name} on '{go.name}' failed handling a pointer event: {e}");
            }
        }

        list.Clear();
        _freeLists.Push(list);
    }
}

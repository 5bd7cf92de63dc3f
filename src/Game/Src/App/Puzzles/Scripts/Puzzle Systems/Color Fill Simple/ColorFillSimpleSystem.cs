using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The taps of the simple colour fill: a tap on a grey region gives every region of its colour index its true
/// colour, with the next note of a rising and falling tune and a burst of stars. The puzzle is done when every
/// colour index is coloured, or once the child has made more counted hits than the allowance. While the child
/// colours nothing, a hand points at an uncoloured region with a spoken line.
/// </summary>
public sealed class ColorFillSimpleSystem : Component
{
    public Puzzle_ColorFillSimple? puzzle_ColorFill;
    public ItemParticleSystem? particle_Stars;
    public List<string> arraySounds = new()
    {
        "fx_colortune1", "fx_colortune2", "fx_colortune3", "fx_colortune4", "fx_colortune5", "fx_colortune6", "fx_colortune7", "fx_colortune8",
    };

    public int maxLayerCount;
    public int minClickCount = 12;
    public Transform? handShowing;
    public Transform? handPointing;
    public float halpingHandtime = 5;
    public string handShowingSound = "fx_tx_canyousolvethis";
    public string[] arrayHandPointingSound = { "fx_tx_thereissomethingleft", "fx_tx_somethingsmissing2" };

    private readonly Collider2D[] _arrayRayCastResults = new Collider2D[10];
    private readonly Dictionary<Transform, int> _layeredTransform = new();

    // Kept in registration order: the hint points at the first index still grey.
    private readonly List<int> _notfilledLayers = new();
    private readonly HashSet<int> _filledLayers = new();
    private ItemObject? _itemObject;
    private int _audioIndex;
    private int _audioDirection = 1;
    private int _currentClickCount;
    private Vector3 _handShowingScale = Vector3.One;
    private Vector3 _handPointingScale = Vector3.One;
    private string _activeSound = "";
    private Transform? _activeHand;
    private Layer? _activeElement;
    private bool _isFlickerEnd = true;
    private bool _isTouched;
    private Vector3 _offset;
    private Coroutine? _tutorial;
    private bool _isActive;
    private bool _isDone;

    /// <summary>Counted hits so far (the allowance counts these).</summary>
    public int CurrentClickCount => _currentClickCount;

    /// <summary>Whether taps are being taken: from <see cref="Activate"/> until <see cref="Disable"/>.</summary>
    public bool IsActive => _isActive;

    public IReadOnlyCollection<int> FilledLayers => _filledLayers;

    public IReadOnlyList<int> NotFilledLayers => _notfilledLayers;

    /// <summary>The hand of the running hint, or null.</summary>
    public Transform? ActiveHand => _isFlickerEnd ? null : _activeHand;

    public void Init(Puzzle_ColorFillSimple puzzle)
    {
        puzzle_ColorFill = puzzle;
        if (handShowing != null)
        {
            _handShowingScale = handShowing.localScale;
        }

        if (handPointing != null)
        {
            _handPointingScale = handPointing.localScale;
        }
    }

    /// <summary>A new object: everything of the last one is forgotten. Taps wait for <see cref="Activate"/>.</summary>
    public void Enable(ItemObject itemObject)
    {
        enabled = true;
        maxLayerCount = 0;
        _audioIndex = 0;
        _audioDirection = 1;
        _filledLayers.Clear();
        _notfilledLayers.Clear();
        _layeredTransform.Clear();
        _itemObject = itemObject;
        _currentClickCount = 0;
        _isTouched = false;
        _isFlickerEnd = true;
        _isDone = false;
        _isActive = false;
        if (handShowing != null)
        {
            _handShowingScale = handShowing.localScale;
        }

        if (handPointing != null)
        {
            _handPointingScale = handPointing.localScale;
        }
    }

    /// <summary>
    /// The object has arrived: taps count from now on, and the hints start. Taps before this (on the bush, or
    /// while the object moves in) neither colour nor count toward the allowance.
    /// </summary>
    public void Activate()
    {
        if (_itemObject == null || _isDone)
        {
            return;
        }

        _isActive = true;
        StopTutorial();
        _isFlickerEnd = true;
        _tutorial = StartCoroutine(StartTutorial(halpingHandtime));
    }

    public void Disable()
    {
        _isActive = false;
        _audioIndex = 0;
        enabled = false;
        _filledLayers.Clear();

        // The last tap's stars finish their flight instead of vanishing mid-air.
        particle_Stars?.Stop(true);
        DisableHelpers();
        StopTutorial();
    }

    /// <summary>Both hands back to their own size and out of sight; a hand's running pulse is stopped without its completion.</summary>
    public void DisableHelpers()
    {
        if (handShowing != null)
        {
            HideHand(handShowing, _handShowingScale);
        }

        if (handPointing != null)
        {
            HideHand(handPointing, _handPointingScale);
        }
    }

    /// <summary>Registers a colourable region under its colour index.</summary>
    public void AddElement(int layerValue, Transform transform)
    {
        if (!_notfilledLayers.Contains(layerValue) && !_filledLayers.Contains(layerValue))
        {
            _notfilledLayers.Add(layerValue);
        }

        _layeredTransform.TryAdd(transform, layerValue);
    }

    /// <summary>Reports completion once, when every colour index is coloured.</summary>
    public void CheckScore()
    {
        _isTouched = true;
        if (_filledLayers.Count >= maxLayerCount)
        {
            Complete();
        }
    }

    /// <summary>The nearest ancestor (or the object itself) that is a puzzle subject.</summary>
    public static ItemObject? FindElementPart(Transform? child)
    {
        for (var t = child; t != null; t = t.parent)
        {
            if (t.GetComponent<ItemObject>() is { } item)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The next note of the tune: up to the top, down to the bottom, each end note twice.</summary>
    public void PlayAudio()
    {
        var n = arraySounds.Count;
        if (_audioIndex > n - 1)
        {
            _audioIndex -= 1;
            _audioDirection = -1;
        }

        if (_audioIndex < 0)
        {
            _audioIndex += 1;
            _audioDirection = 1;
        }

        if (_audioIndex >= 0 && _audioIndex < n)
        {
            ManagerSounds.PlayEffect(arraySounds[_audioIndex]);
            _audioIndex += _audioDirection;
        }
    }

    protected override void Update()
    {
        if (!_isActive || !CrossPlatformInput.InputClick)
        {
            return;
        }

        Tap(CrossPlatformInput.InputWorldPosition);
    }

    /// <summary>
    /// One tap at a world point. Of the colliders under it, walked in the order found, a hit counts when its
    /// sprite is drawn no lower than the highest counted so far; the last counted hit that is a colourable region
    /// is the region tapped (the topmost; on equal order the later one). Every counted hit uses up one of the
    /// allowance.
    /// </summary>
    public void Tap(Vector2 worldPoint)
    {
        var n = world.Physics.scene.OverlapPointNonAlloc(worldPoint, _arrayRayCastResults);
        var maxOrder = 0;
        Transform? chosen = null;
        var limitCount = -1;
        for (var i = 0; i < n; i++)
        {
            var sr = _arrayRayCastResults[i].GetComponent<SpriteRenderer>();
            if (sr == null || sr.sortingOrder < maxOrder)
            {
                continue;
            }

            maxOrder = sr.sortingOrder;
            if (limitCount < 0 && _currentClickCount > minClickCount)
            {
                limitCount = _currentClickCount;
            }

            _currentClickCount += 1;

            // A part that cannot be coloured (a glass dome, a decoration) does not hide a region beneath it: the
            // child sees the region through it and taps it.
            var t = _arrayRayCastResults[i].transform;
            if (_layeredTransform.ContainsKey(t))
            {
                chosen = t;
            }
        }

        Array.Clear(_arrayRayCastResults, 0, n);
        if (limitCount >= 0)
        {
            // The allowance is used up: the puzzle ends here (once, however many hits went over), and the
            // finished look restores every colour anyway.
            if (!_isDone)
            {
                ManagerAnalytics.Analytics_SimpleEvent("ColoringLimit", "Count", limitCount);
            }

            Complete();
            return;
        }

        if (chosen != null && _layeredTransform.TryGetValue(chosen, out var k))
        {
            Colour(FindElementPart(chosen) ?? _itemObject, k, worldPoint);
        }
    }

    private void Colour(ItemObject? item, int k, Vector2 worldPoint)
    {
        if (item == null)
        {
            return;
        }

        PlayAudio();
        var colors = item.elementData.arrayColors;
        var color = k >= 0 && k < colors.Count ? colors[k] : Color.white;
        foreach (var layer in item.arrayLayers)
        {
            if (layer.index == k)
            {
                layer.SetColor(color);
            }
        }

        _filledLayers.Add(k);
        _notfilledLayers.Remove(k);
        if (particle_Stars != null)
        {
            particle_Stars.transform.position = new Vector3(worldPoint, 0);
            particle_Stars.Play();
        }

        CheckScore();
    }

    /// <summary>Once per puzzle, whatever completes it: the hints stop and the puzzle scene hears of it.</summary>
    private void Complete()
    {
        if (_isDone || puzzle_ColorFill?.CallBack_PuzzleDone == null)
        {
            return;
        }

        _isDone = true;
        _isActive = false;
        DisableHelpers();
        StopTutorial();
        puzzle_ColorFill.CallBack_PuzzleDone(0);
    }

    private void StopTutorial()
    {
        if (_tutorial != null)
        {
            StopCoroutine(_tutorial);
            _tutorial = null;
        }
    }

    /// <summary>Waits, then (unless the child coloured something meanwhile) points at the first grey region; and again.</summary>
    public IEnumerator StartTutorial(float time)
    {
        yield return new WaitForSeconds(time);
        if (_notfilledLayers.Count > 0 && _itemObject != null)
        {
            var k = _notfilledLayers[0];
            _isFlickerEnd = false;
            if (_filledLayers.Count == 0)
            {
                _activeHand = handShowing;
                _activeSound = handShowingSound;
                _offset = new Vector3(0, -0.3f, 0);
            }
            else
            {
                _activeHand = handPointing;
                _activeSound = arrayHandPointingSound.Length == 0 ? "" : arrayHandPointingSound[Rand.Range(0, arrayHandPointingSound.Length)];
                _offset = new Vector3(0.5f, 0, 0);
            }

            _activeElement = FirstRegionOf(k);
            if (_isTouched || _activeElement == null)
            {
                _isTouched = false;
                _isFlickerEnd = true;
            }
            else
            {
                ManagerSounds.PlayEffect(_activeSound);
                ManagerAnalytics.Analytics_SimpleEvent("Help", "PuzzleID", puzzle_ColorFill?.puzzleID ?? "");
                AnimationTutorialHand();
            }

            yield return new WaitUntil(() => _isFlickerEnd);
        }

        _tutorial = StartCoroutine(StartTutorial(halpingHandtime));
    }

    /// <summary>The hand over the hinted region swells and shrinks four times (2.4 s), then goes.</summary>
    public void AnimationTutorialHand()
    {
        var hand = _activeHand;
        if (hand == null || _activeElement == null)
        {
            _isFlickerEnd = true;
            return;
        }

        var s = hand.localScale;
        hand.position = new Vector3(RegionPoint(_activeElement), 0) + _offset;
        hand.gameObject.SetActive(true);
        hand.DOScale(s + new Vector3(0.2f, 0.2f, 0.2f), 0.6f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnComplete(() =>
        {
            _isFlickerEnd = true;
            _isTouched = false;
            hand.gameObject.SetActive(false);
            hand.localScale = s;
        });
    }

    /// <summary>The first colourable region of colour index <paramref name="k"/>.</summary>
    private Layer? FirstRegionOf(int k)
    {
        if (_itemObject == null)
        {
            return null;
        }

        foreach (var layer in _itemObject.arrayLayers)
        {
            if (layer.index == k && layer.renderer != null && _layeredTransform.ContainsKey(layer.renderer.transform))
            {
                return layer;
            }
        }

        return null;
    }

    /// <summary>
    /// A point on the region for the hand: the middle of its hit area when that lies on it, else the first point
    /// of a coarse grid over its box that does. The parts' pictures all share the object's origin (its feet), so
    /// the part's own position would not do.
    /// </summary>
    public static Vector2 RegionPoint(Layer layer)
    {
        if (layer.collider is { } c)
        {
            var b = c.bounds;
            var centre = new Vector2(b.center.X, b.center.Y);
            if (c.OverlapPoint(centre))
            {
                return centre;
            }

            for (var y = 1; y < 8; y++)
            {
                for (var x = 1; x < 8; x++)
                {
                    var p = new Vector2(b.min.X + (b.size.X * x / 8), b.min.Y + (b.size.Y * y / 8));
                    if (c.OverlapPoint(p))
                    {
                        return p;
                    }
                }
            }

            return centre;
        }

        if (layer.renderer != null)
        {
            var b = layer.renderer.bounds;
            return new Vector2(b.center.X, b.center.Y);
        }

        return Vector2.Zero;
    }

    private static void HideHand(Transform hand, Vector3 scale)
    {
        hand.localScale = scale;
        if (hand.gameObject.activeSelf)
        {
            hand.DOKill();
            hand.gameObject.SetActive(false);
        }
    }
}

/*
 * Runs a puzzle round in which the player drags one of three candidates onto the silhouette of a
 * hidden object. StartPuzzle shrinks the object, renders it into one texture, blits that through
 * the outline material into a second, and puts the result on a quad. Show then reveals the quad,
 * picks the candidates, gives them holders after a short wait and starts a repeating hint. The
 * holders report presses, moves and releases back here, and a correct drop invokes
 * CallBack_PuzzleDone. Init has to come before StartPuzzle, and StartPuzzle before Show; Hide
 * undoes the round, whether it was solved or not.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The drag-element kind: the object disappears and only its silhouette stays; three small candidates (the object
/// and two others of the category) jump out of it, and the child drags the right one onto the silhouette.
/// </summary>
public sealed class Puzzle_DragElement : PuzzleBase
{
    /// <summary>The silhouette, candidates and hand draw above the map's scenery, like the other kinds' pieces.</summary>
    public const string SortingLayer = "Paralex_Front";

    /// <summary>
    /// Serves as the smallest usable category size and as list capacity. ChooseCandidates draws its
    /// three indices by hand, so changing this number alone does not change how many candidates
    /// appear.
    /// </summary>
    public const int Candidates = 3;

    public Camera? elementCamera;
    public Material? sliceTexture;
    public Material? spriteDefault;
    public Material? outlineMaterial;
    public float size = 10;
    public int elementMask;
    public int sliceMask;
    public string sparkleSound = "fx_sparklesdrag";
    public string successSound = "fx_colortune1";
    /// <summary>
    /// Seconds before the first hint, and again between the end of one hint and the start of the
    /// next.
    /// </summary>
    public float tutorialTime = 15;
    public GameObject? handShowing;
    public string handShowingSound = "fx_tx_canyousolvethis";
    public ItemDragElement? itemDragPrefab;

    /// <summary>
    /// Runs parallel to _arrayActiveItemObjects: holder i carries candidate i, and _correctIndex
    /// points into both. It stays empty until SpawnAfter has waited.
    /// </summary>
    private readonly List<ItemDragElement> _arrayActiveGameobjects = new(Candidates);
    private readonly List<ItemObject> _arrayActiveItemObjects = new(Candidates);
    /// <summary>
    /// The object's scale before StartPuzzle shrinks it to 0.6; a correct drop and Hide both
    /// restore from it.
    /// </summary>
    private Vector2 _currentObjectScale = Vector2.One;
    private RenderTexture? _elementTexture;
    private RenderTexture? _outlineTexture;
    private GameObject? _silhouetteQuad;
    private MeshRenderer? _quad_renderer;
    private Matrix4x4 _ortho = Matrix4x4.Identity;
    private int _width;
    private int _height;
    private int _correctIndex = -1;
    private ItemDragElement? _currentPuzzleObject;
    /// <summary>
    /// Shift from the right holder's origin, used as the hint's starting point.
    /// </summary>
    private Vector2 _currentObjectOffset;
    private Sequence? _tutorialSequence;
    /// <summary>
    /// StartTutorial waits on this flag. The hint's own end, KillTutorial or a missing hand sets it
    /// to true.
    /// </summary>
    private bool _isTutorialEnded = true;
    /// <summary>
    /// Starts true, so a Hide before any StartPuzzle skips the cleanup, as does a second Hide in a
    /// row.
    /// </summary>
    private bool _isHidden = true;

    public IReadOnlyList<ItemDragElement> Holders => _arrayActiveGameobjects;

    public IReadOnlyList<ItemObject> CandidateObjects => _arrayActiveItemObjects;

    public int CorrectIndex => _correctIndex;

    public ItemDragElement? RightCandidate => _currentPuzzleObject;

    public GameObject? SilhouetteQuad => _silhouetteQuad;

    public RenderTexture? OutlineTexture => _outlineTexture;

    public Matrix4x4 Ortho => _ortho;

    public bool IsTutorialRunning => !_isTutorialEnded;

    public override void Init()
    {
        // One quad is reused from round to round; it is built again if it was destroyed in
        // between.
        if (_silhouetteQuad == null || _silhouetteQuad.destroyed)
        {
            _silhouetteQuad = GameUtility.CreateGameobject("gray paint renderer", null);
            _quad_renderer = _silhouetteQuad.GetComponent<MeshRenderer>();
            _silhouetteQuad.SetActive(false);
        }
    }

    public override bool CanPlay(ItemObject itemObject)
    {
        // Without a ScenePuzzle instance the count is 0, so the puzzle is refused.
        var count = ScenePuzzle.Instance?.arrayObjectPrefabs.Count ?? 0;
        if (count >= Candidates)
        {
            return true;
        }

        Log.Warning($"Drag element skipped for '{itemObject.name}': its category has {count} objects, three are needed.");
        return false;
    }

    public override void StartPuzzle(ItemObject itemObject)
    {
        _isHidden = false;
        enabled = true;
        outlineMaterial?.SetFloat("_OutlineDist", size);
        currentObject = itemObject;
        var s = itemObject.transform.localScale;
        _currentObjectScale = new Vector2(s.X, s.Y);
        // The shrink comes before InitElementCamera measures the object, so the textures, the quad
        // and the camera's view all fit the 0.6 size.
        itemObject.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        PrepareElement(itemObject.transform);
        InitElementCamera(itemObject.transform);
        if (elementCamera != null && _elementTexture != null && _outlineTexture != null)
        {
            // The camera is switched on for a single manual render, which gives a still picture.
            // The blit then turns that picture into the silhouette the quad shows.
            elementCamera.enabled = true;
            elementCamera.Render();
            elementCamera.enabled = false;
            Graphics.Blit(_elementTexture, _outlineTexture, outlineMaterial);
        }

        // Hidden after the picture is taken, or the picture would be empty. The object still
        // serves as the drop target through OverlapPoint.
        itemObject.SetRendererActive(false);
        _silhouetteQuad?.SetActive(false);
    }

    /// <summary>Sizes the picture to the object's enlarged box and puts the silhouette quad exactly over that box.</summary>
    public void InitElementCamera(Transform element)
    {
        var bounds = SpriteBoundUtility.GetSpriteBounds(element.gameObject, true);
        var c = bounds.center;
        // Half a unit is added to the extents on every side: extents of 1.2 by 0.8 become 1.7 by
        // 1.3, so the camera sees an area 3.4 wide and 2.6 high.
        var e = bounds.extents + new Vector3(0.5f, 0.5f, 0);
        var enlarged = new Bounds(c, e);

        // Measured through the main camera: the element camera still carries the last puzzle's projection.
        var measure = CrossPlatformInput.mainCamera ?? elementCamera;
        (_width, _height) = measure != null ? ElementRenderer.TextureSize(ToScreenSpace(enlarged, measure)) : (1, 1);

        var origin = element.position;
        if (_silhouetteQuad != null)
        {
            // Parent, tweens, position and scale left from the last round are cleared first,
            // because the new mesh is built in the quad's own space.
            _silhouetteQuad.transform.SetParent(null, false);
            _silhouetteQuad.transform.DOKill();
            _silhouetteQuad.transform.position = Vector3.Zero;
            _silhouetteQuad.transform.localScale = Vector3.One;

            // The quad covers the enlarged box itself, wherever the object's origin lies in it.
            var local = new Bounds(new Vector3(c.X - origin.X, c.Y - origin.Y, 0), e);
            _quad_renderer = GameUtility.GetElementQuad(local, _silhouetteQuad);
            if (_quad_renderer != null)
            {
                _quad_renderer.sharedMaterial = spriteDefault;
                _quad_renderer.sortingLayerName = SortingLayer;
                _quad_renderer.sortingOrder = 20;
            }

            // The quad's box was given relative to the object's origin, so placing the quad at
            // that origin lands the box on the sprite. It then follows the object until Show
            // detaches it.
            _silhouetteQuad.transform.position = new Vector3(origin.X, origin.Y, 0);
            _silhouetteQuad.transform.SetParent(element, true);
            _silhouetteQuad.SetActive(true);
        }

        if (elementCamera != null)
        {
            // The camera stands at the object's X but at Y 0, so the horizontal limits are
            // relative and the vertical ones are world values. With origin X 3, centre (3.2, -1)
            // and extents (1.7, 1.3), dx is 0.2 and the view runs from -1.5 to 1.9 across and from
            // -2.3 to 0.3 up. Moving the camera in Y would require the same shift in the
            // projection.
            elementCamera.transform.position = new Vector3(origin.X, 0, -10);
            var dx = c.X - origin.X;
            elementCamera.projectionMatrix = Matrix4x4.CreateOrthographicOffCenter(dx - e.X, dx + e.X, c.Y - e.Y, c.Y + e.Y, 0.3f, 1000f);
            _ortho = elementCamera.projectionMatrix;
        }

        // The last round's textures go before the fields are overwritten, since nothing else here
        // keeps a reference through which to release them.
        ReleseTextures();
        _elementTexture = new RenderTexture(_width, _height, 0) { name = "drag element picture" };
        _elementTexture.Create();
        _outlineTexture = new RenderTexture(_width, _height, 0) { name = "drag element silhouette" };
        _outlineTexture.Create();
        // New render textures have undefined contents, so both are filled before use.
        Graphics.Blit(GameUtility.ClearTexture, _elementTexture);
        Graphics.Blit(GameUtility.ClearTexture, _outlineTexture);
        if (elementCamera != null)
        {
            elementCamera.targetTexture = _elementTexture;
        }

        if (spriteDefault != null)
        {
            // The quad draws with this shared material, so setting its texture is what puts the
            // silhouette on screen.
            spriteDefault.mainTexture = _outlineTexture;
        }
    }

    public override void Show()
    {
        PointerHits.Set(true);
        enabled = true;
        if (_silhouetteQuad != null)
        {
            var p = _silhouetteQuad.transform.position;
            // Detached with its world position kept, so the silhouette no longer scales with the
            // object when that grows back after a correct drop.
            _silhouetteQuad.transform.SetParent(null, true);
            _silhouetteQuad.transform.position = new Vector3(p.X, p.Y, 0);
        }

        _arrayActiveGameobjects.Clear();
        ChooseCandidates();
        // The candidates exist from now on but get holders after 0.35 s, when the silhouette's 0.3
        // s pop is over.
        StartCoroutine(SpawnAfter(0.35f));
        StartCoroutine(StartTutorial(tutorialTime));
        if (_silhouetteQuad != null)
        {
            var t = _silhouetteQuad.transform;
            t.localScale = new Vector3(0.3f, 0.3f, 1);
            _silhouetteQuad.SetActive(true);
            t.DOScale(new Vector3(1, 1, 0), 0.3f);
        }
    }

    /// <summary>The object and two others of the category, in random slot order, made hidden and waiting for their holders.</summary>
    public void ChooseCandidates()
    {
        _arrayActiveItemObjects.Clear();
        _correctIndex = -1;
        var scene = ScenePuzzle.Instance;
        var list = scene?.arrayObjectPrefabs;
        if (list == null || list.Count < Candidates || currentObject == null)
        {
            Log.Warning("Drag element: fewer than three objects to choose candidates from.");
            return;
        }

        var n = list.Count;
        // The right prefab is found by name. If none matches, the scene's element index, clamped
        // into the list, stands for it.
        var k = list.FindIndex(o => o.name == currentObject.name);
        if (k < 0)
        {
            k = Math.Clamp(scene!.elementIndex, 0, n - 1);
        }

        // Both draws pass the indices already taken, so the three differ; a list of at least three
        // leaves one free for the last draw.
        var a = GameUtility.GetRandomInt(n, new[] { k });
        var b = GameUtility.GetRandomInt(n, new[] { k, a });
        var order = new[] { k, a, b };
        // The shuffle works in place, so the right slot has to be looked up afterwards: { 2, 4, 0
        // } with k = 2 may become { 4, 0, 2 }, which makes _correctIndex 2.
        GameUtility.Shuffle(new Random(Rand.Range(0, 100000)), order);
        for (var i = 0; i < order.Length; i++)
        {
            if (order[i] == k)
            {
                _correctIndex = i;
            }

            var copy = GameObject.Instantiate(list[order[i]]);
            copy.gameObject.name = list[order[i]].gameObject.name;
            copy.InitializeElements();
            copy.transform.position = new Vector3(1, 1, 0);
            copy.transform.localRotation = 0;
            // The copy stays invisible and inactive until its holder's delayed appearance switches
            // both back on.
            if (copy.SG_Main != null)
            {
                copy.SG_Main.enabled = false;
            }

            copy.gameObject.SetActive(false);
            _arrayActiveItemObjects.Add(copy);
        }
    }

    /// <summary>A holder for each chosen object; the right one is remembered for judging and for the hint.</summary>
    public void GetRandomElement()
    {
        for (var i = 0; i < _arrayActiveItemObjects.Count; i++)
        {
            InitializeElement(_arrayActiveItemObjects[i], i);
        }

        // Fails when no candidates were chosen or no holders could be made; with no right holder
        // set, the hint is skipped.
        if (_correctIndex >= 0 && _correctIndex < _arrayActiveGameobjects.Count)
        {
            _currentPuzzleObject = _arrayActiveGameobjects[_correctIndex];
            // Copied now because the holder overwrites its centerOffset with the grip offset at
            // the first press, which would shift the hint's start.
            _currentObjectOffset = _currentPuzzleObject.centerOffset;
        }
    }

    public void InitializeElement(ItemObject itemObjectInstance, int index)
    {
        // Without a prefab or a current object no holder is added, and the candidate stays without
        // a parent until ClearActiveObjects destroys it.
        if (itemDragPrefab == null || currentObject == null)
        {
            return;
        }

        var holder = GameObject.Instantiate(itemDragPrefab, transform);
        holder.gameObject.name = "Candidate " + index;
        holder.Init(this, currentObject, index, itemObjectInstance);
        _arrayActiveGameobjects.Add(holder);
    }

    /// <summary>
    /// Called by a holder when it is picked up. Ending a running hint also releases StartTutorial,
    /// which begins a new wait; a wait already in progress is not reset.
    /// </summary>
    public void OnDragBegin(ItemDragElement dragable)
    {
        ManagerSounds.PlayBackground(sparkleSound, 0, 0, 1);
        KillTutorial();
    }

    /// <summary>The silhouette swells while a candidate is over the object.</summary>
    public void OnDragMove(ItemDragElement dragElement, Vector2 dragPosition)
    {
        if (_silhouetteQuad == null || currentObject == null)
        {
            return;
        }

        var t = _silhouetteQuad.transform;
        // This runs on each drag event, so the previous scale tween is dropped before a new one
        // starts; otherwise they would pull against each other.
        t.DOKill();
        if (currentObject.OverlapPoint(dragPosition))
        {
            t.DOScale(new Vector3(1.1f, 1.1f, 0), 0.06f);
        }
        else
        {
            t.DOScale(new Vector3(1, 1, 0), 0.03f);
        }
    }

    /// <summary>
    /// Judges the drop by the holder's position, not the finger's: gripped with an offset of (-0.3,
    /// 0.2) and released at (5, 3), it is tested at (4.7, 3.2). A miss jumps back, the right holder
    /// ends the round, and a wrong one shakes and returns for another try.
    /// </summary>
    public void OnDragEnd(ItemDragElement dragable, Vector2 dragPosition, Vector2 touchPosition)
    {
        if (_silhouetteQuad != null)
        {
            _silhouetteQuad.transform.DOKill();
            _silhouetteQuad.transform.localScale = new Vector3(1, 1, 0);
        }

        ManagerSounds.StopSound(sparkleSound, 0.3f);
        if (currentObject == null || !currentObject.OverlapPoint(dragPosition))
        {
            dragable.GoToStartPosition();
            return;
        }

        if (dragable == _currentPuzzleObject)
        {
            ManagerSounds.PlayEffect(successSound);
            _silhouetteQuad?.SetActive(false);
            currentObject.transform.DOScale(new Vector3(_currentObjectScale, 0), 0.35f);
            currentObject.SetRendererActive(true);
            // The candidates are gone before the callback runs, so its listener finds empty lists
            // and no right candidate.
            ClearActiveObjects();
            CallBack_PuzzleDone?.Invoke(0);
            return;
        }

        ManagerSounds.PlayEffect("fx_wrong7");
        dragable.ShakeAndBack();
    }

    /// <summary>Every holder with its candidate goes, and so do candidates not yet given a holder.</summary>
    public void ClearActiveObjects()
    {
        foreach (var holder in _arrayActiveGameobjects)
        {
            if (holder == null || holder.gameObject.destroyed)
            {
                continue;
            }

            // Stops the holder's tweens and its pending appearance before the object is destroyed.
            holder.Hide();
            holder.gameObject.SetActive(false);
            GameObject.Destroy(holder.gameObject);
        }

        foreach (var candidate in _arrayActiveItemObjects)
        {
            // A candidate with a parent goes down with its holder. Those without one are still
            // waiting for SpawnAfter and have to be destroyed here.
            if (candidate != null && !candidate.gameObject.destroyed && candidate.transform.parent == null)
            {
                GameObject.Destroy(candidate.gameObject);
            }
        }

        _arrayActiveGameobjects.Clear();
        _arrayActiveItemObjects.Clear();
        _currentPuzzleObject = null;
    }

    public void KillTutorial()
    {
        _isTutorialEnded = true;
        if (_tutorialSequence != null && _tutorialSequence.IsActive())
        {
            // Kill(true) completes the sequence first, so its OnComplete also runs and hides the
            // hand.
            _tutorialSequence.Kill(true);
        }

        _tutorialSequence = null;
        if (handShowing != null && handShowing.activeSelf)
        {
            handShowing.transform.DOKill();
            handShowing.SetActive(false);
        }
    }

    /// <summary>
    /// Waits, shows the hint if there is a right candidate, waits for it to end, then starts itself
    /// again. The chain lasts until StopAllCoroutines in Hide or Clear.
    /// </summary>
    public IEnumerator StartTutorial(float time)
    {
        yield return new WaitForSeconds(time);
        if (_currentPuzzleObject != null && _quad_renderer != null)
        {
            // Cleared before StarHandSowing, which sets it back to true at once when there is no
            // hand. In the other order the wait below would not end.
            _isTutorialEnded = false;
            ManagerSounds.PlayEffect(handShowingSound);
            ManagerAnalytics.Analytics_SimpleEvent("Help", "PuzzleID", puzzleID);
            StarHandSowing(_currentPuzzleObject, _quad_renderer);
            yield return new WaitUntil(() => _isTutorialEnded);
        }

        StartCoroutine(StartTutorial(time));
    }

    /// <summary>The hand moves from the right candidate to the silhouette's middle, three times.</summary>
    public void StarHandSowing(ItemDragElement dragGameobject, Renderer quadRenderer)
    {
        var hand = handShowing;
        if (hand == null)
        {
            _isTutorialEnded = true;
            return;
        }

        var from = dragGameobject.transform.position + new Vector3(_currentObjectOffset, 0);
        var to = quadRenderer.bounds.center;
        to.Z = 0;
        hand.transform.position = from;
        hand.SetActive(true);
        var sequence = DOTween.Sequence(this);
        // Puts the hand back at the start of each loop, since the loop before left it hidden at
        // the silhouette.
        sequence.AppendCallback(() =>
        {
            hand.transform.position = from;
            hand.SetActive(true);
        });
        // Dividing by 6.6 keeps the speed the same at any distance: 3.3 units take 0.5 s. With the
        // pauses of 0.6 and 0.32 s one loop then lasts 1.42 s, and three last 4.26 s.
        sequence.Append(hand.transform.DOMove(to, Vector3.Distance(from, to) / 6.6f).SetEase(Ease.Linear));
        sequence.AppendInterval(0.6f);
        sequence.AppendCallback(() => hand.SetActive(false));
        sequence.AppendInterval(0.32f);
        sequence.SetLoops(3, LoopType.Restart);
        sequence.OnComplete(() =>
        {
            _isTutorialEnded = true;
            hand.SetActive(false);
        });
        _tutorialSequence = sequence;
    }

    public override void Hide()
    {
        // Pointer hits and updates are turned off ahead of the guard, so this happens even when
        // the round is already hidden.
        PointerHits.Set(false);
        enabled = false;
        if (_isHidden)
        {
            return;
        }

        _isHidden = true;
        // Comes before the candidates are cleared, so a pending SpawnAfter cannot add holders to a
        // round that is over.
        StopAllCoroutines();
        if (_silhouetteQuad != null && !_silhouetteQuad.destroyed)
        {
            var t = _silhouetteQuad.transform;
            t.DOKill();
            t.localScale = new Vector3(1, 1, 0);
            var p = t.position;
            // If Show was not reached, the quad is still a child of the object; detaching it keeps
            // it from being destroyed along with that object.
            t.SetParent(null, true);
            t.position = new Vector3(p.X, p.Y, 0);
            _silhouetteQuad.SetActive(false);
        }

        ReleseTextures();
        ClearActiveObjects();
        KillTutorial();
        if (currentObject != null && !currentObject.gameObject.destroyed)
        {
            // Left before it was solved, the object comes back whole rather than staying an invisible shrunk copy.
            currentObject.SetRendererActive(true);
            // After a correct drop the object is still growing by tween and is left alone. Left
            // unsolved, it sits at 0.6 with no tween, so an original scale of 1 is put back at
            // once.
            if (currentObject.transform.localScale.X < _currentObjectScale.X && !DOTween.IsTweening(currentObject.transform))
            {
                currentObject.transform.localScale = new Vector3(_currentObjectScale, currentObject.transform.localScale.Z);
            }

            DeactivateElement(currentObject.transform);
        }
    }

    /// <summary>
    /// Stops movement and coroutines but keeps the textures, candidates and _isHidden as they are,
    /// so a later Hide still does the full cleanup.
    /// </summary>
    public override void Clear()
    {
        PointerHits.Set(false);
        enabled = false;
        currentObject?.transform.DOKill();
        StopAllCoroutines();
    }

    public void PrepareElement(Transform root)
    {
        root.GetComponent<ItemObject>()?.PrepareForPuzzle(elementMask);
    }

    public void DeactivateElement(Transform root)
    {
        root.GetComponent<ItemObject>()?.ReturnFromPuzzle(sliceMask);
    }

    public static Vector2 ToScreenSpace(Bounds bounds, Camera camera) => ElementRenderer.ToScreenSpace(bounds, camera);

    /// <summary>
    /// Called before new textures are made and again from Hide; textures already released are null
    /// and are skipped.
    /// </summary>
    public void ReleseTextures()
    {
        foreach (var texture in new[] { _elementTexture, _outlineTexture })
        {
            if (texture == null)
            {
                continue;
            }

            // A texture that is still the active render target is unbound before it is released.
            if (RenderTexture.active == texture)
            {
                RenderTexture.active = null;
            }

            texture.Release();
            texture.Destroy();
        }

        _elementTexture = null;
        _outlineTexture = null;
        if (elementCamera != null)
        {
            // Keeps the camera from pointing at a texture that has just been destroyed.
            elementCamera.targetTexture = null;
        }
    }

    private IEnumerator SpawnAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GetRandomElement();
    }
}

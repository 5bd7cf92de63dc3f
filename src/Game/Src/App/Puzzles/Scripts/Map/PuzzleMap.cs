/*
 * Runs the island from set-up to the hand-over of a chosen object. Init shuffles and wires the
 * stands, and StartRandomAnimaton then passes three idle animations around through
 * _arrayActiveAnimator. A tap replaces that rotation with StartGameDelay, which plays the action,
 * clears the other stands, centres and enlarges the picture, and ends in StartScenePuzzle. That
 * raises Callback_StartGame and slides the island away. ShowAgain brings it back, restoring each
 * stand to the pose recorded during Init, so Init must come first. Both sequences are coroutines
 * of this component, so StopAllCoroutines ends either.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The island with its stands: three objects animate at a time in rotation; a tap on a stand runs the choice
/// sequence and hands the chosen object to the puzzle run.
/// </summary>
public sealed class PuzzleMap : Component
{
    public const float AmbienceVolume = 0.4f;

    /// <summary>How much larger the chosen object grows in the middle of the screen.</summary>
    public const float ChosenGrowth = 2.3f;

    public Action<string>? Callback_StartGame;
    public Color backGroundColor = Color.white;
    public List<ItemStand> arrayStands = new();
    public ItemParticleSystem? PS_ConfettiParticle;
    public string globalMapSound = "";
    public string mapNameSound = "";
    public string standClickSound = "";
    public List<string> arrayMapSounds = new();
    public List<string> arrayParalexSounds = new();
    public List<SpriteRenderer> arrayBackDecorations = new();
    public Transform? TR_Island;

    private int _currentSoundIndex;
    /// <summary>
    /// Remembers the track PlayParalexSound picked, so that the methods returning to the map's own
    /// sound can stop it.
    /// </summary>
    private string _paralaxSound = "";
    /// <summary>
    /// A slot is null until the rotation starts, or when its stand has no object.
    /// </summary>
    private readonly ItemObject?[] _arrayActiveAnimator = new ItemObject?[3];
    private int _contentLoaded;

    /// <summary>The objects whose idle animation runs now, by slot.</summary>
    public IReadOnlyList<ItemObject?> ActiveAnimators => _arrayActiveAnimator;

    public void Init()
    {
        _currentSoundIndex = 0;
        var camera = CrossPlatformInput.mainCamera;
        if (camera != null)
        {
            camera.backgroundColor = backGroundColor;
        }

        ManagerSounds.PlayBackground(globalMapSound, 0, 0, AmbienceVolume);
        ManagerSounds.StopSound(_paralaxSound, 0);
        ManagerSounds.PlayEffect(mapNameSound);
        // The list order decides which three stands animate first and which follow, so shuffling
        // it varies the idle show.
        GameUtility.Shuffle(new Random(Rand.Range(0, 1000)), arrayStands);
        Loader.Hide();
        foreach (var stand in arrayStands)
        {
            // Records the rest pose that BackToNormal later restores, so nothing may have moved
            // the objects yet.
            stand.Init();
            stand.itemObject?.SetOriginalColor();
            if (stand.Button_Main != null)
            {
                var s = stand;
                // Assigned rather than added, so running Init again does not make one tap start
                // the sequence twice.
                stand.Button_Main.onClick = () => Trigger_ButtonClick_Select(s);
            }
        }

        ContentLoaded();
    }

    protected override void Start() => ContentLoaded();

    /// <summary>The idle rotation starts at the second of the two set-up events, whichever comes first.</summary>
    private void ContentLoaded()
    {
        _contentLoaded++;
        // Only a count of exactly 2 starts the rotation; any later event leaves it alone.
        if (_contentLoaded == 2)
        {
            StartThreeAnimation();
        }
    }

    public void StartThreeAnimation()
    {
        // Three slots need three stands; with fewer, no idle animation runs.
        if (arrayStands.Count < 3)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            _arrayActiveAnimator[i] = arrayStands[i].itemObject;
            _arrayActiveAnimator[i]?.SetAnimationActive(true);
        }

        if (gameObject.activeInHierarchy)
        {
            // Slots 0 to 2 now hold stands 0 to 2, so stand 3 is next. With exactly three stands
            // the remainder is 0 and the walk begins again at the first.
            StartCoroutine(StartRandomAnimaton(3 % arrayStands.Count, 0));
        }
    }

    /// <summary>
    /// Three stands play their animation at a time; every three loops of one, the next stand takes over. One
    /// routine with one wait object, so an idle map allocates nothing.
    /// </summary>
    public IEnumerator StartRandomAnimaton(int index, int lastIndex)
    {
        // With five stands, slot 0 passes to stand 3, slot 1 to stand 4, slot 2 to stand 0, and so
        // on. With three, each stand follows itself and simply restarts.
        while (arrayStands.Count > 0)
        {
            var current = _arrayActiveAnimator[lastIndex];
            var wait = 1f;
            var animator = current?.AN_Main;
            if (animator != null)
            {
                wait = animator.GetCurrentAnimatorStateInfo(0).length * 3 * animator.speed;
            }

            // The floor keeps a state of zero length from making the loop switch animators on
            // every frame. An empty slot waits 1 s.
            _idleWait.seconds = Math.Max(wait, 0.1f);
            yield return _idleWait;
            current?.SetAnimationActive(false);
            var next = arrayStands[index].itemObject;
            _arrayActiveAnimator[lastIndex] = next;
            next?.SetAnimationActive(true);
            index = (index + 1) % arrayStands.Count;
            lastIndex = (lastIndex + 1) % 3;
        }
    }

    private readonly WaitForSeconds _idleWait = new(0);

    public void Trigger_ButtonClick_Select(ItemStand itemStand)
    {
        // Ends the idle rotation, which would otherwise stop or start animators during the choice.
        StopAllCoroutines();
        StartCoroutine(StartGameDelay(itemStand));
    }

    public IEnumerator StartGameDelay(ItemStand stand)
    {
        // Taps are shut off before the first wait, so a second stand cannot be chosen meanwhile;
        // ShowMap turns them on again.
        SetStandsActive(false);
        var obj = stand.itemObject;
        if (obj == null)
        {
            yield break;
        }

        if (obj.SG_Main != null)
        {
            obj.SG_Main.sortingOrder = 11;
        }

        var t = stand.GetAnimTime();
        if (PS_ConfettiParticle != null)
        {
            PS_ConfettiParticle.transform.position = stand.transform.position + new Vector3(0, -0.2f, 0);
            PS_ConfettiParticle.Play();
        }

        ManagerSounds.PlayEffect(standClickSound);
        obj.SetAnimationActive(true);
        obj.PlayActionAnimation();
        if (t > 0)
        {
            // The picture starts to move halfway through the action: a clip of 2 s gives a wait of
            // 1 s. Without such a clip it moves at once.
            yield return new WaitForSeconds(t * 0.5f);
        }

        // Runs alongside this routine, so the other objects fly out during the same half second in
        // which the chosen one grows.
        StartCoroutine(MakeStandAnimationAnim(stand));
        var ot = obj.transform;
        // A tween still running would shift the picture after it is measured and compete with the
        // move below.
        ot.DOKill();
        var b = SpriteBoundUtility.GetSpriteBounds(obj.gameObject, false);

        // The picture grows about its pivot while it moves, so its centre's offset from the pivot grows too:
        // aim for the grown picture, or an object standing on its feet ends up well above the middle.
        var lp = ot.localPosition;
        var offset = ToParentSpace(ot, b.center) - new Vector3(lp.X, lp.Y, 0);
        // For a picture whose centre lies 1 above its pivot, the grown centre lies 2.3 above, so
        // the pivot goes to y = -0.65 - 2.3 = -2.95.
        var centred = new Vector3(0, -0.65f, 0) - (offset * ChosenGrowth);
        ot.DOLocalMove(new Vector3(centred.X, centred.Y, lp.Z), 0.5f);
        ot.DOScale(ot.localScale * ChosenGrowth, 0.5f);
        yield return new WaitForSeconds(0.5f);

        var nameSource = ManagerSounds.PlayEffect(obj.elementName);
        // Without a sound for the name there is nothing to wait for, so the second action and the
        // object's own sound are left out too.
        if (nameSource == null)
        {
            StartScenePuzzle(obj);
            yield break;
        }

        yield return new WaitForSeconds(nameSource.playTime + 0.1f);
        obj.SetAnimationActive(true);
        obj.PlayActionAnimation();
        var soundSource = ManagerSounds.PlayEffect(obj.GetSoundName());
        if (soundSource != null)
        {
            yield return new WaitForSeconds(soundSource.playTime);
        }

        StartScenePuzzle(obj);
    }

    public IEnumerator MakeStandAnimationAnim(ItemStand chosen)
    {
        foreach (var stand in arrayStands)
        {
            if (stand != chosen && stand.itemObject != null)
            {
                var lp = stand.transform.localPosition;
                // Each object flies straight out from the map's origin: a stand at (3, 4) has
                // direction (0.6, 0.8) and sends its object to local (12, 16). A stand at the
                // origin has no direction, and normalizing a zero vector would give NaN, so zero
                // is used.
                var d = lp.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(lp);
                stand.itemObject.transform.DOLocalMove(d * 20, 0.5f).SetEase(Ease.OutSine);
            }

            // Every stand goes, the chosen one included; only the objects stay visible for the
            // flight.
            stand.gameObject.SetActive(false);
        }

        // The objects may be switched off only after their 0.5 s flight, or they would vanish in
        // place.
        yield return new WaitForSeconds(0.5f);
        foreach (var stand in arrayStands)
        {
            if (stand != chosen)
            {
                stand.itemObject?.gameObject.SetActive(false);
            }
        }
    }

    public void StartScenePuzzle(ItemObject itemObject)
    {
        Callback_StartGame?.Invoke(itemObject.name);

        // The run's own copy now stands where this one was; the island leaves without it (showing the map
        // again puts it back on its stand).
        itemObject.gameObject.SetActive(false);
        ManagerAnalyticsCustom.Analytics_OpenObject(itemObject.name, false);
        // This also stops the StartGameDelay routine that led here, so that routine must have no
        // waits left after this call. The plain calls below still run.
        HideMap(true, 1.8f);
        StopMapAudio();
        PlayParalexSound();
    }

    public void ShowAgain()
    {
        // The map must be active before ShowMap, because StartThreeAnimation starts its routine
        // only on an active object.
        gameObject.SetActive(true);
        ManagerSounds.PlayBackground(globalMapSound, 0, 0, AmbienceVolume);
        ManagerSounds.StopSound(_paralaxSound, 0);
        ManagerAnalytics.Analytics_SetScene("s_mp", "MainClass");
        ShowMap(true, 1);
    }

    public void ShowMap(bool anim, float time)
    {
        SetStandsActive(true);
        // Cancels a slide-out still under way, whose completion would switch the map off again.
        TR_Island?.DOKill();
        foreach (var stand in arrayStands)
        {
            stand.BackToNormal();
        }

        if (!anim)
        {
            foreach (var d in arrayBackDecorations)
            {
                d.color = d.color.WithAlpha(1);
            }

            SetIslandX(0);
            return;
        }

        foreach (var d in arrayBackDecorations)
        {
            d.DOKill();
            d.color = d.color.WithAlpha(0);
            // The decorations finish at 80 % of the time, before the island arrives: 0.8 s for a
            // slide of 1 s.
            d.DOFade(1, time * 0.8f);
        }

        // The island enters from x = 30 and HideMap sends it out to -30, so it travels left both
        // times.
        SetIslandX(30);
        if (TR_Island == null)
        {
            StartThreeAnimation();
            return;
        }

        TR_Island.DOMoveX(0, time).OnComplete(() =>
        {
            enabled = true;
            gameObject.SetActive(true);
            // The idle rotation waits for the island to arrive.
            StartThreeAnimation();
        });
    }

    public void HideMap(bool anim, float time)
    {
        TR_Island?.DOKill();
        StopAllCoroutines();
        if (!anim || TR_Island == null)
        {
            gameObject.SetActive(false);
            return;
        }

        foreach (var d in arrayBackDecorations)
        {
            d.color = d.color.WithAlpha(1);
            d.DOKill();
            d.DOFade(0, time * 0.7f);
        }

        SetIslandX(0);
        // The object stays active until the slide ends, since switching it off earlier would hide
        // the island in mid-flight.
        TR_Island.DOMoveX(-30, time).OnComplete(() => gameObject.SetActive(false));
    }

    public void HideBeforeDelete()
    {
        HideMap(false, 1.8f);
        StopAllSounds();
    }

    public void SetStandsActive(bool bl)
    {
        foreach (var stand in arrayStands)
        {
            stand.EnableCollider(bl);
        }
    }

    public void PlayMapAudio()
    {
        ManagerSounds.PlayBackground(globalMapSound, 0, 0, AmbienceVolume);
        ManagerSounds.StopSound(_paralaxSound, 0);
    }

    public void PlayParalexSound()
    {
        // With no tracks to choose from, the current background sound is left as it is.
        if (arrayParalexSounds.Count == 0)
        {
            return;
        }

        _paralaxSound = arrayParalexSounds[Rand.Range(0, arrayParalexSounds.Count)];
        ManagerSounds.PlayBackground(_paralaxSound, 0, 0, 1);
    }

    public void StopMapAudio()
    {
        // An empty list has no entry for the index to point at.
        if (arrayMapSounds.Count > 0)
        {
            ManagerSounds.StopSound(arrayMapSounds[_currentSoundIndex], 0);
        }
    }

    public void StopAllSounds()
    {
        StopMapAudio();
        ManagerSounds.StopSound(globalMapSound, 0);
        ManagerSounds.StopSound(_paralaxSound, 0);
    }

    private static Vector3 ToParentSpace(Transform t, Vector3 world)
    {
        if (t.parent == null)
        {
            return world;
        }

        var local = t.parent.InverseTransformPoint(world);
        // Depth is dropped because the caller subtracts a local position whose z is also 0; only
        // the offset in the plane matters.
        return new Vector3(local.X, local.Y, 0);
    }

    private void SetIslandX(float x)
    {
        if (TR_Island != null)
        {
            var p = TR_Island.position;
            // Keeps the height and sets depth to 0.
            TR_Island.position = new Vector3(x, p.Y, 0);
        }
    }
}

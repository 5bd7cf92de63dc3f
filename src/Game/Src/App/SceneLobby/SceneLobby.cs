using System.Collections;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The home scene: one big icon per category that pops in, pulses now and then and opens its map on a tap.</summary>
public sealed class SceneLobby : SceneBase
{
    public List<ItemMap> arrayItems = new();
    public GameObject? GO_Logo;

    private readonly WaitForSeconds _showWait = new(0);
    private Coroutine? _c;
    private bool _lockedClick;
    private bool _shownBefore;

    /// <summary>A remote test that is ready opens this long after the lobby shows (seconds).</summary>
    public const float TestDelay = 2.5f;

    public void InitItems()
    {
        foreach (var item in arrayItems)
        {
            item.Init();
            item.onClick = () => Trigger_ButtonClick_Map_To_Game(item);
        }

        if (KivoLibs.ManagerOtherApps.Instance is { } otherApps)
        {
            otherApps.CallBack_BannerLoaded += () => GO_Logo?.SetActive(false);
        }

        if (KivoLibs.PopUp_Tests.Instance is { } tests)
        {
            tests.CallBack_Visible += OnTestVisible;
        }
    }

    public override void Activate(int animType)
    {
        GO_Content?.SetActive(true);
        GO_Logo?.SetActive(true);
        KivoLibs.ManagerOtherApps.CheckToShowOtherAppButton();
        Send(AppController.MessageLoaded, null);
        ShowIcons(animType == 0);
        // A ready test is offered when the child comes back from a map, not over the first look at the lobby;
        // it is the lobby's own routine, so leaving the lobby before it runs cancels it.
        if (_shownBefore && KivoLibs.PopUp_Tests.Instance is { IsReady: true } && gameObject.activeInHierarchy)
        {
            StartCoroutine(OpenTestLater());
        }

        _shownBefore = true;
    }

    public override void Hide(int animType)
    {
        StopAllCoroutines();
        KivoLibs.ManagerOtherApps.HideAppButton();
        if (animType == 1 && GO_Content != null)
        {
            GO_Content.transform.DOMoveY(22.64f, 0.4f).SetEase(Ease.Linear).OnComplete(() => GO_Content.SetActive(false));
            return;
        }

        GO_Content?.SetActive(false);
    }

    /// <summary>Icons pop in one after another (0.4 + i × 0.08 s), or all at once.</summary>
    public void ShowIcons(bool anim)
    {
        if (!anim)
        {
            StopAllCoroutines();
            _c = null;
            foreach (var item in arrayItems)
            {
                item.TR_Content!.localScale = System.Numerics.Vector3.One;
                item.DisableAnim();
            }

            return;
        }

        for (var i = 0; i < arrayItems.Count; i++)
        {
            var item = arrayItems[i];
            item.DisableAnim();
            item.TR_Content!.localScale = System.Numerics.Vector3.Zero;
            if (gameObject.activeInHierarchy)
            {
                StartCoroutine(PopIn(item, 0.4f + (i * 0.08f)));
            }
        }
    }

    public void ActivateShow()
    {
        if (_c is { isRunning: true })
        {
            return;
        }

        if (gameObject.activeInHierarchy)
        {
            _c = StartCoroutine(PlayShows());
        }
    }

    /// <summary>The child tapped a category: confirm, lock out other taps and ask for its map 0.4 s later.</summary>
    public void Trigger_ButtonClick_Map_To_Game(ItemMap itemMap)
    {
        transform.DOKill();
        if (_lockedClick)
        {
            return;
        }

        _lockedClick = true;

        // The map's pictures are drawn on workers during the 0.4 s before it is asked for.
        MapSceneBuilder.Prepare(itemMap.dataGame.gameID);
        ShowIcons(false);
        KivoLibs.ManagerSounds.PlayEffect("fx_gameready1");
        foreach (var item in arrayItems)
        {
            item.ButtonEnabled = false;
        }

        if (_c != null)
        {
            StopCoroutine(_c);
            _c = null;
        }

        KivoLibs.ManagerTime.Delay(0.2f, () => KivoLibs.ManagerSounds.PlayEffect("fx_tx_good_one"));
        KivoLibs.ManagerTime.Delay(0.4f, () =>
        {
            _lockedClick = false;
            Send(AppController.MessageLoadGame, itemMap.dataGame.gameID);
        });
    }

    /// <summary>The lobby object became active: every icon accepts taps again and the pulses restart.</summary>
    internal void OnLobbyShown()
    {
        foreach (var item in arrayItems)
        {
            item.ButtonEnabled = true;
        }

        if (arrayItems.Count > 0)
        {
            arrayItems[Rand.Range(0, arrayItems.Count)].ShowAnim();
        }

        ActivateShow();
    }

    protected override void OnEnable() => OnLobbyShown();

    private IEnumerator OpenTestLater()
    {
        yield return new WaitForSeconds(TestDelay);
        // Never over a grown-up's window or the gate: the test waits for the next return to the lobby.
        var popUps = KivoLibs.ManagerPopUps.Instance?.arrayPopUps;
        if (!_lockedClick && popUps?.Any(p => p != null && p.gameObject.activeSelf) != true)
        {
            KivoLibs.PopUp_Tests.Activate();
        }
    }

    /// <summary>While the test is open its choices are the only things to tap.</summary>
    private void OnTestVisible(bool visible)
    {
        foreach (var item in arrayItems)
        {
            item.ButtonEnabled = !visible;
        }
    }

    private IEnumerator PopIn(ItemMap item, float delay)
    {
        yield return new WaitForSeconds(delay);
        KivoLibs.ManagerSounds.PlayEffect("fx_pop1");
        item.TR_Content!.DOScale(1f, 0.25f).SetEase(Ease.OutSine).OnComplete(() => item.SetState(0));
    }

    /// <summary>Every 2 to 4 s one icon pulses; one routine with one wait object, so an idle lobby allocates nothing.</summary>
    private IEnumerator PlayShows()
    {
        while (true)
        {
            _showWait.seconds = Rand.Range(2f, 4f);
            yield return _showWait;
            if (arrayItems.Count > 0)
            {
                arrayItems[Rand.Range(0, arrayItems.Count)].ShowAnim();
            }
        }
    }
}

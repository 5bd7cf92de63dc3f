/*
 * Runs one bush through a ride, a wait and a burst. Init records the resting scale, colours and
 * animator state, so it has to run before Show, which restores them for each ride. Update then
 * moves the bush along its curve and reads taps only once the ride is over. Activate starts two
 * timers, one for the hand and one that opens the bush untouched. A tap or that second timer leads
 * to StarActionAnimation, and Trigger_AnimationEvenet reports the burst through
 * CallBack_ItemBushAnimationEnd. FadeOut and Hide take the bush away again.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// A bush that rides in with the next object and hides it until tapped (or after 15 s); a hand hints after
/// <see cref="tutorialTime"/> seconds.
/// </summary>
public sealed class ItemBush : Component
{
    public const float SelfOpenSeconds = 15;

    public Animator? AN_Main;
    public Collider2D? CO_Collider;
    public SpriteRenderer? SR_Shadow;
    public List<SpriteRenderer> arraySR = new();
    public ParalexSettings paralexSettings = new();
    public Vector2 startPosition = new(50, 0);
    public Vector2 endPosition = new(-50, 0);
    public ItemParticleSystem? PS_Particle;
    public string soundAction = "fx_leavescrunch";
    public Transform? TR_TutorialHand;
    public Vector3 tutorialHandOffset = new(0, 3, 0);
    public float tutorialTime = 5;
    /// <summary>
    /// Invoked by Trigger_AnimationEvenet at the burst frame, so the animation can still be playing
    /// when listeners run.
    /// </summary>
    public Action? CallBack_ItemBushAnimationEnd;

    /// <summary>
    /// Recorded once by Init, because taps and fades later change the live scale and colours that
    /// Show has to put back.
    /// </summary>
    private Vector2 _startScale = Vector2.One;
    private Color _shadowColor = Color.white;
    private Vector3 _tutorialHandScale = Vector3.One;
    private bool _isAnimatornEnabled;
    private float _time;
    private float _animationTime;
    private bool _isParalexActive;
    private Sequence? _halpingHandSequence;
    private bool _isShown;

    public bool IsParalexActive => _isParalexActive;

    /// <summary>
    /// An animated Hide leaves this true until HideNow runs, so a fading bush still counts as
    /// shown.
    /// </summary>
    public bool IsShown => _isShown && gameObject.activeSelf;

    public void Init()
    {
        var s = transform.localScale;
        _startScale = new Vector2(s.X, s.Y);
        _shadowColor = SR_Shadow?.color ?? Color.white;
        _tutorialHandScale = TR_TutorialHand?.localScale ?? Vector3.One;
        _isAnimatornEnabled = AN_Main?.enabled ?? false;
        gameObject.SetActive(false);
        _isShown = false;
    }

    public void Show()
    {
        gameObject.SetActive(true);

        // A hide still counting down from an earlier ride must not take this one away.
        StopAllCoroutines();
        _isShown = true;
        transform.localScale = new Vector3(_startScale.X, _startScale.Y, 0);
        if (AN_Main != null)
        {
            // The last bush was switched off in the middle of bursting; without a fresh start the burst would
            // play on and fade this bush away before the child sees it.
            AN_Main.Rebind();
            AN_Main.enabled = _isAnimatornEnabled;
        }

        foreach (var sr in arraySR)
        {
            sr.color = Color.white;
        }

        if (SR_Shadow != null)
        {
            SR_Shadow.color = _shadowColor;
        }

        enabled = true;
        var p = transform.position;
        transform.position = new Vector3(endPosition.X, p.Y, 0);
        _time = 0;
        _isParalexActive = true;
        // The ride lasts distance over speed: a worldLength of 100 at speed 20 takes 5 seconds.
        _animationTime = paralexSettings.worldLength / paralexSettings.speed;
    }

    protected override void Update()
    {
        // While the ride lasts, both paths return early, so the tap test below is not reached even
        // if the collider is already on.
        if (_isParalexActive)
        {
            if (_time < _animationTime)
            {
                // The curve maps the elapsed fraction of the ride to a fraction of worldLength, so
                // it shapes the speed without changing the duration.
                UpdateTime(paralexSettings.animationCurve.Evaluate(_time / _animationTime) * paralexSettings.worldLength);
                _time += world.Time.deltaTime;
                return;
            }

            if (CO_Collider != null)
            {
                CO_Collider.enabled = true;
            }

            _isParalexActive = false;
            if (AN_Main != null)
            {
                AN_Main.enabled = true;
            }

            return;
        }

        var c = CO_Collider;
        if (CrossPlatformInput.InputClick && c != null && c.enabled && c.OverlapPoint(CrossPlatformInput.InputWorldPosition))
        {
            // Switching the collider off first means the next frame's tap test fails, even if the
            // input still reports a click.
            c.enabled = false;
            StarActionAnimation();
            transform.DOScale(_startScale.X + 0.1f, 0.1f);
        }
    }

    /// <summary>
    /// Places the bush positionDelta to the left of startPosition.X. With start 50 and end -50, a
    /// delta of 30 gives x = 20 and leaves the start alone. A delta of 110 gives x = -60, which is
    /// past the end, so the start becomes 160 for the next call; this call still uses the old one.
    /// The second branch applies only to a negative delta.
    /// </summary>
    public void UpdateTime(float positionDelta)
    {
        var s = startPosition.X;
        if (endPosition.X > s - positionDelta)
        {
            startPosition.X = s + positionDelta;
        }
        else if (s < s - positionDelta)
        {
            startPosition.X = endPosition.X + positionDelta;
        }

        var p = transform.position;
        transform.position = new Vector3(s - positionDelta, p.Y, 0);
    }

    /// <summary>
    /// Call this after Show, because Show stops all coroutines and would cancel both timers. By
    /// default the hand comes at 5 seconds and the bush opens at 15.
    /// </summary>
    public void Activate()
    {
        StartCoroutine(StartActionAnimationAfter(SelfOpenSeconds));
        StartCoroutine(StartTutorialAfter(tutorialTime));
    }

    public IEnumerator StartActionAnimationAfter(float time)
    {
        yield return new WaitForSeconds(time);
        StarActionAnimation();
    }

    public IEnumerator StartTutorialAfter(float time)
    {
        yield return new WaitForSeconds(time);
        ScaleHelpingHand();
    }

    public void StarActionAnimation()
    {
        // Opened by a tap or by itself, the bush takes no more taps: one left on during the fade would burst it
        // a second time and show the puzzle twice.
        if (CO_Collider != null)
        {
            CO_Collider.enabled = false;
        }

        // This also cancels the self-open timer, so a tap at 4 seconds leaves no second opening
        // waiting at 15.
        StopTutorial();
        if (AN_Main != null)
        {
            AN_Main.enabled = true;
            AN_Main.SetTrigger("Action");
        }
    }

    /// <summary>The burst frame of the opening animation.</summary>
    public void Trigger_AnimationEvenet()
    {
        PS_Particle?.Play();
        ManagerSounds.PlayEffect(soundAction);
        CallBack_ItemBushAnimationEnd?.Invoke();
    }

    public void ScaleHelpingHand()
    {
        var hand = TR_TutorialHand;
        if (hand == null)
        {
            return;
        }

        hand.position = transform.position + tutorialHandOffset;
        hand.gameObject.SetActive(true);
        var big = _tutorialHandScale + new Vector3(0.1f);
        // The hand starts enlarged and shrinks to its normal size like a press. One loop takes
        // 0.15 + 0.1 + 0.5 + 0.2 = 0.95 seconds, so three take 2.85.
        hand.localScale = big;
        _halpingHandSequence = DOTween.Sequence()
            .Append(hand.DOScale(_tutorialHandScale, 0.15f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .Append(hand.DOScale(big, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .SetLoops(3)
            .OnComplete(() =>
            {
                hand.gameObject.SetActive(false);
                hand.localScale = _tutorialHandScale;
            });
    }

    public void StopTutorial()
    {
        // Stops every coroutine on this component, the self-open timer as well as the hand's.
        StopAllCoroutines();
        if (_halpingHandSequence != null)
        {
            TR_TutorialHand?.DOKill();
            // Completing the sequence runs its OnComplete, which hides the hand and resets its
            // scale. The block below does the same for when no sequence was started.
            _halpingHandSequence.Complete();
            _halpingHandSequence = null;
        }

        if (TR_TutorialHand != null)
        {
            TR_TutorialHand.gameObject.SetActive(false);
            TR_TutorialHand.localScale = _tutorialHandScale;
        }
    }

    public void FadeOut(Action? callBack)
    {
        if (AN_Main != null)
        {
            AN_Main.enabled = false;
        }

        foreach (var sr in arraySR)
        {
            sr.DOFade(0, 0.2f);
        }

        if (SR_Shadow != null)
        {
            // The callback hangs on the shadow's fade, so it needs SR_Shadow to be set and comes
            // after 0.2 seconds.
            SR_Shadow.DOFade(0, 0.2f).OnComplete(() => callBack?.Invoke());
        }
    }

    public void Hide(bool anim, float time)
    {
        if (gameObject.activeInHierarchy)
        {
            StopAllCoroutines();
        }

        StopTutorial();
        if (AN_Main != null)
        {
            AN_Main.enabled = false;
        }

        // Killing a running shadow fade drops its completion, so a FadeOut callback still pending
        // does not fire.
        SR_Shadow?.DOKill();
        if (anim)
        {
            foreach (var sr in arraySR)
            {
                sr.DOFade(0, time);
            }

            if (SR_Shadow != null)
            {
                SR_Shadow.DOFade(0, time).OnComplete(() => _isParalexActive = false);
            }
            else
            {
                _isParalexActive = false;
            }

            // The object is switched off after a fixed 1.2 seconds whatever the fade time, so a
            // longer fade would be cut short.
            ManagerTime.Delay(1.2f, this, HideNow);
            return;
        }

        HideNow();
        _isParalexActive = false;
    }

    private void HideNow()
    {
        gameObject.SetActive(false);
        _isShown = false;
    }
}

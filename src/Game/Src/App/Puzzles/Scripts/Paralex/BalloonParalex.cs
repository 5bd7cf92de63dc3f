/*
 * Spreads the balloons along the coming stretch of world at the start of a scroll, then lifts,
 * sways and drifts them while it runs. StartParalex places and activates them and stores their
 * starting x, from which UpdateTime subtracts the total offset. UpdateTime also handles the tap
 * that pops a balloon, so popping works only while the layer is being driven. EndParalex hides the
 * balloons and stops the particles until the next start.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Five balloons that rise and float past during a transition, ready to be popped.</summary>
public sealed class BalloonParalex : Paralex
{
    public const int BALLOONCOUNT = 5;

    /// <summary>
    /// Extra height for each balloon by index. One row is drawn at random per start, and only its
    /// first BALLOONCOUNT entries are read.
    /// </summary>
    private static readonly int[][] Patterns =
    {
        new[] { 2, 1, 0, 1, 2, 1, 0, 1, 2 },
        new[] { 2, 1, 2, 1, 2, 1, 2, 1, 2 },
        new[] { 1, 2, 1, 2, 1, 2, 1, 2, 1 },
        new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 },
    };

    public ParticleSystem? PS_BalloonParticle;
    /// <summary>
    /// Slots may be null and are skipped. The loops visit only the first BALLOONCOUNT slots, so a
    /// balloon placed beyond them is not handled.
    /// </summary>
    public ItemBalloon?[] arrayBalloons = new ItemBalloon?[7];
    public Color[] arrayColors = Array.Empty<Color>();
    public Vector2 startPosition = new(100, 0);
    public Vector2 endPosition = new(-100, 0);
    public Vector2 startPoint = new(9.55f, -5.59f);
    public Vector2 padding = new(7, 2);
    /// <summary>
    /// Works as a duration: the seconds the rise takes, so a larger value makes the balloons climb
    /// more slowly.
    /// </summary>
    public float balloonUpSpeed = 5;
    public float rotationSpeed = 8;
    public float rotationPower = 5.85f;
    public List<string> arrayAudioClips = new() { "fx_balloons1", "fx_balloons2", "fx_balloons3" };

    /// <summary>
    /// How much of the world's scroll the balloons follow (1: all of it). Below 1 they drift slower than the
    /// ground, so they stay on screen long enough for a small child to reach one.
    /// </summary>
    public float weight = 1;

    private float _upTimer;
    private readonly Vector3[] _arrayPositions = new Vector3[BALLOONCOUNT];
    private readonly float[] _arrayTargetPositions = new float[BALLOONCOUNT];

    public override void Init()
    {
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            var b = arrayBalloons[i];
            if (b == null)
            {
                continue;
            }

            if (i < arrayColors.Length)
            {
                b.SetBodyColor(arrayColors[i]);
            }

            b.Init();
        }
    }

    public void UpdateData()
    {
        var pattern = Patterns[Rand.Range(0, Patterns.Length)];
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            // Divides the span left after the padding into equal steps. With the default fields a
            // step is (100 - 9.55 - 14) / 5 = 15.29, so the balloons stand at x = 16.55, 31.84,
            // 47.13 and so on.
            var x = ((startPosition.X - startPoint.X - (2 * padding.X)) / BALLOONCOUNT * i) + startPoint.X + padding.X;
            arrayBalloons[i]?.transform.SetPositionAndRotation(new Vector3(x, startPoint.Y, 0), 0);
            // Only the target height is stored; the balloon starts at startPoint.Y. By default a
            // pattern value of 2 gives -5.59 + 2 + 2 = -1.59.
            _arrayTargetPositions[i] = startPoint.Y + padding.Y + pattern[i];
        }
    }

    public void SetColor(Color color)
    {
        if (PS_BalloonParticle != null)
        {
            PS_BalloonParticle.startColor = color;
        }
    }

    public override void StartParalex()
    {
        UpdateData();
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            var b = arrayBalloons[i];
            if (b == null)
            {
                continue;
            }

            b.gameObject.SetActive(true);
            b.MakeLive();
            // Read after UpdateData has placed the balloon, because UpdateTime measures the whole
            // scroll from this x.
            _arrayPositions[i] = b.transform.position;
        }

        _upTimer = 0;
    }

    public override void UpdateTime(float positionDelta)
    {
        _upTimer += world.Time.deltaTime;
        var u = Math.Clamp(_upTimer / balloonUpSpeed, 0, 1);
        // One angle shared by all balloons, so they sway in unison between -rotationPower and
        // +rotationPower.
        var rotation = rotationPower * MathF.Sin((float)world.Time.time * rotationSpeed);
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            var b = arrayBalloons[i];
            if (b == null)
            {
                continue;
            }

            var drift = positionDelta * weight;
            var x = _arrayPositions[i].X - drift;
            if (x < endPosition.X)
            {
                // Moves the stored origin, not this frame's x, so the jump shows on the next call.
                // Adding drift cancels the offset already travelled: at drift 120 the origin
                // becomes 220, and at drift 121 the balloon appears at 99, just inside the right
                // bound.
                _arrayPositions[i].X = startPosition.X + drift;
            }
            else if (x > startPosition.X)
            {
                _arrayPositions[i].X = endPosition.X + drift;
            }

            var y = startPoint.Y + (u * (_arrayTargetPositions[i] - startPoint.Y));
            b.transform.SetPositionAndRotation(new Vector3(x, y, 0), rotation);
        }

        if (!CrossPlatformInput.InputClick)
        {
            return;
        }

        var point = CrossPlatformInput.InputWorldPosition;
        // The loop does not stop at the first hit, so one tap pops every active balloon whose
        // collider covers the point.
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            var b = arrayBalloons[i];
            if (b == null || !b.gameObject.activeInHierarchy || b.balloonCollider == null || !b.balloonCollider.OverlapPoint(point))
            {
                continue;
            }

            if (PS_BalloonParticle != null)
            {
                PS_BalloonParticle.transform.position = b.transform.position;
                PS_BalloonParticle.gameObject.SetActive(true);
                SetColor(b.mainColor);
                PS_BalloonParticle.Play(true);
            }

            b.KillLive();
            ManagerSounds.PlayEffect(arrayAudioClips[Rand.Range(0, arrayAudioClips.Count)]);
        }
    }

    public override void EndParalex()
    {
        for (var i = 0; i < BALLOONCOUNT; i++)
        {
            arrayBalloons[i]?.gameObject.SetActive(false);
        }

        PS_BalloonParticle?.Stop(true);
    }
}

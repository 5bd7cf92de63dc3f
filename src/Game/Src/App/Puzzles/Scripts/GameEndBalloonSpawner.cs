/*
 * Runs a pool of balloons that is idle until StartBalloonAnimaton takes the camera's view and
 * enables Update. Each Update may launch one balloon from the queue, then moves and sways those in
 * flight, then tests a tap against them. A balloon that leaves the top or is tapped goes through
 * Return, which hides it and queues it for another launch. The isActive flag separates balloons in
 * flight from pooled ones.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>End-of-run balloons: one rises from below the screen every second, sways and bursts when tapped.</summary>
public sealed class GameEndBalloonSpawner : Component
{
    public ParticleSystem? PS_BalloonParticle;
    public ItemBalloon[] arrayBalloons = Array.Empty<ItemBalloon>();
    /// <summary>
    /// Seconds between launches, so a larger value means fewer balloons.
    /// </summary>
    public float spawnIntensity = 1;
    public float spawnTime;
    public float ballonSpeed = 1;
    public float rotationSpeed = 8;
    public float rotationPower = 5.85f;
    /// <summary>
    /// Lower left corner of the camera's view; maxX is the upper right one. Both are set at each
    /// start when a camera is found.
    /// </summary>
    public Vector2 minX;
    public Vector2 maxX;
    /// <summary>
    /// Negative, so both ends lie out of view: with a view from -5 to 5, balloons start at -7 and
    /// are taken back above 7.
    /// </summary>
    public float minOffset = -2;
    public float padingX = 1;
    public List<string> arrayAudioClips = new() { "fx_balloons1", "fx_balloons2", "fx_balloons3" };

    private readonly Queue<ItemBalloon> _balloonPool = new();

    protected override void Awake()
    {
        _balloonPool.Clear();
        foreach (var b in arrayBalloons)
        {
            _balloonPool.Enqueue(b);
            b.isActive = false;
            b.SetBodyColor(b.mainColor);
        }

        enabled = false;
    }

    public void StartBalloonAnimaton()
    {
        var camera = AppController.MainCamera ?? Camera.FindMain(world);
        if (camera != null)
        {
            var view = SpriteBoundUtility.GetCameraBounds(camera);
            minX = new Vector2(view.min.X, view.min.Y);
            maxX = new Vector2(view.max.X, view.max.Y);
        }

        spawnTime = 0;
        enabled = true;
    }

    public void DisableBalloons()
    {
        foreach (var b in arrayBalloons)
        {
            b.gameObject.SetActive(false);
        }

        PS_BalloonParticle?.gameObject.SetActive(false);
        enabled = false;
    }

    protected override void Update()
    {
        var dt = world.Time.deltaTime;
        // The time past the limit is dropped: with a limit of 1 and frames of 0.25 s, launches
        // come 1.25 s apart. The timer also restarts when the pool is empty, so that turn is
        // skipped.
        if (spawnTime > spawnIntensity)
        {
            spawnTime = 0;
            var x = SpawnX(Rand.Range(minX.X + padingX, maxX.X - padingX));
            if (_balloonPool.Count > 0)
            {
                var b = _balloonPool.Dequeue();
                b.transform.position = new Vector3(x, minX.Y + minOffset, 0);
                b.gameObject.SetActive(true);
                b.isActive = true;
            }
        }

        // One angle for all balloons, so they sway in step, up to 5.85 either way; a speed of 8
        // radians per second gives a swing of about 0.79 s.
        var rotation = rotationPower * MathF.Sin((float)world.Time.time * rotationSpeed);
        foreach (var b in arrayBalloons)
        {
            if (!b.isActive)
            {
                continue;
            }

            var p = b.transform.position;
            var y = p.Y + (ballonSpeed * dt);
            b.transform.position = new Vector3(p.X, y, 0);
            b.transform.localRotation = rotation;
            if (y > maxX.Y - minOffset)
            {
                Return(b);
            }
        }

        if (CrossPlatformInput.InputClick)
        {
            var point = CrossPlatformInput.InputWorldPosition;
            foreach (var b in arrayBalloons)
            {
                // A balloon hidden by DisableBalloons still has isActive set, so the
                // activeInHierarchy test is what keeps it from being tapped. Overlapping balloons
                // all burst on one tap.
                if (b.isActive && b.gameObject.activeInHierarchy && b.balloonCollider != null && b.balloonCollider.OverlapPoint(point))
                {
                    if (PS_BalloonParticle != null)
                    {
                        PS_BalloonParticle.transform.position = b.transform.position;
                        PS_BalloonParticle.gameObject.SetActive(true);
                        PS_BalloonParticle.startColor = b.mainColor;
                        PS_BalloonParticle.Play(true);
                    }

                    Return(b);
                    ManagerSounds.PlayEffect(arrayAudioClips[Rand.Range(0, arrayAudioClips.Count)]);
                }
            }
        }

        spawnTime += dt;
    }

    /// <summary>
    /// The drawn x rounded to a whole number; rounding must not carry it into the margin, so a value that
    /// rounds outside goes to the nearest whole number inside.
    /// </summary>
    private float SpawnX(float drawn)
    {
        var low = MathF.Ceiling(minX.X + padingX);
        var high = MathF.Floor(maxX.X - padingX);
        var x = MathF.Round(drawn, MidpointRounding.ToEven);
        // With an inner range of -7.6 to 7.6, a drawn -7.55 rounds to -8 and is clamped to -7. If
        // the range holds no whole number, low exceeds high and Math.Clamp would throw, so the
        // rounded value is used as it is.
        return low > high ? x : Math.Clamp(x, low, high);
    }

    /// <summary>
    /// Call once per flight: a second call would queue the balloon twice. Both callers check
    /// isActive first, and it is cleared here.
    /// </summary>
    private void Return(ItemBalloon b)
    {
        b.gameObject.SetActive(false);
        b.isActive = false;
        _balloonPool.Enqueue(b);
    }
}

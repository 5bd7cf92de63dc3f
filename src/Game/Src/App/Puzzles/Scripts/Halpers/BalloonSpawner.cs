/*
 * Launches balloons from a queue, each into its own angle slot, and takes them back when they are
 * tapped, pushed out by a newer one or hidden. SpawnBalloon calls Spawn, which picks the slot and
 * target and starts the tweens; PopBalloon undoes this by stopping the tweens, queueing the
 * balloon and freeing its slot. The queue, the flying list and the slot list must change together.
 * Update only listens for taps and runs from the first Spawn until Hide.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Reward balloons: one to three jump out in a fan, bob and sway, and burst when tapped; at most five fly.</summary>
public sealed class BalloonSpawner : Component
{
    public const int MaxFlying = 5;

    public List<ItemBalloon> arrayBalloons = new();
    public List<ParticleSystem?> arrayItemParticleSystem = new();
    public Vector2 balloonSpawnPosition;
    /// <summary>
    /// Shortest (X) and longest (Y) distance from the spawn position to the landing point, not a
    /// direction.
    /// </summary>
    public Vector2 forward = new(6, 9);

    private readonly Queue<ItemBalloon> ballonDates = new();
    /// <summary>
    /// In launch order, so the first entry is the oldest.
    /// </summary>
    private readonly List<ItemBalloon> _arrayActiveballoons = new();
    private readonly List<int> _arrayBalloonIndexes = new();
    private readonly string[] _arrayBalloonPopSound = { "fx_balloons1", "fx_balloons2", "fx_balloons3" };
    private Vector2 _balloonDirection;
    private float _balloonRotation;
    private Vector2 _balllonEndPosition;

    public IReadOnlyList<ItemBalloon> Flying => _arrayActiveballoons;

    protected override void Awake()
    {
        foreach (var b in arrayBalloons)
        {
            b.SetBodyColor(b.mainColor);
            if (b.balloonCollider != null)
            {
                b.balloonCollider.enabled = false;
            }

            ballonDates.Enqueue(b);
        }

        enabled = false;
    }

    /// <summary>One to three balloons; with <paramref name="randomNotSpawn"/> half of the time none.</summary>
    public void SpawnBalloon(bool randomNotSpawn)
    {
        if (randomNotSpawn && Rand.Range(0, 2) != 0)
        {
            return;
        }

        var count = Rand.Range(1, 4);
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    public float GetRotation(float angle) => angle;

    private void Spawn()
    {
        enabled = true;
        if (ballonDates.Count == 0)
        {
            return;
        }

        var slot = ChooseSlot();
        var balloon = ballonDates.Dequeue();
        balloon.randomIndex = slot;
        _arrayActiveballoons.Add(balloon);
        // The new balloon is already in the list, so a sixth launch bursts the oldest and leaves
        // five.
        if (_arrayActiveballoons.Count > MaxFlying)
        {
            PopBalloon(_arrayActiveballoons[0], true, 0);
        }

        // A balloon burst by a tap went back to the pool with its collider on: in its jump it must not be hit.
        if (balloon.balloonCollider != null)
        {
            balloon.balloonCollider.enabled = false;
        }

        var t = balloon.transform;
        t.position = new Vector3(balloonSpawnPosition, 0);
        t.localRotation = 0;
        balloon.gameObject.SetActive(true);
        // The collider stays off during the 0.4 s jump and comes on at landing. The sway first
        // turns to 10 and then swings between 10 and -10, while the bob moves up 0.6 from the
        // landing point and back.
        t.DOJump(new Vector3(_balllonEndPosition, 0), 1.4f, 1, 0.4f).OnComplete(() =>
        {
            if (balloon.balloonCollider != null)
            {
                balloon.balloonCollider.enabled = true;
            }

            var landed = t.position;
            t.DOLocalRotate(new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
                t.DOLocalRotate(new Vector3(0, 0, -10), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
            t.DOMove(landed + new Vector3(0, 0.6f, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        });
    }

    private int ChooseSlot()
    {
        // Draws 0 to 6. If that slot is taken, the lowest free one is used; at most five are taken
        // here, so the search ends by slot 5.
        var slot = Rand.Range(0, 7);
        if (_arrayBalloonIndexes.Contains(slot))
        {
            for (var s = 0; s <= 7; s++)
            {
                if (!_arrayBalloonIndexes.Contains(s))
                {
                    slot = s;
                    break;
                }
            }
        }

        _arrayBalloonIndexes.Add(slot);
        // Slots are 22.5 degrees apart: slot 0 flies low to the right, slot 3 gives 90, straight
        // up, and slot 6 gives 157.5.
        var angle = (slot + 1) * 22.5f;
        _balloonRotation = GetRotation(angle);
        var rad = angle * Mathf.Deg2Rad;
        _balloonDirection = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        _balllonEndPosition = balloonSpawnPosition + (_balloonDirection * Rand.Range(forward.X, forward.Y));
        return slot;
    }

    /// <summary>
    /// The index only picks the burst effect: a tap passes the place in arrayBalloons, a push-out
    /// passes 0 and Hide the place in the flying list. An index with no effect gives just the
    /// sound.
    /// </summary>
    private void PopBalloon(ItemBalloon ballonData, bool removeFromlist, int index)
    {
        ManagerSounds.PlayEffect(_arrayBalloonPopSound[Rand.Range(0, _arrayBalloonPopSound.Length)]);
        if (removeFromlist)
        {
            _arrayActiveballoons.Remove(ballonData);
        }

        // The sway and bob loop without end, so they must be stopped before the balloon is used
        // again.
        ballonData.transform.DOKill();
        ballonData.gameObject.SetActive(false);
        var burst = index >= 0 && index < arrayItemParticleSystem.Count ? arrayItemParticleSystem[index] : null;
        if (burst != null)
        {
            burst.startColor = ballonData.mainColor;
            burst.transform.position = ballonData.transform.position;
            burst.gameObject.SetActive(true);
            burst.Play(true);
        }

        ballonDates.Enqueue(ballonData);
        _arrayBalloonIndexes.Remove(ballonData.randomIndex);
    }

    protected override void Update()
    {
        if (!CrossPlatformInput.InputClick)
        {
            return;
        }

        var point = CrossPlatformInput.InputWorldPosition;
        for (var i = 0; i < arrayBalloons.Count; i++)
        {
            var b = arrayBalloons[i];
            // Pooled balloons are inactive and jumping ones have their collider off, so only
            // landed balloons can be hit.
            if (b.gameObject.activeSelf && b.balloonCollider is { enabled: true } c && c.OverlapPoint(point))
            {
                PopBalloon(b, true, i);
            }
        }
    }

    public void Hide()
    {
        enabled = false;
        for (var i = 0; i < _arrayActiveballoons.Count; i++)
        {
            // Passing false leaves the flying list whole while this loop walks it; it is cleared
            // below.
            PopBalloon(_arrayActiveballoons[i], false, i);
        }

        // PopBalloon has just queued the flying balloons, so the queue is emptied before all are
        // added; otherwise those would be in it twice.
        ballonDates.Clear();
        _arrayActiveballoons.Clear();
        _arrayBalloonIndexes.Clear();
        foreach (var b in arrayBalloons)
        {
            b.transform.DOKill();
            ballonDates.Enqueue(b);
            if (b.balloonCollider != null)
            {
                b.balloonCollider.enabled = false;
            }
        }
    }
}

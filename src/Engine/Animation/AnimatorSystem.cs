namespace PuzzleIsland.Engine;

/// <summary>
/// Advances every enabled animator on an active object once per step, after the tweens, in the order they were
/// enabled. Animators enabled during the step start on the next one.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private bool _hasGaps;

    internal AnimatorSystem(World world) => _world = world;

    /// <summary>Animators that receive a step.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var a in _animators)
            {
                n += a != null ? 1 : 0;
            }

            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i >= 0)
        {
            _animators[i] = null;
            _hasGaps = true;
        }
    }

    internal void Step(float deltaTime)
    {
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || a.destroyed)
            {
                continue;
            }

            try
            {
                a.Evaluate(deltaTime);
            }
            catch (Exception e) when (!_world.StrictErrors)
            {
                Log.Error($"Animator on '{a.gameObject.name}' failed: {e}");
            }
        }

        if (_hasGaps)
        {
            _animators.RemoveAll(static a => a == null);
            _hasGaps = false;
        }
    }
}

/*
 * Start makes one pass over the entries, draws a value for each between minMaxParams.X and
 * minMaxParams.Y, and writes it to the animator on the same object; without an animator it does
 * nothing.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Gives an animated object random values for named animator parameters when it starts, so loops fall out of step.</summary>
public sealed class AnimationOffsets : Component
{
    public enum ParamType
    {
        FLOAT = 0,
        INT = 1,
    }

    [Serializable]
    public sealed class AnimationParameters
    {
        public string name = "Offset";
        public Vector2 minMaxParams = new(0, 1);
        public ParamType paramType = ParamType.FLOAT;
    }

    public List<AnimationParameters> arrayParameters = new();

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            return;
        }

        foreach (var p in arrayParameters)
        {
            var value = Rand.Range(p.minMaxParams.X, p.minMaxParams.Y);
            switch (p.paramType)
            {
                case ParamType.FLOAT:
                    animator.SetFloat(p.name, value);
                    break;
                case ParamType.INT:
                    // The cast cuts off the fraction, so a range of 0 to 3 gives 0, 1 or 2, and 3
                    // only if the draw is exactly 3.
                    animator.SetInteger(p.name, (int)value);
                    break;
            }
        }
    }
}

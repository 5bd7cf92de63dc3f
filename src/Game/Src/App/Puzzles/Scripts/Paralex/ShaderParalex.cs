/*
 * Scrolls tiled sprites by writing one growing offset into a material they share. Init gives each
 * element that material and its own texture range; UpdateTime then needs a single write to move
 * them all. EndParalex keeps the reached offset as the base for the next scroll.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>A tiled strip scrolled inside its shader by the accumulated offset.</summary>
public sealed class ShaderParalex : Paralex
{
    public const string AnimationTimeProperty = "_AnimationTime";

    public List<ShaderParalexElement> arrayShaderParalexElements = new();
    public Material? tileParalex;

    private float _lastTime;
    private float _time;
    private int _timeID;

    public override void Init()
    {
        _timeID = Shader.PropertyToID(AnimationTimeProperty);
        tileParalex?.SetFloat(_timeID, 0);
        foreach (var element in arrayShaderParalexElements)
        {
            if (tileParalex != null)
            {
                element.Init(tileParalex);
            }
        }
    }

    public override void UpdateTime(float positionDelta)
    {
        // positionDelta restarts at zero with each scroll, so the base is added to avoid a jump:
        // after ending at 99, an offset of 5 gives 104.
        _time = (_lastTime + positionDelta) % float.MaxValue;
        tileParalex?.SetFloat(_timeID, _time);
    }

    public override void EndParalex() => _lastTime = _time;
}

/// <summary>A tiled sprite of the strip: hands its u range and texture span per world unit to the shader.</summary>
public sealed class ShaderParalexElement : Component
{
    public const string MinMaxProperty = "_MinMax";

    public float weight = 1;
    private SpriteRenderer? _tilableSprite;

    public void Init(Material material)
    {
        _tilableSprite = GetComponent<SpriteRenderer>();
        if (_tilableSprite?.sprite == null)
        {
            return;
        }

        _tilableSprite.sharedMaterial = material;
        var sprite = _tilableSprite.sprite;
        var uv = sprite.uvRect;
        var u0 = uv.xMin;
        var u1 = uv.xMax;
        var b = sprite.bounds;
        var widthWorld = (b.center.X + b.extents.X) * transform.localScale.X * 2;
        // The property block holds per-renderer values, so elements can differ while sharing one
        // material.
        var block = new MaterialPropertyBlock();
        // The third value is texture span per world unit: u from 0 to 0.5 over a width of 20 at
        // weight 1 gives 0.025. Zero width yields 0 instead of a division by zero.
        block.SetVector(MinMaxProperty, new Vector4(u0, u1, widthWorld == 0 ? 0 : (u1 - u0) * weight / widthWorld, 0));
        _tilableSprite.SetPropertyBlock(block);
    }
}

using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>A puzzle subject: an animated picture made of layers, with its palette and cutting patterns.</summary>
public sealed class ItemObject : Component
{
    public const string IdleState = "bear_idle";
    public const string ActionState = "bear_action";
    public const string ActionTrigger = "Action";

    public List<Layer> arrayLayers = new();
    public int defaultLayerMask = 9;
    public string objectID = "";
    public List<string> arraySounds = new();
    public string elementName = "";
    public Transform? center;
    public ElementData elementData = new();
    public Vector3 scale = Vector3.One;
    public Vector2 position = new(0, -5.6f);
    public SpriteRenderer? SR_Shadow;
    public Animator? AN_Main;
    public SortingGroup? SG_Main;

    public int LayerCount => arrayLayers.Count;

    public Layer this[int index] => arrayLayers[index];

    /// <summary>Places a fresh copy: position, scale, render layer and the finished look.</summary>
    public void InitializeElements()
    {
        transform.position = new Vector3(position.X, position.Y, 0);
        transform.localScale = scale;
        GameUtility.SetLayer(gameObject, defaultLayerMask);
        foreach (var layer in arrayLayers)
        {
            layer.DisableHidden();
            layer.SetColor(ColorOf(layer));
            if (layer.renderer != null)
            {
                GameUtility.SetLayer(layer.renderer.gameObject, defaultLayerMask);
            }
        }
    }

    public void SetOriginalColor()
    {
        foreach (var layer in arrayLayers)
        {
            layer.SetColor(ColorOf(layer));
            layer.DisableHidden();
            layer.SetAuto(true);
        }
    }

    public void SetColor(Color color)
    {
        foreach (var layer in arrayLayers)
        {
            layer.SetColor(color);
            layer.DisableHidden();
            layer.SetAuto(true);
        }
    }

    public void SetRendererActive(bool value)
    {
        foreach (var layer in arrayLayers)
        {
            if (layer.renderer != null)
            {
                layer.renderer.enabled = value;
            }
        }
    }

    /// <summary>Colliders report overlaps but never push.</summary>
    public void SetColliderActive(bool value)
    {
        foreach (var layer in arrayLayers)
        {
            if (layer.collider != null)
            {
                layer.collider.enabled = value;
                layer.collider.isTrigger = true;
            }
        }
    }

    public bool OverlapPoint(Vector2 mouseWorldPos)
    {
        foreach (var layer in arrayLayers)
        {
            if (layer.collider != null && layer.collider.OverlapPoint(mouseWorldPos))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Freezes (false) or restarts (true) the animation from the first frame of its idle state.</summary>
    public void SetAnimationActive(bool value)
    {
        if (AN_Main == null)
        {
            return;
        }

        if (gameObject.activeInHierarchy && AN_Main.enabled)
        {
            AN_Main.Play(ActionState, 0, 0);
            AN_Main.Play(IdleState, 0, 0);
            AN_Main.Update(0);

            // Applied after this frame's animator step (as a wait for the end of the frame would), without a
            // routine: the map's idle rotation switches animators every few seconds and must not allocate.
            _animatorAfterFrame = value;
            return;
        }

        AN_Main.enabled = value;
    }

    public void PlayActionAnimation() => AN_Main?.SetTrigger(ActionTrigger);

    /// <summary>One of the object's own sounds at random; "" (and no draw) when it has none.</summary>
    public string GetSoundName() => arraySounds.Count == 0 ? "" : arraySounds[Rand.Range(0, arraySounds.Count)];

    public void DisableShadow() => SR_Shadow?.gameObject.SetActive(false);

    /// <summary>
    /// Readies the object for a puzzle kind, as every kind does: animation stopped, shadow hidden, the object and
    /// its layers on <paramref name="renderLayer"/>, every layer shown in its own palette colour, automatic layers off.
    /// </summary>
    public void PrepareForPuzzle(int renderLayer)
    {
        SetAnimationActive(false);
        DisableShadow();
        GameUtility.SetLayer(gameObject, renderLayer);
        var colors = elementData.arrayColors;
        foreach (var layer in arrayLayers)
        {
            layer.DisableHidden();
            layer.SetColor(layer.index >= 0 && layer.index < colors.Count ? colors[layer.index] : Color.white);
            if (layer.renderer != null)
            {
                GameUtility.SetLayer(layer.renderer.gameObject, renderLayer);
            }

            layer.SetAuto(false);
        }
    }

    /// <summary>Gives the object back after a puzzle: shadow shown, the object and its layers on <paramref name="renderLayer"/>, automatic layers on.</summary>
    public void ReturnFromPuzzle(int renderLayer)
    {
        EnableShadow();
        GameUtility.SetLayer(gameObject, renderLayer);
        foreach (var layer in arrayLayers)
        {
            layer.DisableHidden();
            if (layer.renderer != null)
            {
                GameUtility.SetLayer(layer.renderer.gameObject, renderLayer);
            }

            layer.SetAuto(true);
        }
    }

    public void EnableShadow() => SR_Shadow?.gameObject.SetActive(true);

    public override string ToString() => $"{name} ({objectID}, {arrayLayers.Count} layers)";

    private Color ColorOf(Layer layer) =>
        layer.index >= 0 && layer.index < elementData.arrayColors.Count ? elementData.arrayColors[layer.index] : Color.white;

    private bool? _animatorAfterFrame;

    protected override void LateUpdate()
    {
        if (_animatorAfterFrame is { } value)
        {
            _animatorAfterFrame = null;
            if (AN_Main != null)
            {
                AN_Main.enabled = value;
            }
        }
    }

    protected override void OnDisable() => _animatorAfterFrame = null;
}

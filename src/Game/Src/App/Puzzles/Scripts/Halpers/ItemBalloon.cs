/*
 * Keeps a balloon's resting look and runs its pulse. Init records the resting scale, which
 * MakeLive and KillLive both restore, so it belongs before them and outside a running pulse.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One pooled balloon: body in its main colour, outline, string and highlight, and a tap area.</summary>
public sealed class ItemBalloon : Component
{
    public SpriteRenderer? SR_Body;
    public SpriteRenderer? SR_Body_Stroke;
    public SpriteRenderer? SR_String;
    public SpriteRenderer? SR_Blik;
    public Color mainColor = Color.red;
    public Collider2D? balloonCollider;
    public int randomIndex;
    public bool isActive;

    private Color _strokeColor;
    private Color _stringColor;
    private Color _blikColor;
    /// <summary>
    /// Stays at one until Init runs, so an earlier MakeLive would resize a scaled balloon.
    /// </summary>
    private Vector3 _scale = Vector3.One;

    public void Init()
    {
        _strokeColor = SR_Body_Stroke?.color ?? Color.white;
        _stringColor = SR_String?.color ?? Color.white;
        _blikColor = SR_Blik?.color ?? Color.white;
        _scale = transform.localScale;
    }

    /// <summary>The balloon breathes: a slow endless pulse.</summary>
    public void MakeLive()
    {
        // Ends a previous pulse first, so repeated calls don't stack tweens.
        transform.DOKill();
        transform.localScale = _scale;
        transform.DOScale(_scale * 1.15f, 0.4f).SetLoops(-1, LoopType.Yoyo);
    }

    public void KillLive()
    {
        gameObject.SetActive(false);
        // Killed before the scale is restored, so the tween can't overwrite it.
        transform.DOKill();
        transform.localScale = _scale;
    }

    public void SetBodyColor(Color color)
    {
        // Kept even when there is no body renderer.
        mainColor = color;
        if (SR_Body != null)
        {
            SR_Body.color = color;
        }
    }
}

/*
 * Assembles a balloon as one root with an ItemBalloon, four stacked child pictures and a circle
 * collider. The item comes back switched off, so the caller has to activate it.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Balloons made of the four shared balloon pictures, with a round tap area.</summary>
public static class BalloonBuilder
{
    public static ItemBalloon Balloon(string name, Transform? parent, Color color, float scale = 1, int order = 60)
    {
        var root = SceneKit.Node(name, parent);
        root.transform.localScale = new Vector3(scale, scale, 1);
        var item = root.AddComponent<ItemBalloon>();
        // One pivot for all four pictures keeps the drawings in register, since each sits at the
        // root's origin.
        var pivot = new Vector2(0.5f, 0.35f);
        // Each balloon takes four consecutive orders, by default 60 to 63. Balloons that overlap
        // need orders at least 4 apart, or their layers interleave.
        item.SR_String = Layer("String", root.transform, "balloon_string.svg", pivot, order);
        item.SR_Body = Layer("Body", root.transform, "balloon_body.svg", pivot, order + 1);
        item.SR_Blik = Layer("Highlight", root.transform, "balloon_highlight.svg", pivot, order + 2);
        item.SR_Body_Stroke = Layer("Stroke", root.transform, "balloon_stroke.svg", pivot, order + 3);
        var collider = root.AddComponent<CircleCollider2D>();
        collider.radius = 0.85f;
        collider.offset = new Vector2(0, 0.45f);
        item.balloonCollider = collider;
        item.SetBodyColor(color);
        root.SetActive(false);
        return item;
    }

    private static SpriteRenderer Layer(string name, Transform parent, string file, Vector2 pivot, int order)
    {
        var sr = SceneKit.Picture(name, parent, GameContent.Shared(file), Vector3.Zero, 1, order, pivot, "Effects");
        return sr;
    }

    public static readonly Color[] DefaultColors =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#00A699"), Color.FromHex("#7B61FF"), Color.FromHex("#FF8AD8"),
        Color.FromHex("#3DB7FF"), Color.FromHex("#7ED957"),
    };
}

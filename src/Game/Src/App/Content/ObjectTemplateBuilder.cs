using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Makes an object template from its drawing: one child per layer, named after the layer ("body_1"), with its
/// sprite and polygon collider, the palette and cutting patterns, a shadow, a centre point and the animations.
/// </summary>
public static class ObjectTemplateBuilder
{
    public static ItemObject Build(CategoryData category, CategoryObject data, ObjectArt art, ObjectPatterns? patterns, Transform? parent)
    {
        var root = new GameObject(data.Id);
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        var item = root.AddComponent<ItemObject>();
        item.objectID = data.Id;
        item.elementName = data.ElementName;
        item.arraySounds = data.ArraySounds.ToList();
        item.scale = data.Scale;
        item.position = data.Position;
        item.SG_Main = root.AddComponent<SortingGroup>();
        item.SG_Main.sortingLayerName = "Objects";

        foreach (var c in art.Palette)
        {
            item.elementData.arrayColors.Add(ArtTextures.ToColor(c));
        }

        var shadow = new GameObject("shadow");
        shadow.transform.SetParent(root.transform, false);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.sprite = ArtTextures.ShadowSprite();
        shadowRenderer.sortingOrder = -1;
        var width = art.Bounds.Width * 0.8f;
        shadow.transform.localScale = new Vector3(width / shadowRenderer.sprite.size.X, 1.4f, 1);
        item.SR_Shadow = shadowRenderer;

        // Layers hang under one pose node so the animations can breathe and hop without touching the root's
        // placement (position and scale are the puzzle's and the map's).
        var body = new GameObject(ObjectAnimations.BodyPath);
        body.transform.SetParent(root.transform, false);
        var order = 0;
        foreach (var layerArt in art.Layers)
        {
            item.arrayLayers.Add(BuildLayer(body.transform, category.Id, art, layerArt, order++));
        }

        var center = new GameObject("center");
        center.transform.SetParent(root.transform, false);
        center.transform.localPosition = new Vector3(data.Center, 0);
        item.center = center.transform;

        if (patterns != null)
        {
            foreach (var p in patterns.ArrayPatterns)
            {
                item.elementData.arrayPatterns.Add(ToPattern(p));
            }
        }

        item.AN_Main = ObjectAnimations.Attach(root, art);
        return item;
    }

    private static Layer BuildLayer(Transform root, string owner, ObjectArt art, LayerArt layerArt, int order)
    {
        var child = new GameObject(layerArt.Id);
        child.transform.SetParent(root, false);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.sprite = LayerSprite(owner, art, layerArt);

        renderer.sortingOrder = order;
        var layer = new Layer
        {
            renderer = renderer,
            index = layerArt.Index,
            isHidden = layerArt.IsHidden,
            isClickable = layerArt.IsClickable,
            isAuto = layerArt.IsAuto,
        };

        if (layerArt.HasCollider)
        {
            var collider = child.AddComponent<PolygonCollider2D>();
            collider.pathCount = layerArt.Colliders.Count;
            for (var i = 0; i < layerArt.Colliders.Count; i++)
            {
                collider.SetPath(i, layerArt.Colliders[i].Points.ToArray());
            }

            collider.isTrigger = true;
            layer.collider = collider;
        }

        if (ObjectAnimations.JointPivot(layerArt) is { } pivotWorld)
        {
            // Moving parts turn about their pivot: the layer hangs under a joint placed there.
            var joint = new GameObject(ObjectAnimations.JointName(layerArt));
            joint.transform.SetParent(root, false);
            joint.transform.localPosition = new Vector3(pivotWorld, 0);
            child.transform.SetParent(joint.transform, false);
            child.transform.localPosition = new Vector3(-pivotWorld, 0);
        }

        return layer;
    }

    /// <summary>
    /// A layer's picture, made once per drawing and density: a map opened again reuses its textures instead of
    /// uploading new ones each time. The texture comes from the store when the object was prepared there (its
    /// layer images are then empty), otherwise from the layer's own image. Null for a layer that draws nothing.
    /// </summary>
    private static Sprite? LayerSprite(string owner, ObjectArt art, LayerArt layerArt)
    {
        var key = $"{art.Id}/{layerArt.Id}@{art.PixelsPerUnit}";
        Texture2D? prepared = null;
        if (PreparedLayers.TryGetValue(art, out var textures))
        {
            textures.TryGetValue(layerArt.Id, out prepared);
        }

        if (prepared == null && layerArt.IsEmpty)
        {
            return null;
        }

        return ArtStore.Sprite(key, owner, () =>
        {
            var tex = prepared ?? ArtTextures.ToTexture(layerArt.Image, $"{art.Id}/{layerArt.Id}");
            var b = layerArt.Bounds;

            // The texture covers the layer's bounds; a pivot at the object's origin keeps every layer in register.
            var pivot = new Vector2(b.Width <= 0 ? 0 : -b.X / b.Width, b.Height <= 0 ? 0 : -b.Y / b.Height);
            return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), pivot, tex.width / Math.Max(b.Width, 1e-4f))
            {
                name = layerArt.Id,
            };
        });
    }

    /// <summary>Layer textures of objects prepared in the store, found from their (image-less) art.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ObjectArt, IReadOnlyDictionary<string, Texture2D>> PreparedLayers = new();

    /// <summary>Builds a template from an object prepared in the <see cref="ArtStore"/> (textures already made).</summary>
    public static ItemObject Build(CategoryData category, CategoryObject data, PreparedObject prepared, ObjectPatterns? patterns, Transform? parent)
    {
        PreparedLayers.AddOrUpdate(prepared.Art, prepared.LayerTextures);
        return Build(category, data, prepared.Art, patterns, parent);
    }

    private static Pattern ToPattern(PatternData p)
    {
        var pattern = new Pattern
        {
            createPosition = p.CreatePosition,
            createLocalScale = p.CreateLocalScale,
            difficulty = p.Difficulty,
        };
        foreach (var s in p.ArrayShapes)
        {
            var shape = new Shape();
            shape.arrayPoints.AddRange(s.ArrayPoints);
            pattern.arrayShapes.Add(shape);
        }

        return pattern;
    }
}

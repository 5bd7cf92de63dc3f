/*
 * Creates the nodes, pictures and particle effects that the scene builders put together. Picture,
 * Burst and Effect all start from Node, which places an object relative to its parent. Burst sets
 * up an emitter that stays quiet until played, and Effect gathers such emitters under one inactive
 * group.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Small builders for the objects the scenes are made of.</summary>
public static class SceneKit
{
    /// <summary>
    /// The parent is set without keeping the world position, and the local position is written
    /// afterwards, so it counts from the parent, or from the world origin when the parent is null.
    /// </summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A picture from an SVG file, pivot at its centre unless told.</summary>
    public static SpriteRenderer Picture(string name, Transform? parent, string svgPath, Vector3 localPosition, float scale = 1, int order = 0, Vector2? pivot = null, string sortingLayer = "Default")
    {
        var go = Node(name, parent, localPosition);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        // A null pivot stands for the centre, because a Vector2 of one half cannot be a default
        // parameter value.
        sr.sprite = ArtTextures.SvgSprite(svgPath, pivot ?? new Vector2(0.5f, 0.5f));
        sr.sortingLayerName = sortingLayer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A burst of sprites: stars, confetti, leaves.</summary>
    public static ParticleSystem Burst(string name, Transform? parent, string particleSvg, int count, Color color, float speed = 5, float size = 0.45f, float lifetime = 0.9f, float gravity = 0.6f, int order = 50)
    {
        var go = Node(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = ArtTextures.SvgSprite(particleSvg, new Vector2(0.5f, 0.5f));
        ps.main.loop = false;
        ps.main.playOnAwake = false;
        ps.main.duration = 0.2f;
        // The arguments are upper limits and the lower ones are fractions of them: a lifetime of
        // 0.9 gives 0.54 to 0.9, a speed of 5 gives 2.5 to 5.
        ps.main.startLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        ps.main.startSpeed = new FloatRange(speed * 0.5f, speed);
        ps.main.startSize = new FloatRange(size * 0.6f, size);
        ps.main.startRotation = new FloatRange(0, 360);
        ps.main.angularVelocity = new FloatRange(-180, 180);
        ps.main.startColor = color;
        ps.main.gravityModifier = gravity;
        // Particles already in the air stay where they are when the emitter moves.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With no steady rate, the particles come only from the one burst of count at time 0.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, count));
        ps.shape.radius = 0.3f;
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.sizeStart = 1;
        ps.overLifetime.sizeEnd = 0.2f;
        ps.sortingOrder = order;
        return ps;
    }

    /// <summary>A particle group that plays its bursts as one effect.</summary>
    public static KivoLibs.ItemParticleSystem Effect(string name, Transform? parent, float time, params ParticleSystem[] emitters)
    {
        var go = Node(name, parent);
        foreach (var e in emitters)
        {
            // Keeps the emitter's local position, so one made without a parent at the origin lands
            // on the group's centre.
            e.transform.SetParent(go.transform, false);
        }

        var effect = go.AddComponent<KivoLibs.ItemParticleSystem>();
        effect.arrayParticles = emitters;
        effect.time = time;
        // The caller gets the group switched off and has to see that it is activated before it can
        // show.
        go.SetActive(false);
        return effect;
    }
}

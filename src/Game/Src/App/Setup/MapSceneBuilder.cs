/*
 * Builds a category's map scene from its data, either spread over many steps (Register, through
 * BuildSteps) or in one go (Build). Prepare can run beforehand to have the pictures drawn on
 * worker threads; ArtRequests lists what it asks for. BuildSteps makes the object templates first,
 * then the island, whose stands copy those templates, then the scrolling world and the bush. The
 * whole tree stays inactive under one root until the last step, so components wake with their
 * fields set. A broken object is logged and left out together with its stand, and the rest of the
 * map still builds.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// A category's map scene file ("Map_" + id): the island with its stands and objects, the object templates,
/// the parallax world and the bush, all from the category's data and pictures.
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>
    /// MainSceneBuilder cuts this prefix off the name of an unloaded scene to get the category id
    /// back for ArtStore.CategoryClosed, so scene names must stay prefix plus id.
    /// </summary>
    public const string Prefix = "Map_";

    /// <summary>A transition of 100 world units in 4 s: lively for a small child (the default asset takes 20 s).</summary>
    public static ParalexSettings Settings() => new() { speed = 25, worldLength = 100, loopForeverWeight = 0.9f };

    /// <summary>How far from the middle each scenery group's first piece stands (0 nearest, 1 farthest).</summary>
    private static readonly float[] SceneSpread = { 0.55f, 0.1f, 0.85f, 0.35f };

    /// <summary>The map builds a part per step (an object, the island, the world), never in one long frame.</summary>
    public static void Register(World world, string categoryId) =>
        world.Scenes.RegisterStepwise(Prefix + categoryId, _ => BuildSteps(categoryId, _ => { }));

    /// <summary>
    /// Holds the latest drawing task for each category. It has no lock, which is why Prepare
    /// belongs to the main thread.
    /// </summary>
    private static readonly Dictionary<string, Task> Preparing = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts drawing a category's pictures on worker threads, so the map can be built from ready art without a
    /// long frame; a second call while the first runs returns the same task. Main thread only.
    /// </summary>
    public static Task Prepare(string categoryId)
    {
        // Comes before the early return, so a call that only joins a running task still marks the
        // category as opened.
        ArtStore.CategoryOpened(categoryId);
        // Only an unfinished task is shared. One that has completed, even by failing, is replaced,
        // so a later visit to the category requests its pictures again.
        if (Preparing.TryGetValue(categoryId, out var running) && !running.IsCompleted)
        {
            return running;
        }

        var category = GameContent.Category(categoryId);
        // An unknown category gets a finished task, so callers can await the result without a null
        // check; BuildSteps is the one that logs the missing data.
        var task = category == null ? Task.CompletedTask : ArtStore.Prefetch(ArtRequests(category));
        Preparing[categoryId] = task;
        return task;
    }

    /// <summary>Every picture the map of a category draws, objects first (they take longest).</summary>
    public static IReadOnlyList<ArtRequest> ArtRequests(CategoryData category)
    {
        // Keep this list in step with the builders below: a picture they use but this list lacks
        // is not drawn ahead by Prepare.
        var requests = new List<ArtRequest>();
        foreach (var obj in category.Objects)
        {
            requests.Add(ArtRequest.Object(category.PathOf(obj.Svg)));
        }

        requests.Add(ArtRequest.Picture(category.PathOf(category.Map.Island)));
        requests.Add(ArtRequest.Picture(category.PathOf(category.Map.Stand)));
        requests.AddRange(category.Map.Decorations.Select(d => ArtRequest.Picture(category.PathOf(d.Svg))));
        requests.Add(ArtRequest.Picture(category.PathOf(category.World.Tile)));
        requests.AddRange(category.World.Scenery.Select(s => ArtRequest.Picture(category.PathOf(s.Svg))));
        requests.Add(ArtRequest.Picture(category.PathOf(category.World.Strip)));
        var bush = category.PathOf(category.World.Bush);
        // The two halves of the bush come from one drawing, so the same path is requested twice
        // with different parts.
        requests.Add(ArtRequest.Part(bush, BushBuilder.LeftPart));
        requests.Add(ArtRequest.Part(bush, BushBuilder.RightPart));
        foreach (var shared in new[] { "particle_confetti.svg", "particle_star.svg", "particle_leaf.svg", "hand_point.svg", "balloon_string.svg", "balloon_body.svg", "balloon_highlight.svg", "balloon_stroke.svg" })
        {
            requests.Add(ArtRequest.Picture(GameContent.Shared(shared)));
        }

        return requests;
    }

    /// <summary>
    /// Runs the steps to the end within the call, for callers that need the map at once. The result
    /// is null when the category has no readable data, because BuildSteps then passes null to its
    /// callback.
    /// </summary>
    public static MapController? Build(string categoryId)
    {
        MapController? built = null;
        using var steps = BuildSteps(categoryId, c => built = c);
        while (steps.MoveNext())
        {
        }

        return built;
    }

    /// <summary>Builds the map in parts, yielding after each; <paramref name="done"/> receives the controller.</summary>
    public static IEnumerator<object?> BuildSteps(string categoryId, Action<MapController?> done)
    {
        // As an iterator, this method does nothing until the first MoveNext, so the error below is
        // logged then and not when the method is called.
        var category = GameContent.Category(categoryId);
        if (category == null)
        {
            Log.Error($"Map '{categoryId}' has no readable category data.");
            done(null);
            yield break;
        }

        var root = new GameObject(Prefix + categoryId);
        // Stays inactive across the yields, so a half-built map is neither shown nor updated in
        // the frames between steps.
        root.SetActive(false);
        var controller = root.AddComponent<MapController>();

        var templates = SceneKit.Node("Templates", root.transform);
        // This node is never switched on, so the templates stay hidden even after the root is
        // activated; the island shows copies of them.
        templates.SetActive(false);
        var byId = new Dictionary<string, ItemObject>(StringComparer.Ordinal);
        foreach (var obj in category.Objects)
        {
            var template = Template(category, obj, templates.transform);
            if (template != null)
            {
                controller.arrayObjectPrefabs.Add(template);
                // Stands find their template by this id. With a repeated id the later object wins
                // here, while arrayObjectPrefabs keeps both.
                byId[obj.Id] = template;
            }

            // Yields for a failed object too, so a category with 12 objects takes 12 yields here
            // and 3 more for the island, the world and the bush.
            yield return null;
        }

        // Has to follow the loop above, since a stand whose object is not yet in byId would be
        // skipped.
        controller.SC_PuzzleMap = Island(category, root.transform, byId);
        yield return null;
        var world = SceneKit.Node("World", root.transform);
        // The manager and the bush share this one instance, while Scenery calls Settings() for its
        // own. Change speeds and lengths inside Settings(), or the scenery spacing will no longer
        // match the scroll.
        var settings = Settings();
        controller.SC_ParalexManager = world.AddComponent<ParalexManager>();
        controller.SC_ParalexManager.paralexSettings = settings;
        controller.SC_ParalexManager.arrayParalexes.Add(Background(category, world.transform));
        controller.SC_ParalexManager.arrayParalexes.Add(Scenery(category, world.transform));
        controller.SC_ParalexManager.arrayParalexes.Add(Strip(category, world.transform));
        controller.SC_ItemParalex = world.AddComponent<ItemParalex>();
        controller.SC_ParalexManager.arrayParalexes.Add(controller.SC_ItemParalex);
        controller.SC_BalloonParalex = Balloons(category, world.transform);
        controller.SC_ParalexManager.arrayParalexes.Add(controller.SC_BalloonParalex);
        yield return null;
        controller.SC_SliceExtraItem = BushBuilder.Build(category, root.transform, settings);
        yield return null;

        // The tree wakes before the callback runs, so the receiver gets an active controller.
        root.SetActive(true);
        done(controller);
    }

    private static ItemObject? Template(CategoryData category, CategoryObject obj, Transform parent)
    {
        // Any failure while loading or building one object ends here as a logged error and a null,
        // which keeps it from stopping the whole map.
        try
        {
            var art = ArtStore.Object(category.PathOf(obj.Svg), ArtTextures.PixelsPerUnit);
            // Stays null when the pattern file is absent; the template is still built, after a
            // warning.
            ObjectPatterns? patterns = null;
            var patternsPath = category.PathOf(obj.PatternsFile);
            if (File.Exists(patternsPath))
            {
                patterns = PatternFile.Load(patternsPath);
            }
            else
            {
                Log.Warning($"Object '{obj.Id}' has no cutting patterns ({patternsPath}).");
            }

            return ObjectTemplateBuilder.Build(category, obj, art, patterns, parent);
        }
        catch (Exception e)
        {
            Log.Error($"Object '{obj.Id}' of '{category.Id}' could not be built: {e.Message}");
            return null;
        }
    }

    private static PuzzleMap Island(CategoryData category, Transform parent, Dictionary<string, ItemObject> templates)
    {
        var go = SceneKit.Node("PuzzleMap", parent);
        var map = go.AddComponent<PuzzleMap>();
        go.AddComponent<MapFitToScreen>();
        map.backGroundColor = ArtTextures.ToColor(category.BackgroundColor);
        map.globalMapSound = category.GlobalMapSound;
        map.mapNameSound = category.MapNameSound;
        map.standClickSound = category.StandClickSound;
        // ToList makes the map's own list, so changes to it do not reach the category data.
        map.arrayParalexSounds = category.ArrayParalexSounds.ToList();

        var island = SceneKit.Node("Island", go.transform);
        map.TR_Island = island.transform;
        SceneKit.Picture("Island", island.transform, category.PathOf(category.Map.Island), Vector3.Zero, 1, 0, null, "Background");
        foreach (var d in category.Map.Decorations)
        {
            // Within the "Background" layer the island has order 0, back decorations 1 and stand
            // pictures 2, so a back decoration lies between the island and the stands. The others
            // go to the "Front" layer, ahead of the objects.
            var sr = SceneKit.Picture(Path.GetFileNameWithoutExtension(d.Svg), island.transform, category.PathOf(d.Svg), new Vector3(d.Position, 0), d.Scale, d.Back ? 1 : 30, null, d.Back ? "Background" : "Front");
            AddDecorationAnim(sr.gameObject, d.Anim);
            if (d.Back)
            {
                map.arrayBackDecorations.Add(sr);
            }
        }

        // Objects stand under a node at the world origin, so the chosen one can be centred by a local move.
        var objects = SceneKit.Node("Objects", go.transform);
        // Gives each copied object its own place in the "Objects" layer, later stands in front of
        // earlier ones. Skipped stands use up no number.
        var index = 0;
        foreach (var s in category.Map.Stands)
        {
            // Covers objects whose template failed to build as well as unknown ids: the stand is
            // left out whole, with no empty plinth to tap.
            if (!templates.TryGetValue(s.Object, out var template))
            {
                continue;
            }

            var stand = SceneKit.Node("Stand " + s.Object, island.transform, new Vector3(s.Position, 0));
            var standPicture = SceneKit.Picture("Picture", stand.transform, category.PathOf(category.Map.Stand), Vector3.Zero, 1, 2, null, "Background");
            var collider = stand.AddComponent<BoxCollider2D>();
            var size = standPicture.sprite!.size;
            // The touch area is at least 3.2 wide, so a 2.4 wide stand still gets 3.2 and a 3.6
            // wide one keeps 3.6. Centred 1.6 up and 4.2 tall, it reaches from 0.5 below the
            // stand's position to 3.7 above, taking in the object as well as the plinth.
            collider.size = new Vector2(Math.Max(size.X, 3.2f), 4.2f);
            collider.offset = new Vector2(0, 1.6f);
            var button = stand.AddComponent<ButtonPhysics>();
            button._buttonCollider2D = collider;
            button.freeOfUI = true;

            var copy = GameObject.Instantiate(template, objects.transform);
            copy.gameObject.name = template.gameObject.name;
            // The copy has a different parent from the stand but the same local position. They
            // line up because the island and objects nodes are both created without an offset;
            // moving one node alone would part them.
            copy.transform.localPosition = new Vector3(s.Position, 0);
            copy.transform.localScale = new Vector3(s.Scale, s.Scale, 1);
            copy.gameObject.SetActive(true);
            if (copy.SG_Main != null)
            {
                copy.SG_Main.sortingLayerName = "Objects";
                copy.SG_Main.sortingOrder = index++;
            }

            var itemStand = stand.AddComponent<ItemStand>();
            itemStand.itemObject = copy;
            itemStand.Button_Main = button;
            map.arrayStands.Add(itemStand);
        }

        var confetti = SceneKit.Burst("Confetti", null, GameContent.Shared("particle_confetti.svg"), 40, new Color(1f, 0.6f, 0.8f), 7, 0.45f, 1.4f, 1f, 80);
        var stars = SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 16, new Color(1f, 0.85f, 0.25f), 6, 0.5f, 1.1f, 0.6f, 81);
        map.PS_ConfettiParticle = SceneKit.Effect("PS_ConfettiParticle", go.transform, 2f, confetti, stars);
        return map;
    }

    private static void AddDecorationAnim(GameObject go, string? anim)
    {
        // A null or unknown name matches no case, and the decoration stays still.
        switch (anim)
        {
            case "swing":
                var swing = go.AddComponent<ItemSwing>();
                swing.power = 0.15f;
                // The random part varies the speed from one decoration to the next, so they do not
                // swing in step; a Rand.value of 0.5 gives 1.1.
                swing.speed = 0.8f + (Rand.value * 0.6f);
                swing.horizontal = true;
                break;
            case "beat":
                go.AddComponent<ItemBeat>();
                break;
            case "stretch":
                var stretch = go.AddComponent<DecorationsStreacher>();
                stretch.arrayDecorationStreachers.Add(go.transform);
                break;
        }
    }

    private static BackGroundParalex Background(CategoryData category, Transform parent)
    {
        var go = SceneKit.Node("Background", parent);
        var layer = go.AddComponent<BackGroundParalex>();
        var tiles = SceneKit.Node("Tiles", go.transform);
        layer.elements = tiles.transform;
        layer.weight = 0.35f;
        for (var i = 0; i < 3; i++)
        {
            var tile = SceneKit.Picture("Tile " + i, tiles.transform, category.PathOf(category.World.Tile), Vector3.Zero, 1, -10, null, "Background");

            // The outermost pixel columns are half covered by the drawing's anti-aliasing; leaving them out keeps
            // the join between two tiles free of a hairline.
            var full = tile.sprite!;
            // A new sprite over the same texture, so the picture's own sprite is left as it was. A
            // texture 2000 pixels wide keeps 1998, which at 100 pixels per unit is 19.98 units.
            tile.sprite = new Sprite(full.texture, new Rect(1, 0, full.texture.width - 2, full.texture.height), new Vector2(0.5f, 0.5f), full.pixelsPerUnit) { name = full.name };
            // Uses the trimmed width, so it must follow the replacement above. The three tiles
            // then sit edge to edge at -1, 0 and 1 widths.
            tile.transform.position = new Vector3((i - 1) * tile.sprite!.size.X, 0, 0);
        }

        return layer;
    }

    private static ElementParalex Scenery(CategoryData category, Transform parent)
    {
        var go = SceneKit.Node("Scenery", parent);
        var layer = go.AddComponent<ElementParalex>();
        var order = 0;
        var side = 1;
        foreach (var s in category.World.Scenery)
        {
            var group = SceneKit.Node(Path.GetFileNameWithoutExtension(s.Svg), go.transform);
            // The first piece is made before the spacing is known, because its width feeds the
            // calculation; the loop then reuses it as piece 0. The pivot is at the bottom middle,
            // so s.Y is where the piece's base stands. Orders rise from -5, which keeps the first
            // five groups behind the island at 0.
            var first = SceneKit.Picture("Piece 0", group.transform, category.PathOf(s.Svg), Vector3.Zero, 1, -5 + order, new Vector2(0.5f, 0), "Background");
            var halfWidth = (first.sprite?.size.X ?? 0) / 2;
            // The first argument is the distance this group scrolls: a weight of 0.5 gives 50 of
            // the 100 units. The count that comes back, not s.Count, decides how many pieces are
            // made.
            var (spacing, count, range) = SceneryLayout.For(Settings().worldLength * s.Weight, s.Count, halfWidth);
            for (var i = 0; i < count; i++)
            {
                // Groups alternate sides and take the spreads in turn, the fifth group starting
                // again at 0.55, so neighbouring groups do not bunch up in one place.
                var x = SceneryLayout.RestingX(i, spacing, range, halfWidth, side, SceneSpread[order % SceneSpread.Length]);
                var piece = i == 0 ? first : SceneKit.Picture("Piece " + i, group.transform, category.PathOf(s.Svg), Vector3.Zero, 1, -5 + order, new Vector2(0.5f, 0), "Background");
                piece.transform.localPosition = new Vector3(x, s.Y, 0);
            }

            var spread = SceneSpread[order % SceneSpread.Length];
            // restX must be worked out from the same values as piece 0 above, so that the layer
            // and the placed pieces agree on where the group rests.
            layer.arrayDataParalexItems.Add(new DataParalaxItem(group.transform, s.Weight, new Vector2(range, -range))
            {
                spacing = spacing,
                restX = SceneryLayout.RestingX(0, spacing, range, halfWidth, side, spread),
            });
            order++;
            side = -side;
        }

        return layer;
    }

    private static ShaderParalex Strip(CategoryData category, Transform parent)
    {
        var go = SceneKit.Node("Strip", parent);
        var layer = go.AddComponent<ShaderParalex>();
        var material = new Material(Shader.Find("paralex_strip")) { name = "strip" };
        layer.tileParalex = material;
        // The strip's top edge sits just under the objects' feet (y -5.6), so they stand on the ground.
        var strip = SceneKit.Picture("Strip", go.transform, category.PathOf(category.World.Strip), Vector3.Zero, 1, 5, new Vector2(0.5f, 1), "Background");
        strip.transform.localPosition = new Vector3(0, -5.75f, 0);
        var tileWidth = strip.sprite!.size.X;
        const float width = 44;
        // A whole number of repeats keeps the pattern unbroken at both ends. A tile 10 wide gives
        // 4.4, rounded to 4: the sprite is stretched to 40 units and the shader repeats the
        // picture 4 times, so each repeat keeps its width of 10. The tile must be narrower than 88
        // units, or the count rounds to 0.
        var repeats = MathF.Round(width / tileWidth);
        strip.transform.localScale = new Vector3(repeats, 1, 1);
        material.SetFloat("_Repeat", repeats);
        var element = strip.gameObject.AddComponent<ShaderParalexElement>();
        element.weight = 1;
        layer.arrayShaderParalexElements.Add(element);
        return layer;
    }

    private static BalloonParalex Balloons(CategoryData category, Transform parent)
    {
        var go = SceneKit.Node("Balloons", parent);
        var layer = go.AddComponent<BalloonParalex>();
        var colors = category.World.BalloonColors.Select(ArtTextures.ToColor).ToArray();
        // Each balloon takes colors[i], so a list that is too short is replaced whole by the
        // default colours, not topped up.
        if (colors.Length < BalloonParalex.BALLOONCOUNT)
        {
            colors = BalloonBuilder.DefaultColors;
        }

        layer.arrayColors = colors;

        // Tuned to the 4 s transition: following 30 % of the scroll the balloons start across the right of the
        // screen (x 2 to 30) and each stays in view 1.8 to 2.9 s; they reach their height (the lower middle,
        // -2.1 to -0.1) in 1.5 s. Following the whole scroll they crossed the screen in about a second.
        layer.weight = 0.3f;
        layer.startPosition = new Vector2(40, 0);
        layer.endPosition = new Vector2(-40, 0);
        layer.startPoint = new Vector2(-0.5f, -5.59f);
        layer.padding = new Vector2(2.5f, 3.5f);
        layer.balloonUpSpeed = 1.5f;
        for (var i = 0; i < BalloonParalex.BALLOONCOUNT; i++)
        {
            layer.arrayBalloons[i] = BalloonBuilder.Balloon("Balloon " + i, go.transform, colors[i], 1.1f);
        }

        layer.PS_BalloonParticle = SceneKit.Burst("Burst", go.transform, GameContent.Shared("particle_confetti.svg"), 20, Color.white, 6, 0.45f, 1f, 1f, 70);
        return layer;
    }
}

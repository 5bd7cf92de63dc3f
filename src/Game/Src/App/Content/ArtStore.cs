using System.Collections.Concurrent;
using System.Xml.Linq;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Every rasterised picture of the game, owned by the category whose folder it comes from (shared art by no
/// category). Rasterising may run on (two) worker threads (<see cref="Prefetch"/>); a picture asked for while a worker
/// still draws it waits for that worker instead of drawing it twice. Textures are made on the worker too and
/// uploaded on the main thread in slices (<see cref="UploadSome"/>); they give up their pixel copy once uploaded.
/// A category's art is released when its map is no longer used, apart from the last
/// <see cref="KeptCategories"/> maps closed, so the cache stays bounded.
/// </summary>
public static class ArtStore
{
    /// <summary>The owner of art that does not belong to a category (splash, lobby, particles, interface).</summary>
    public const string SharedOwner = "";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Slot> Slots = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (string Owner, Sprite Sprite)> Sprites = new(StringComparer.Ordinal);
    private static readonly Queue<Texture2D> Uploads = new();
    private static readonly List<string> ClosedCategories = new();
    private static readonly HashSet<string> OpenCategories = new(StringComparer.Ordinal);

    /// <summary>Closed maps whose art stays at hand for a quick return (the most recent first to go last).</summary>
    public static int KeptCategories { get; set; } = 1;

    /// <summary>Textures made but not yet on the device.</summary>
    public static int PendingUploads
    {
        get
        {
            lock (Gate)
            {
                return Uploads.Count;
            }
        }
    }

    /// <summary>Entries held (pictures, parts, objects): what a test of the bound looks at.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Slots.Count;
            }
        }
    }

    /// <summary>Entries and sprites an owner holds.</summary>
    internal static int CountOf(string owner)
    {
        lock (Gate)
        {
            return Slots.Values.Count(s => s.Owner == owner) + Sprites.Values.Count(s => s.Owner == owner);
        }
    }

    /// <summary>The category a picture belongs to, from its folder ("…/categories/Farm/…"), or the shared owner.</summary>
    public static string OwnerOf(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        for (var i = parts.Length - 3; i >= 0; i--)
        {
            if (parts[i] == "categories")
            {
                return parts[i + 1];
            }
        }

        return SharedOwner;
    }

    /// <summary>
    /// The whole SVG as a texture at a density; a picture that cannot be read becomes a transparent one (logged).
    /// Inside <see cref="Deferred"/> on a window's main thread the texture comes at once, of its final size and
    /// transparent, and its pixels follow from a worker a few frames later (<see cref="Pump"/>).
    /// </summary>
    public static Texture2D Picture(string path, float pixelsPerUnit)
    {
        var defer = _deferring > 0 && World.HasCurrent && !World.Current.waitForBackgroundWork;
        return Get($"picture|{path}@{pixelsPerUnit}", OwnerOf(path), () => defer ? DeferPicture(path, pixelsPerUnit) : DrawPicture(path, pixelsPerUnit));
    }

    private static readonly HashSet<string> KeptOnDisk = new(StringComparer.Ordinal);

    /// <summary>Marks pictures the first frame waits for: they are read from <see cref="ArtDiskCache"/> when it holds them.</summary>
    public static void KeepOnDisk(IEnumerable<string> paths)
    {
        lock (Gate)
        {
            KeptOnDisk.UnionWith(paths);
        }
    }

    private static int _deferring;
    private static readonly ConcurrentQueue<(Texture2D Texture, Texture2D Drawn)> Arrivals = new();
    private static readonly SemaphoreSlim Workers = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 2));

    /// <summary>
    /// Pictures asked for until the scope ends are drawn on workers (for scenes built behind the splash, whose
    /// pictures are not on screen yet). Main thread only.
    /// </summary>
    public static IDisposable Deferred()
    {
        _deferring++;
        return new Scope();
    }

    /// <summary>
    /// Main thread, every frame: gives arrived drawings to their textures and uploads waiting textures for at most
    /// <paramref name="budgetSeconds"/>.
    /// </summary>
    public static void Pump(double budgetSeconds)
    {
        while (Arrivals.TryDequeue(out var arrival))
        {
            arrival.Texture.SetPixels(arrival.Drawn.pixels, arrival.Drawn.width, arrival.Drawn.height);
            Queue(arrival.Texture);
        }

        if (PendingUploads > 0)
        {
            UploadSome(budgetSeconds);
        }
    }

    private static int _inFlight;

    private static Texture2D DeferPicture(string path, float pixelsPerUnit)
    {
        (int Width, int Height) size;
        try
        {
            size = SvgImage.PixelSize(path, pixelsPerUnit);
        }
        catch (Exception)
        {
            return DrawPicture(path, pixelsPerUnit); // logs what is wrong with the file and gives the fallback
        }

        var texture = new Texture2D(size.Width, size.Height) { name = Path.GetFileNameWithoutExtension(path) };
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() =>
        {
            Workers.Wait();
            try
            {
                if (RenderPicture(path, pixelsPerUnit) is { } drawn)
                {
                    Arrivals.Enqueue((texture, drawn));
                }
            }
            catch (Exception e)
            {
                Log.Error($"Picture '{path}' could not be drawn: {e.Message}");
            }
            finally
            {
                Workers.Release();
                if (Interlocked.Decrement(ref _inFlight) == 0)
                {
                    NativeHeap.Trim();
                }
            }
        });
        return texture;
    }

    private sealed class Scope : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                _deferring--;
            }
        }
    }

    /// <summary>One top-level group of an SVG drawn alone in the picture's frame; null when the group does not exist.</summary>
    public static Texture2D? Part(string path, string id, float pixelsPerUnit) =>
        Get<PartResult>($"part|{path}#{id}@{pixelsPerUnit}", OwnerOf(path), () => new PartResult(DrawPart(path, id, pixelsPerUnit))).Texture;

    /// <summary>An object's layers and colliders with a texture for every layer that draws something.</summary>
    public static PreparedObject Object(string svgPath, float pixelsPerUnit) =>
        Get($"object|{svgPath}@{pixelsPerUnit}", OwnerOf(svgPath), () => PreparedObject.From(ObjectRasterizer.Rasterize(svgPath, pixelsPerUnit)));

    /// <summary>A sprite made once per key on the main thread, released with its owner's art.</summary>
    public static Sprite Sprite(string key, string owner, Func<Sprite> make)
    {
        if (Sprites.TryGetValue(key, out var held))
        {
            return held.Sprite;
        }

        var sprite = make();
        Sprites[key] = (owner, sprite);
        return sprite;
    }

    /// <summary>
    /// Rasterises the given pictures on worker threads; the task ends when all are ready (failures are logged and
    /// replaced, never thrown). Poll it from the main thread; the textures then wait in <see cref="UploadSome"/>.
    /// </summary>
    public static Task Prefetch(IReadOnlyList<ArtRequest> requests)
    {
        if (requests.Count == 0)
        {
            return Task.CompletedTask;
        }

        // Two workers leave the main thread room, and hold at most two pictures' drawing buffers at a time.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 2) };
        return Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(requests, options, request =>
                {
                    try
                    {
                        request.Make();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Picture '{request.Path}' could not be prepared: {e.Message}");
                    }
                });
            }
            catch (Exception e)
            {
                Log.Error($"Preparing pictures failed: {e.Message}");
            }

            NativeHeap.Trim();
        });
    }

    /// <summary>
    /// Uploads waiting textures until <paramref name="budgetSeconds"/> of the engine's clock have passed (at least
    /// one). Main thread only. Returns true while more wait.
    /// </summary>
    public static bool UploadSome(double budgetSeconds)
    {
        if (!World.HasCurrent)
        {
            return false;
        }

        var world = World.Current;
        var start = world.clock.Seconds;
        while (true)
        {
            Texture2D next;
            lock (Gate)
            {
                if (Uploads.Count == 0)
                {
                    return false;
                }

                next = Uploads.Dequeue();
            }

            if (next.native == null && next.isReadable)
            {
                world.graphics.Upload(next);
            }

            if (world.clock.Seconds - start >= budgetSeconds)
            {
                lock (Gate)
                {
                    return Uploads.Count > 0;
                }
            }
        }
    }

    /// <summary>A category's map is being built or shown: its art must stay.</summary>
    public static void CategoryOpened(string categoryId)
    {
        OpenCategories.Add(categoryId);
        ClosedCategories.Remove(categoryId);
    }

    /// <summary>
    /// A category's map was unloaded: its art is kept for a quick return while it is among the last
    /// <see cref="KeptCategories"/> closed, and released otherwise. Main thread only.
    /// </summary>
    public static void CategoryClosed(string categoryId)
    {
        OpenCategories.Remove(categoryId);
        ClosedCategories.Remove(categoryId);
        ClosedCategories.Add(categoryId);
        while (ClosedCategories.Count > Math.Max(0, KeptCategories))
        {
            var oldest = ClosedCategories[0];
            ClosedCategories.RemoveAt(0);
            Release(oldest);
        }
    }

    /// <summary>Frees an owner's textures on the device and forgets its pictures and sprites. Main thread only.</summary>
    public static void Release(string owner)
    {
        var textures = new List<Texture2D>();
        lock (Gate)
        {
            foreach (var (key, slot) in Slots.ToArray())
            {
                if (slot.Owner != owner)
                {
                    continue;
                }

                Slots.Remove(key);
                if (slot.IsValueCreated)
                {
                    slot.CollectTextures(textures);
                }
            }
        }

        foreach (var (key, held) in Sprites.ToArray())
        {
            if (held.Owner == owner)
            {
                Sprites.Remove(key);
                if (held.Sprite.texture is Texture2D t)
                {
                    textures.Add(t);
                }
            }
        }

        foreach (var texture in textures.Distinct())
        {
            if (texture.native != null && World.HasCurrent)
            {
                World.Current.graphics.Release(texture);
            }

            texture.native = null;
        }

        NativeHeap.Trim();
    }

    /// <summary>Forgets everything (tests start from a clean store). Device copies are not freed here.</summary>
    internal static void Clear()
    {
        lock (Gate)
        {
            Slots.Clear();
            Uploads.Clear();
        }

        Sprites.Clear();
        ClosedCategories.Clear();
        OpenCategories.Clear();
    }

    /// <summary>Hands a texture made on any thread to the main thread's upload queue, marked to give up its pixel copy.</summary>
    internal static Texture2D Queue(Texture2D texture)
    {
        texture.releasePixelsAfterUpload = true;
        lock (Gate)
        {
            Uploads.Enqueue(texture);
        }

        return texture;
    }

    private static T Get<T>(string key, string owner, Func<T> make)
        where T : class
    {
        Slot slot;
        lock (Gate)
        {
            if (!Slots.TryGetValue(key, out slot!))
            {
                slot = new Slot(owner, () => make());
                Slots[key] = slot;
            }
        }

        return (T)slot.Value;
    }

    private static Texture2D DrawPicture(string path, float pixelsPerUnit) =>
        RenderPicture(path, pixelsPerUnit) is { } drawn ? Queue(drawn) : new Texture2D(1, 1) { name = "missing" };

    /// <summary>The picture drawn into a new texture (not yet queued for the device); null, logged, when it cannot be.</summary>
    private static Texture2D? RenderPicture(string path, float pixelsPerUnit)
    {
        try
        {
            if (KeptOnDisk.Contains(path))
            {
                return ArtDiskCache.Load(path, pixelsPerUnit) is { } cached
                    ? new Texture2D(cached.Width, cached.Height, cached.Pixels) { name = Path.GetFileNameWithoutExtension(path) }
                    : ArtDiskCache.Draw(path, pixelsPerUnit);
            }

            var art = SvgImage.Render(path, pixelsPerUnit);
            return ArtTextures.ToTextureConsuming(art.Image, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Log.Error($"Picture '{path}' could not be drawn: {e.Message}");
            return null;
        }
    }

    private static Texture2D? DrawPart(string path, string id, float pixelsPerUnit)
    {
        try
        {
            var doc = XDocument.Load(path);
            var root = doc.Root!;
            var kept = false;
            foreach (var child in root.Elements().ToList())
            {
                var childId = (string?)child.Attribute("id");
                if (child.Name.LocalName == "defs" || childId == id)
                {
                    kept |= childId == id;
                    continue;
                }

                child.Remove();
            }

            if (!kept)
            {
                return null;
            }

            var art = SvgImage.RenderText(doc.ToString(), path, pixelsPerUnit);
            return Queue(ArtTextures.ToTextureConsuming(art.Image, Path.GetFileNameWithoutExtension(path) + "#" + id));
        }
        catch (Exception e)
        {
            Log.Error($"Part '{id}' of '{path}' could not be drawn: {e.Message}");
            return null;
        }
    }

    private sealed record PartResult(Texture2D? Texture);

    private sealed class Slot
    {
        private readonly Lazy<object> _value;

        public Slot(string owner, Func<object> make)
        {
            Owner = owner;
            _value = new Lazy<object>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public string Owner { get; }

        public bool IsValueCreated => _value.IsValueCreated;

        public object Value => _value.Value;

        public void CollectTextures(List<Texture2D> into)
        {
            switch (_value.Value)
            {
                case Texture2D t:
                    into.Add(t);
                    break;
                case PartResult { Texture: { } t }:
                    into.Add(t);
                    break;
                case PreparedObject o:
                    into.AddRange(o.LayerTextures.Values);
                    break;
            }
        }
    }
}

/// <summary>One picture to have ready: <see cref="Make"/> draws it into the store (on any thread).</summary>
public sealed record ArtRequest(string Path, Action Make)
{
    public static ArtRequest Picture(string path) => new(path, () => ArtStore.Picture(path, ArtTextures.PixelsPerUnit));

    public static ArtRequest Part(string path, string id) => new(path, () => ArtStore.Part(path, id, ArtTextures.PixelsPerUnit));

    public static ArtRequest Object(string path) => new(path, () => ArtStore.Object(path, ArtTextures.PixelsPerUnit));
}

/// <summary>
/// An object's art with its layer textures made; the layers' own images are dropped from <see cref="Art"/> (the
/// textures hold the pixels), so the store keeps one copy of each picture rather than two.
/// </summary>
public sealed class PreparedObject
{
    private PreparedObject(ObjectArt art, Dictionary<string, Texture2D> layerTextures)
    {
        Art = art;
        LayerTextures = layerTextures;
    }

    public ObjectArt Art { get; }

    /// <summary>Texture of each layer that draws something, by layer id.</summary>
    public IReadOnlyDictionary<string, Texture2D> LayerTextures { get; }

    internal static PreparedObject From(ObjectArt full)
    {
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var layers = new List<LayerArt>(full.Layers.Count);
        foreach (var layer in full.Layers)
        {
            if (!layer.IsEmpty)
            {
                // The layer's image is dropped from the kept art just below, so its buffer can become the texture's.
                textures[layer.Id] = ArtStore.Queue(ArtTextures.ToTextureConsuming(layer.Image, $"{full.Id}/{layer.Id}"));
            }

            layers.Add(layer with { Image = Empty });
        }

        return new PreparedObject(full with { Layers = layers }, textures);
    }

    private static readonly RgbaImage Empty = new(0, 0, Array.Empty<byte>());
}

/*
 * Fills a world with demo objects grouped so that each drawing feature can be judged by eye. Build
 * prepares the current world, the sorting layers and the main camera, then calls one builder per
 * group. The builders share a few things: a shader driver, the offscreen layer and the particle
 * system handed to the button. Work that needs a running world is left to components, such as
 * RenderOnce, which draws the offscreen camera and reads the result back when it starts. DemoSound
 * supplies the button's clip, and the scene is built without a sound source if none loads.
 */
using System.Diagnostics;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop.Demo;

/// <summary>
/// A scene that exercises the engine's drawing: sorted sprites, flips, a tiled scrolling strip, a mesh through a
/// shader, an offscreen picture outlined by a command list and read back, particles, motion, a button and a sound.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// A bit index, not a mask: the main camera's mask clears bit 8 and the offscreen camera's sets
    /// only bit 8, so the offscreen arrow is drawn by one and not the other.
    /// </summary>
    private const int OffscreenLayer = 8;

    /// <summary>Creates the demo's objects in <paramref name="world"/> (the main camera is "Main Camera", the button "Button").</summary>
    public static void Build(World world)
    {
        // The GameObject constructor takes no world, so the world must be current before the first
        // object is made.
        world.MakeCurrent();
        // The strip and both particle systems in BuildParticles choose layers by these names, so
        // the names are defined before the builders run.
        SortingLayers.Define("Background", "Default", "Front");

        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.backgroundColor = new Color(0.56f, 0.83f, 0.96f);
        camera.cullingMask = ~(1 << OffscreenLayer);

        // Has to run before BuildMesh, which looks up the ShaderDriver made here and relies on
        // finding it.
        BuildStrip(world);
        BuildSortedDiscs();
        BuildStars();
        BuildMesh(world);
        BuildOffscreen(world);
        // Despite the variable's name this is the star burst, which the button fires on a click;
        // the confetti runs by itself.
        var confetti = BuildParticles();
        BuildButton(world, camera, confetti);
    }

    /// <summary>
    /// The tile is 128 by 64 pixels at 40 pixels per unit, so 3.2 by 1.6 units: the 28 by 1.6 strip
    /// holds 8.75 tiles across and exactly one in height.
    /// </summary>
    private static void BuildStrip(World world)
    {
        var tile = DemoTextures.StripTile(128, 64);
        // Lets coordinates past the tile's edge come round to the other side, which tiling by
        // scrolling depends on.
        tile.wrapMode = WrapMode.Repeat;
        var strip = new GameObject("Ground strip");
        strip.transform.position = new Vector3(0, -6.9f, 0);
        var sr = strip.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tile, 40);
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(28, 1.6f);
        sr.sortingLayerName = "Background";
        var scroll = new Material(Shader.Find("tiled_scroll")) { name = "Strip scroll" };
        scroll.SetVector("_Speed", new Vector4(0.25f, 0, 0, 0));
        sr.sharedMaterial = scroll;

        var driver = new GameObject("Shader driver").AddComponent<ShaderDriver>();
        driver.scroll = scroll;
    }

    /// <summary>
    /// Each sorted disc is 128 / 50 = 2.56 units wide and neighbours are only 1 apart in x, so they
    /// overlap and the order shows.
    /// </summary>
    private static void BuildSortedDiscs()
    {
        // Made back to front in the wrong order on purpose: the sorting order decides what is on top.
        (string Name, Color Fill, int Order, float X)[] discs =
        {
            ("Red disc (front)", new Color(1f, 0.35f, 0.37f), 2, -9f),
            ("Yellow disc (middle)", new Color(1f, 0.8f, 0.2f), 1, -10f),
            ("Green disc (back)", new Color(0.3f, 0.8f, 0.5f), 0, -11f),
        };
        foreach (var d in discs)
        {
            var go = new GameObject(d.Name);
            // Height follows x: -9 gives 4.1, -10 gives 3.5 and -11 gives 2.9, a rising diagonal.
            go.transform.position = new Vector3(d.X, 3.5f + ((d.X + 10) * 0.6f), 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(DemoTextures.Disc(128, d.Fill), 50);
            sr.sortingOrder = d.Order;
        }

        var hopper = new GameObject("Hopping ball");
        var ball = hopper.AddComponent<SpriteRenderer>();
        ball.sprite = Sprite.Create(DemoTextures.Disc(96, new Color(0.55f, 0.4f, 1f)), 80);
        ball.sortingOrder = 5;
        var hop = hopper.AddComponent<Hopper>();
        hop.from = new Vector3(-11, -4.2f, 0);
        hop.to = new Vector3(-3, -4.2f, 0);

        var trail = new GameObject("Trail");
        trail.transform.SetParent(hopper.transform, false);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.sprite = Sprite.Create(DemoTextures.Disc(32, Color.white, 0), 32);
        // World space leaves each particle where it was emitted; in local space the particles
        // would travel with the ball and form no trail.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startLifetime = new FloatRange(0.4f, 0.7f);
        ps.main.startSpeed = new FloatRange(0.1f, 0.4f);
        ps.main.startSize = new FloatRange(0.25f, 0.45f);
        ps.main.startColor = new ColorRange(new Color(0.8f, 0.7f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.8f));
        ps.emission.rateOverTime = 40;
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.sizeEnd = 0.1f;
        // One below the ball's order of 5, so the trail passes behind it.
        ps.sortingOrder = 4;
    }

    private static void BuildStars()
    {
        var starTexture = DemoTextures.Star(128, new Color(1f, 0.85f, 0.15f));
        var star = new GameObject("Spinning star");
        star.transform.position = new Vector3(-5.5f, 4.5f, 0);
        star.AddComponent<SpriteRenderer>().sprite = Sprite.Create(starTexture, 55);
        star.AddComponent<Spinner>();

        // Both arrows use this texture. Flipping in x and y equals a half turn, so the second must
        // point down with its dot at the lower right.
        var arrow = DemoTextures.Arrow(128);
        var plain = new GameObject("Arrow");
        plain.transform.position = new Vector3(-2.5f, 4.5f, 0);
        plain.AddComponent<SpriteRenderer>().sprite = Sprite.Create(arrow, 55);

        var flipped = new GameObject("Arrow flipped in x and y");
        flipped.transform.position = new Vector3(-0.2f, 4.5f, 0);
        var fsr = flipped.AddComponent<SpriteRenderer>();
        fsr.sprite = Sprite.Create(arrow, 55);
        fsr.flipX = true;
        fsr.flipY = true;
    }

    /// <summary>
    /// Builds a fan of six triangles around a centre vertex, which is why 7 vertices serve 18
    /// indices.
    /// </summary>
    private static void BuildMesh(World world)
    {
        var mesh = new Mesh { name = "Hexagon" };
        var vertices = new Vector3[7];
        var uv = new Vector2[7];
        var colors = new Color[7];
        var triangles = new int[18];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        colors[0] = Color.white;
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            // Corner i sits at i * 60 degrees on a circle of radius 1.6: i = 1 gives (0.8, 1.39)
            // with uv (0.75, 0.93).
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 1.6f, MathF.Sin(a) * 1.6f, 0);
            uv[i + 1] = new Vector2(0.5f + (MathF.Cos(a) / 2), 0.5f + (MathF.Sin(a) / 2));
            colors[i + 1] = Color.HSVToRGB(i / 6f, 0.8f, 1f);
            triangles[(i * 3) + 0] = 0;
            triangles[(i * 3) + 1] = i + 1;
            // The remainder closes the fan: for i = 5 the triangle is 0, 6, 1, where a plain i + 2
            // would point at vertex 7, past the end.
            triangles[(i * 3) + 2] = ((i + 1) % 6) + 1;
        }

        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.colors = colors;
        mesh.triangles = triangles;

        var go = new GameObject("Hexagon mesh (grey shader)");
        go.transform.position = new Vector3(3.2f, 4.3f, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        var grey = new Material(Shader.Find("grey")) { name = "Grey" };
        mr.sharedMaterial = grey;
        go.AddComponent<Spinner>().degreesPerSecond = -30;
        // The renderer and the driver get the same material, so the driver's swing of _Amount
        // between 0 and 1 reaches this mesh.
        world.FindObjectOfType<ShaderDriver>()!.grey = grey;
    }

    /// <summary>
    /// An arrow drawn by a camera of its own into a render texture, outlined by the camera's command list into a
    /// second one, and read back into a plain texture: all three are shown, and all must point up.
    /// </summary>
    private static void BuildOffscreen(World world)
    {
        // Shared by both render textures, the viewport and the read-back texture, which must agree
        // for pixels to map one to one.
        const int size = 256;
        var picture = new RenderTexture(size, size) { name = "Offscreen picture" };
        var outlined = new RenderTexture(size, size) { name = "Outlined picture" };

        var subject = new GameObject("Offscreen arrow") { layer = OffscreenLayer };
        subject.transform.position = new Vector3(100, 0, 0);
        subject.AddComponent<SpriteRenderer>().sprite = Sprite.Create(DemoTextures.Arrow(128), 64);

        var camObject = new GameObject("Offscreen camera") { layer = OffscreenLayer };
        camObject.transform.position = new Vector3(100, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 1.5f;
        cam.cullingMask = 1 << OffscreenLayer;
        cam.backgroundColor = Color.clear;
        cam.targetTexture = picture;
        // Disabled so that the picture comes from the single Render call in RenderOnce rather than
        // from every frame.
        cam.enabled = false;

        var outline = new Material(Shader.Find("outline")) { name = "Outline", color = new Color(0.1f, 0.1f, 0.35f, 1f) };
        outline.SetFloat("_OutlineDist", 6);
        // The outline samples the first texture and draws into the second, since a texture cannot
        // be reliably read while it is the render target.
        outline.mainTexture = picture;
        var quad = UnitQuad();
        var commands = new CommandBuffer { name = "Outline pass" };
        commands.SetRenderTarget(outlined);
        commands.ClearRenderTarget(true, true, Color.clear);
        // Maps x and y from 0 to 1 onto the whole target, so the unit quad covers it exactly; the
        // quad's z of 0 lies between the planes at -1 and 1.
        commands.SetViewProjectionMatrices(Matrix4x4.Identity, Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1));
        commands.SetViewport(new Rect(0, 0, size, size));
        commands.DrawMesh(quad, Matrix4x4.Identity, outline);
        // The list runs as part of the camera's Render, after the sprites, so the picture is
        // finished when the outline samples it.
        cam.AddCommandBuffer(CameraEvent.AfterForwardAlpha, commands);

        var readBack = new Texture2D(size, size) { name = "Read back" };
        var once = new GameObject("Offscreen once").AddComponent<RenderOnce>();
        once.camera = cam;
        once.commands = commands;
        once.readFrom = outlined;
        once.readInto = readBack;

        // These sprites are made before anything is drawn into their textures; the pictures arrive
        // when RenderOnce starts.
        Show("Render texture", picture, new Vector3(6.2f, 4.3f, 0));
        Show("Outlined render texture", outlined, new Vector3(9.2f, 4.3f, 0));
        Show("Read back texture", readBack, new Vector3(12f, 4.3f, 0));
    }

    /// <summary>
    /// At 95 pixels per unit a 256-pixel picture is about 2.69 units wide, which fits the 2.8 to 3
    /// units between the callers' positions.
    /// </summary>
    private static void Show(string name, Texture texture, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, 95);
    }

    /// <summary>
    /// Position and uv are equal at each corner, so the picture is neither turned nor mirrored.
    /// Both triangles run clockwise with y up and share the diagonal between corners 1 and 2; a
    /// change to one must keep the same winding.
    /// </summary>
    private static Mesh UnitQuad()
    {
        var quad = new Mesh { name = "Unit quad" };
        quad.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) };
        quad.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        quad.triangles = new[] { 0, 2, 1, 2, 3, 1 };
        return quad;
    }

    private static ParticleSystem BuildParticles()
    {
        var starSprite = Sprite.Create(DemoTextures.Star(64, Color.white), 64);
        var fountain = new GameObject("Star burst");
        fountain.transform.position = new Vector3(2, -3.2f, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.sprite = starSprite;
        ps.main.duration = 1.5f;
        ps.main.startLifetime = new FloatRange(1f, 1.6f);
        ps.main.startSpeed = new FloatRange(3f, 6f);
        ps.main.startSize = new FloatRange(0.3f, 0.7f);
        ps.main.angularVelocity = new FloatRange(-180, 180);
        ps.main.gravityModifier = 0.5f;
        ps.main.startColor = new ColorRange(new Color(1f, 0.9f, 0.2f), new Color(1f, 0.5f, 0.8f));
        // With no steady stream, stars come only from the burst of 30 set below and from the 24
        // that DemoButton emits per click.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, 30));
        ps.shape.arc = 70;
        ps.overLifetime.colorEnabled = true;
        // Zero alpha at the end makes the stars fade out instead of vanishing at full strength.
        ps.overLifetime.colorEnd = Color.white.WithAlpha(0);
        ps.sortingLayerName = "Front";

        var confettiObject = new GameObject("Confetti");
        confettiObject.transform.position = new Vector3(8, 8.5f, 0);
        var confetti = confettiObject.AddComponent<ParticleSystem>();
        confetti.main.startLifetime = 4f;
        confetti.main.startSpeed = new FloatRange(0.5f, 1.5f);
        confetti.main.startSize = new FloatRange(0.15f, 0.3f);
        confetti.main.startRotation = new FloatRange(0, 360);
        confetti.main.angularVelocity = new FloatRange(-270, 270);
        confetti.main.gravityModifier = 0.08f;
        confetti.main.startColor = new ColorRange(new Color(1f, 0.3f, 0.4f), new Color(0.3f, 0.5f, 1f));
        // With a lifetime of 4 seconds, 25 a second settles at about 100 pieces alive.
        confetti.emission.rateOverTime = 25;
        confetti.shape.radius = 6;
        confetti.shape.arc = 60;
        confetti.shape.rotation = 180;
        confetti.sortingLayerName = "Front";
        return ps;
    }

    private static void BuildButton(World world, Camera camera, ParticleSystem burst)
    {
        var go = new GameObject("Button");
        go.transform.position = new Vector3(9, -2.5f, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(DemoTextures.RoundedBox(300, 140, 36), 60);
        sr.sortingOrder = 10;
        var icon = new GameObject("Button icon");
        // As a child, the star shrinks with the button when DemoButton scales it; the pressed
        // colour reaches only the box, whose renderer is on the button's own object.
        icon.transform.SetParent(go.transform, false);
        var isr = icon.AddComponent<SpriteRenderer>();
        isr.sprite = Sprite.Create(DemoTextures.Star(96, new Color(1f, 0.9f, 0.3f)), 60);
        isr.sortingOrder = 11;

        var button = go.AddComponent<DemoButton>();
        // DemoButton's Update returns early without a view, which it needs to turn touch positions
        // into world points.
        button.view = camera;
        button.burst = burst;
        var clip = DemoSound.Beep(world);
        // Without a clip no audio source is added, and the click skips its null sound.
        if (clip != null)
        {
            var source = go.AddComponent<AudioSource>();
            source.clip = clip;
            source.volume = 0.6f;
            button.sound = source;
            source.PlayDelayed(0.2f);
        }
    }
}

/// <summary>Renders a camera once on its first frame, then copies the result back into a plain texture.</summary>
internal sealed class RenderOnce : Component
{
    /// <summary>
    /// The scene builder sets these fields before Start runs. Without a camera nothing happens;
    /// without both read textures the camera still renders but nothing is copied.
    /// </summary>
    public Camera? camera;
    public CommandBuffer? commands;
    public RenderTexture? readFrom;
    public Texture2D? readInto;

    protected override void Start()
    {
        if (camera == null)
        {
            return;
        }

        // Comes before the read because it also runs the camera's command list, which fills
        // readFrom.
        camera.Render();
        if (readFrom != null && readInto != null)
        {
            // ReadPixels reads from the active render texture, so the source is switched in and
            // the earlier target is put back for later drawing.
            var previous = RenderTexture.active;
            RenderTexture.active = readFrom;
            readInto.ReadPixels(new Rect(0, 0, readFrom.width, readFrom.height), 0, 0);
            readInto.Apply();
            RenderTexture.active = previous;
        }
    }
}

/// <summary>The demo's one sound: a short beep, made with sox when the file is missing and sox is installed.</summary>
internal static class DemoSound
{
    /// <summary>
    /// Both the clip name given to Load and the file name without its extension, so one constant
    /// keeps them in step.
    /// </summary>
    public const string Name = "demo_beep";

    /// <summary>
    /// An existing file is used as it is. With no folder known, making the file is skipped and
    /// loading is still tried; the caller must accept null.
    /// </summary>
    public static AudioClip? Beep(World world)
    {
        var folder = world.Audio.clips.folder ?? ContentPaths.Audio;
        if (folder != null)
        {
            var path = Path.Combine(folder, Name + ".ogg");
            if (!File.Exists(path))
            {
                TryMake(path);
            }
        }

        return world.Audio.clips.Load(Name);
    }

    /// <summary>
    /// Waits up to ten seconds for sox, because the caller loads the file straight afterwards.
    /// </summary>
    private static void TryMake(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var start = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
            // A mono quarter-second sine sweeping from 660 to 990 Hz, faded at both ends and at
            // half volume. Separate arguments keep a path with spaces whole.
            foreach (var a in new[] { "-n", "-r", "44100", "-c", "1", path, "synth", "0.25", "sine", "660:990", "fade", "q", "0.01", "0.25", "0.08", "vol", "0.5" })
            {
                start.ArgumentList.Add(a);
            }

            using var sox = Process.Start(start);
            // The order of tests matters: ExitCode throws while the process is running, so it is
            // read only once WaitForExit has returned true.
            if (sox == null || !sox.WaitForExit(10_000) || sox.ExitCode != 0)
            {
                Log.Warning("The demo beep could not be made with sox; the demo runs without sound.");
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be started, so a machine
            // without sox still gets its scene.
            Log.Warning("sox is not installed; the demo runs without sound.");
        }
    }
}

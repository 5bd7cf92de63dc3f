/*
 * Turns draw commands into batched OpenGL work and owns the GPU copies of textures, render targets
 * and shaders, which it hangs on each asset's native field. The host calls Initialize once the
 * window exists, then BeginFrame, then passes: BeginPass binds target and camera, Draw adds
 * vertices, EndPass sends them and goes back to the window. Draw compiles shaders and uploads
 * textures on demand, and compares a StateKey with _state to decide whether uniforms must be set
 * again. Vertices wait in rlgl's batch and are drawn with whatever state holds at the flush, so
 * code that changes GPU state has to call Flush first.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Draws the pipeline's commands with rlgl's batch: vertices are placed on the CPU (so sprites sharing a texture and
/// material go out in one draw call), and the batch is flushed only when the shader, its inputs, the target, the
/// viewport or the projection change. Everything keeps OpenGL's convention of rows from the bottom up: textures are
/// uploaded bottom row first and projections map world y up to the top of the target, so render textures come out
/// the right way up with no flipping (raylib's own texture-mode draws are y-down; they are not used here).
/// A shader that fails to compile is logged and drawn with the standard one.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>The standard sprite and mesh program: texture × material colour × vertex colour.</summary>
    public const string StandardShaderName = "sprite";

    /// <summary>
    /// OpenGL's own enum values, handed to rlgl as they are: the primitive mode for Begin, then the
    /// factors and equation for ApplyBlend.
    /// </summary>
    private const int Quads = 0x0007;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    /// <summary>
    /// When null, Compile fails for each shader it is asked for, so Initialize falls back to
    /// raylib's default program.
    /// </summary>
    private readonly string? _shaderFolder;
    /// <summary>
    /// Holds one entry per live GPU texture or render target. Upload and Create add, Release
    /// removes, and Dispose frees what is left.
    /// </summary>
    private readonly List<NativeTexture> _textures = new();
    /// <summary>
    /// Stands in for a null or failed shader. Null until Initialize has run, so nothing may be
    /// drawn before that.
    /// </summary>
    private NativeShader? _standard;
    /// <summary>
    /// The render texture being drawn into; null means the window.
    /// </summary>
    private RenderTexture? _target;
    private int _targetWidth;
    private int _targetHeight;
    /// <summary>
    /// The inputs last applied to the GPU. Setting it to default forces the next Draw to apply
    /// everything, because a default key has no shader while a key built by Draw has one.
    /// </summary>
    private StateKey _state;
    /// <summary>
    /// While true, BeginTarget leaves the viewport alone, since the pass sets its own.
    /// </summary>
    private bool _inPass;

    public RaylibGraphicsDevice(string? shaderFolder)
    {
        _shaderFolder = shaderFolder;
    }

    /// <summary>Pixel size of the window's drawable area; the host keeps it current.</summary>
    public int windowWidth { get; set; } = 1280;

    public int windowHeight { get; set; } = 720;

    /// <summary>Draw calls sent to the GPU in the last frame (batch flushes), for the benchmark and the log.</summary>
    public int flushes { get; private set; }

    /// <summary>Compiles the standard program; call once after the window (and so the GL context) exists.</summary>
    public void Initialize()
    {
        var standard = Shader.Find(StandardShaderName);
        Compile(standard);
        // If the standard shader did not compile, its native is null and raylib's built-in program
        // takes its place, so Resolve has something to return either way.
        _standard = standard.native as NativeShader ?? WrapDefault();
        ApplyBlend();
    }

    public void BeginFrame() => flushes = 0;

    /// <summary>Textures and render targets the device holds, and their bytes (RGBA), for memory figures.</summary>
    public (int Count, long Bytes) heldTextures
    {
        get
        {
            long bytes = 0;
            foreach (var t in _textures)
            {
                // The cast comes before the multiplication so that large sizes are computed in 64
                // bits. A 1024 by 1024 texture counts as 4,194,304 bytes.
                bytes += (long)t.width * t.height * 4;
            }

            return (_textures.Count, bytes);
        }
    }

    /// <summary>
    /// Sends the pixels to the GPU, reusing the GL texture when the size is unchanged and making a
    /// new one otherwise. TextureId calls this when the texture has no GPU copy or its version has
    /// moved on.
    /// </summary>
    public void Upload(Texture2D texture)
    {
        var native = texture.native as NativeTexture;
        fixed (byte* data = texture.pixels)
        {
            if (native != null && native.framebuffer == 0 && native.width == texture.width && native.height == texture.height && native.id != 0)
            {
                // Quads already batched with this texture must be drawn with the old pixels before
                // they are overwritten.
                Flush();
                Rlgl.UpdateTexture(native.id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (native != null)
                {
                    Release(texture);
                }

                native = new NativeTexture
                {
                    id = Rlgl.LoadTexture(data, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1),
                    width = texture.width,
                    height = texture.height,
                };
                texture.native = native;
                _textures.Add(native);
            }
        }

        // TextureId compares this number with the texture's own version; as long as they match,
        // the texture is not uploaded again.
        native.version = texture.version;
        ApplySampling(native, texture);
        texture.OnUploaded();
    }

    /// <summary>
    /// Makes the framebuffer for a render texture, or keeps the existing one when the size still
    /// matches. A size change releases the old target, and its contents with it.
    /// </summary>
    public void Create(RenderTexture texture)
    {
        if (texture.native is NativeTexture existing)
        {
            if (existing.width == texture.width && existing.height == texture.height)
            {
                return;
            }

            Release(texture);
        }

        // A framebuffer needs at least one pixel each way, so a width or height of zero or less
        // becomes 1.
        var width = Math.Max(1, texture.width);
        var height = Math.Max(1, texture.height);
        var rt = RL.LoadRenderTexture(width, height);
        var native = new NativeTexture
        {
            id = rt.Texture.Id,
            framebuffer = rt.Id,
            renderTexture = rt,
            width = width,
            height = height,
            version = texture.version,
        };
        // Must be set before BeginTarget below, which finds the framebuffer through it.
        texture.native = native;
        _textures.Add(native);
        ApplySampling(native, texture);

        // A new target starts transparent, whatever the driver left in the memory.
        var wasTarget = _target;
        // Binds the new target only to clear it, then puts the former one back, so a target made
        // in the middle of a pass does not redirect that pass.
        BeginTarget(texture);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        BeginTarget(wasTarget);
    }

    public void Release(Texture texture)
    {
        if (texture.native is not NativeTexture native)
        {
            texture.native = null;
            return;
        }

        // Batched vertices may still sample this texture, so they are drawn before it is deleted.
        Flush();
        if (native.framebuffer != 0)
        {
            // Frees the framebuffer and its attachments together; deleting the colour texture
            // alone would leave the framebuffer behind.
            RL.UnloadRenderTexture(native.renderTexture);
        }
        else if (native.id != 0)
        {
            Rlgl.UnloadTexture(native.id);
        }

        _textures.Remove(native);
        texture.native = null;
        // The applied inputs may refer to the deleted texture id, so the next draw has to bind
        // them afresh.
        _state = default;
    }

    /// <summary>
    /// Loads, compiles and links the shader's files, then records where its uniforms are. Failures
    /// go through Fail and leave native null, which makes Resolve pick the standard program.
    /// </summary>
    public void Compile(Shader shader)
    {
        // Already compiled, or failed before: a broken shader is tried and logged once, not on
        // every draw.
        if (shader.native != null || (!shader.isSupported && shader.compileError != null))
        {
            return;
        }

        string? fsPath = null;
        string? vsPath = null;
        if (_shaderFolder != null && IsPlainName(shader.name))
        {
            fsPath = Path.Combine(_shaderFolder, shader.name + ".fs");
            vsPath = Path.Combine(_shaderFolder, shader.name + ".vs");
            if (!File.Exists(vsPath))
            {
                // A shader may consist of a fragment file alone; it then shares the standard
                // vertex program.
                vsPath = Path.Combine(_shaderFolder, StandardShaderName + ".vs");
            }
        }

        if (fsPath == null || !File.Exists(fsPath) || vsPath == null || !File.Exists(vsPath))
        {
            Fail(shader, $"shader {shader.name} failed: no file {shader.name}.fs in {_shaderFolder ?? "(no shader folder)"}");
            return;
        }

        var vs = File.ReadAllText(vsPath);
        var fs = File.ReadAllText(fsPath);
        Flush();
        // raylib reports compile errors only through its log, so the log is captured around the
        // call to put the text in the failure message.
        RaylibLog.BeginCapture();
        var program = RL.LoadShaderFromMemory(vs, fs);
        var errors = RaylibLog.EndCapture();
        // raylib hands back its default program when compiling or linking fails, so getting that
        // id counts as failure too.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            Fail(shader, $"shader {shader.name} failed to compile: {(errors.Length > 0 ? errors : "no details")}");
            return;
        }

        var native = new NativeShader { shader = program };
        var mainTex = RL.GetShaderLocation(program, "_MainTex");
        if (mainTex >= 0)
        {
            // The batch points the sampler at this slot to texture unit 0, where it binds each
            // draw's texture. Locs is a pointer, so the copy already stored in native sees the
            // change.
            program.Locs[(int)ShaderLocationIndex.MapAlbedo] = mainTex;
        }

        native.colorLocation = RL.GetShaderLocation(program, "_Color");
        native.texelSizeLocation = RL.GetShaderLocation(program, "_MainTex_TexelSize");
        native.screenParamsLocation = RL.GetShaderLocation(program, "_ScreenParams");
        foreach (var (name, kind, value) in ShaderSource.Defaults(vs + "\n" + fs))
        {
            var loc = RL.GetShaderLocation(program, name);
            // A negative location means the linked program does not use the uniform. The two
            // excluded names are computed by Apply and take no default.
            if (loc >= 0 && name != "_MainTex_TexelSize" && name != "_ScreenParams")
            {
                native.defaults.Add((loc, kind, value));
                native.locations[Shader.PropertyToID(name)] = loc;
            }
        }

        shader.native = native;
        shader.isSupported = true;
        shader.compileError = null;
        Log.Info($"shader {shader.name} compiled");
    }

    /// <summary>
    /// Starts drawing into target, or the window when it is null. The earlier batch is flushed
    /// first because the target, matrices and viewport all change below; Create then makes or
    /// resizes the target if needed.
    /// </summary>
    public void BeginPass(RenderTexture? target, Matrix4x4 viewProjection, Rect viewport, Color? clearColor)
    {
        Flush();
        _inPass = true;

        // Inputs are bound again on each pass's first draw: a texture a material points at may have been remade
        // or changed since.
        _state = default;
        if (target != null)
        {
            Create(target);
        }

        BeginTarget(target);

        // 2D: a mirrored transform or a clockwise quad must still show.
        Rlgl.DisableBackfaceCulling();
        // DrawQuad and DrawMesh already place vertices in world space, so the projection is the
        // only transform left to the GPU.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        SetViewProjection(viewProjection);
        SetViewport(viewport);
        ApplyBlend();
        if (clearColor is { } c)
        {
            // Only the viewport is cleared, as a camera drawing into part of the target expects.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)viewport.x, (int)viewport.y, (int)viewport.width, (int)viewport.height);
            ClearNow(c);
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Clears the whole current target, unlike the clear in BeginPass, which is cut to the
    /// viewport. What was batched before is flushed so that it lands under the clear, not over it.
    /// </summary>
    public void Clear(Color color)
    {
        Flush();
        ClearNow(color);
    }

    public void SetViewProjection(Matrix4x4 viewProjection)
    {
        Flush();

        // System.Numerics multiplies row vectors; raylib's matrices are laid out for column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
    }

    public void SetViewport(Rect viewport)
    {
        Flush();
        // Fractions are cut off and the size is kept at 1 or more, while the unrounded size is
        // remembered below for _ScreenParams.
        Rlgl.Viewport((int)viewport.x, (int)viewport.y, Math.Max(1, (int)viewport.width), Math.Max(1, (int)viewport.height));
        _state.screen = new Vector2(viewport.width, viewport.height);
    }

    /// <summary>
    /// Adds one quad or mesh to the batch. Equal state keys let commands share a flush; a different
    /// key flushes the earlier vertices and applies the new inputs. Needs a pass begun with
    /// BeginPass.
    /// </summary>
    public void Draw(in DrawCommand command)
    {
        var material = command.material;
        var shader = Resolve(material?.shader);
        // The property block's texture wins over the command's, and the command's over the
        // material's.
        var mainTexture = command.properties?.GetTexture(Material.MainTexId) ?? command.texture ?? material?.mainTexture;
        // Done before the key is built, because it may upload, flush or release and so change
        // _state. The texture id itself is not part of the key: rlgl splits its batch by texture
        // on its own.
        var textureId = TextureId(mainTexture, out var texSize);
        // Texture size counts only for shaders that read _MainTex_TexelSize. With such a shader, a
        // 64-pixel sprite after a 128-pixel one forces a flush; with others the two can share one.
        var key = new StateKey
        {
            shader = shader,
            material = material,
            materialVersion = material?.version ?? 0,
            block = command.properties,
            blockVersion = command.properties?.version ?? 0,
            texelSize = shader.texelSizeLocation >= 0 ? texSize : default,
            screen = _state.screen,
        };
        if (!key.Equals(_state))
        {
            Flush();
            Apply(key, shader, material, command.properties, texSize);
            // Stored after Apply, since Apply can release a resized texture and reset _state on
            // the way.
            _state = key;
        }

        if (command.kind == DrawKind.Mesh)
        {
            DrawMesh(command, textureId);
        }
        else
        {
            DrawQuad(command, textureId);
        }
    }

    public void EndPass()
    {
        // The batch has to go out while the pass's target is still bound.
        Flush();
        // Cleared before BeginTarget, so that switching back to the window also resets the
        // viewport.
        _inPass = false;
        if (_target != null)
        {
            BeginTarget(null);
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        }
    }

    /// <summary>
    /// Copies source over the whole destination, or the window when it is null, as a pass of its
    /// own with one unit quad. The source takes precedence over the material's main texture, while
    /// its other properties still apply.
    /// </summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        var w = destination?.width ?? windowWidth;
        var h = destination?.height ?? windowHeight;
        BeginPass(destination, IGraphicsDevice.BlitProjection, new Rect(0, 0, w, h), null);

        // A copy replaces the pixels, alpha included, instead of blending over them.
        Rlgl.DisableColorBlend();
        Draw(new DrawCommand
        {
            kind = DrawKind.Quad,
            world = Matrix3x2.Identity,
            texture = source,
            uv = new Rect(0, 0, 1, 1),
            local = new Rect(0, 0, 1, 1),
            material = material,
            color = Color.white,
        });
        // The quad is drawn only at the flush, so this must come before blending is turned back
        // on.
        Flush();
        Rlgl.EnableColorBlend();
        EndPass();
    }

    /// <summary>
    /// Returns RGBA bytes, four per pixel, in an array the caller may change. Readable textures are
    /// copied from memory; others are read back from the GPU, and a texture with no GPU copy gives
    /// zeros.
    /// </summary>
    public byte[] ReadPixels(Texture texture)
    {
        if (texture is Texture2D { isReadable: true } t2)
        {
            return (byte[])t2.pixels.Clone();
        }

        if (texture.native is not NativeTexture native)
        {
            return new byte[texture.width * texture.height * 4];
        }

        // Draws still in the batch may be meant for this texture, so they go out before it is
        // read.
        Flush();
        var result = new byte[native.width * native.height * 4];
        var data = (byte*)Rlgl.ReadTexturePixels(native.id, native.width, native.height, PixelFormat.UncompressedR8G8B8A8);
        if (data != null)
        {
            new ReadOnlySpan<byte>(data, result.Length).CopyTo(result);
            // raylib allocated this buffer in native memory, which the garbage collector does not
            // free.
            RL.MemFree(data);
        }

        return result;
    }

    /// <summary>Sends the batched vertices and waits for the graphics card to finish them.</summary>
    public void Finish()
    {
        // glFinish can only wait for commands the driver has received, so the batch must be sent
        // first.
        Flush();
        GlFinish.Run();
    }

    /// <summary>Sends the batched vertices to the GPU.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        // Counts calls, whether or not any vertices were waiting.
        flushes++;
    }

    /// <summary>
    /// Deletes the GL objects still held, so it must run while the window's GL context exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.ToArray())
        {
            if (t.framebuffer != 0)
            {
                RL.UnloadRenderTexture(t.renderTexture);
            }
            else if (t.id != 0)
            {
                Rlgl.UnloadTexture(t.id);
            }
        }

        _textures.Clear();
    }

    private void DrawQuad(in DrawCommand c, uint textureId)
    {
        var r = c.local;
        var uv = c.uv;
        float u0 = uv.xMin, u1 = uv.xMax, v0 = uv.yMin, v1 = uv.yMax;
        // Flipping swaps texture coordinates and leaves the corners where they are: u from 0 to
        // 0.25 becomes 0.25 to 0.
        if (c.flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (c.flipY)
        {
            (v0, v1) = (v1, v0);
        }

        var m = c.world;
        // Corners are transformed here so that sprites with different transforms fit one batch. A
        // local rect of 2 by 1 at the origin, moved by (10, 5), gives p0 = (10, 5) and p2 = (12,
        // 6).
        var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var p2 = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var p3 = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var (cr, cg, cb, ca) = Bytes(c.color);
        // Makes room before Begin, so that a full batch is sent between quads and not in the
        // middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);

        // Counter-clockwise from the bottom-left, as the batch's quad indices expect.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Triangles go out as quads whose last corner repeats the third: rlgl's batch keeps one primitive mode per
    /// texture change only reliably for quads, and this lets meshes share a draw call with sprites.
    /// </summary>
    private void DrawMesh(in DrawCommand c, uint textureId)
    {
        var mesh = c.mesh!;
        var vertices = mesh.vertices;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        var triangles = mesh.triangles;
        var m = c.world;
        var tint = c.color;
        const int trianglesPerChunk = 512;
        // Leftover indices are dropped: 7 indices make 2 triangles.
        var total = triangles.Length / 3;
        for (var first = 0; first < total; first += trianglesPerChunk)
        {
            var last = Math.Min(total, first + trianglesPerChunk);
            // Room is reserved chunk by chunk, since a large mesh may not fit the batch at once. A
            // full chunk of 512 triangles takes 2048 vertices.
            Rlgl.CheckRenderBatchLimit((last - first) * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(Quads);
            for (var tri = first; tri < last; tri++)
            {
                for (var corner = 0; corner < 4; corner++)
                {
                    // Corners 0, 1, 2, 3 read offsets 0, 1, 2, 2, so indices 4, 5, 6 go out as 4,
                    // 5, 6, 6 and the quad's second half has no area.
                    var index = triangles[(tri * 3) + Math.Min(corner, 2)];
                    // The unsigned comparison catches negative indices as well as those past the
                    // end; either kind uses vertex 0.
                    if ((uint)index >= (uint)vertices.Length)
                    {
                        index = 0;
                    }

                    // Colours and texture coordinates may be missing for some vertices: those get
                    // the plain tint and coordinate zero.
                    var color = colors != null && index < colors.Length ? colors[index] * tint : tint;
                    var (cr, cg, cb, ca) = Bytes(color);
                    Rlgl.Color4ub(cr, cg, cb, ca);
                    var t = index < uvs.Length ? uvs[index] : Vector2.Zero;
                    Rlgl.TexCoord2f(t.X, t.Y);
                    var p = Vector2.Transform(new Vector2(vertices[index].X, vertices[index].Y), m);
                    Rlgl.Vertex2f(p.X, p.Y);
                }
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Sets the program and its uniforms, later steps overriding earlier ones: source defaults,
    /// material colour, material properties, property block, then the computed sizes. The caller
    /// must have flushed, or waiting vertices would be drawn with these values.
    /// </summary>
    private void Apply(in StateKey key, NativeShader shader, Material? material, MaterialPropertyBlock? block, Vector2 texSize)
    {
        var program = shader.shader;
        Rlgl.SetShader(program.Id, program.Locs);

        // Uniforms keep their values in the program between draws, so without this a property set
        // by one material would leak into the next that leaves it out.
        foreach (var (loc, kind, value) in shader.defaults)
        {
            SetUniform(program, loc, kind, value);
        }

        if (shader.colorLocation >= 0)
        {
            var c = material?.color ?? Color.white;
            SetUniform(program, shader.colorLocation, UniformKind.Vec4, new Vector4(c.r, c.g, c.b, c.a));
        }

        if (material != null)
        {
            ApplyProperties(shader, material);
        }

        if (block != null)
        {
            ApplyProperties(shader, block);
        }

        if (shader.texelSizeLocation >= 0)
        {
            var w = Math.Max(1, texSize.X);
            var h = Math.Max(1, texSize.Y);
            // A 64 by 32 texture gives (0.015625, 0.03125, 64, 32). The floor of 1 avoids division
            // by zero.
            SetUniform(program, shader.texelSizeLocation, UniformKind.Vec4, new Vector4(1 / w, 1 / h, w, h));
        }

        if (shader.screenParamsLocation >= 0)
        {
            var s = key.screen;
            SetUniform(program, shader.screenParamsLocation, UniformKind.Vec4, new Vector4(s.X, s.Y, 1 + (1 / Math.Max(1, s.X)), 1 + (1 / Math.Max(1, s.Y))));
        }
    }

    private void ApplyProperties(NativeShader shader, ShaderProperties properties)
    {
        var program = shader.shader;
        foreach (var (id, p) in properties.valueTable)
        {
            // The batch binds the main texture itself, on unit 0.
            if (id == Material.MainTexId)
            {
                continue;
            }

            var loc = Location(shader, id);
            if (loc < 0)
            {
                continue;
            }

            switch (p.kind)
            {
                case ShaderPropertyKind.Float:
                    SetUniform(program, loc, UniformKind.Float, p.value);
                    break;
                case ShaderPropertyKind.Color:
                case ShaderPropertyKind.Vector:
                    SetUniform(program, loc, UniformKind.Vec4, p.value);
                    break;
                case ShaderPropertyKind.Texture:
                    // Each texture property gets its own unit per shader, counted from 1 and kept
                    // from then on. A block's texture for the same property therefore replaces the
                    // material's.
                    if (!shader.samplerUnits.TryGetValue(id, out var unit))
                    {
                        unit = shader.nextUnit++;
                        shader.samplerUnits[id] = unit;
                    }

                    // Resolved before the unit is selected: an upload binds the texture to the
                    // active unit and would disturb this one.
                    var texId = TextureId(p.texture, out _);
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(texId);
                    // Back to unit 0, where later uploads and the batch expect to bind.
                    Rlgl.ActiveTextureSlot(0);
                    var u = unit;
                    RL.SetShaderValue(program, loc, &u, ShaderUniformDataType.Sampler2D);
                    break;
            }
        }
    }

    private static int Location(NativeShader shader, int id)
    {
        // Misses are cached as well: a name the program lacks is stored as a negative location and
        // not looked up again.
        if (!shader.locations.TryGetValue(id, out var loc))
        {
            loc = RL.GetShaderLocation(shader.shader, Shader.PropertyName(id));
            shader.locations[id] = loc;
        }

        return loc;
    }

    private static void SetUniform(Raylib_cs.Shader program, int loc, UniformKind kind, Vector4 v)
    {
        switch (kind)
        {
            case UniformKind.Float:
                RL.SetShaderValue(program, loc, &v.X, ShaderUniformDataType.Float);
                break;
            case UniformKind.Int:
                var i = (int)v.X;
                RL.SetShaderValue(program, loc, &i, ShaderUniformDataType.Int);
                break;
            case UniformKind.Vec2:
                // Only the first two floats are read, X and Y; Vec3 below likewise leaves out W.
                RL.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec2);
                break;
            case UniformKind.Vec3:
                RL.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec3);
                break;
            default:
                RL.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec4);
                break;
        }
    }

    /// <summary>
    /// Gives the GL id to bind, first bringing the GPU copy up to date with the asset. No texture
    /// means rlgl's default white pixel, so that only the colours show.
    /// </summary>
    private uint TextureId(Texture? texture, out Vector2 size)
    {
        if (texture == null)
        {
            size = Vector2.One;
            return Rlgl.GetTextureIdDefault();
        }

        size = new Vector2(texture.width, texture.height);
        switch (texture)
        {
            case Texture2D t2:
                if (t2.native is not NativeTexture n2 || n2.version != t2.version)
                {
                    Flush();
                    Upload(t2);
                }

                var native = (NativeTexture)t2.native!;
                ApplySampling(native, t2);
                return native.id;
            case RenderTexture rt:
                // A render texture has no pixels to upload; it is remade only when its GPU copy is
                // missing or differs in size.
                if (rt.native is not NativeTexture || ((NativeTexture)rt.native).width != rt.width || ((NativeTexture)rt.native).height != rt.height)
                {
                    var wasTarget = _target;
                    Create(rt);
                    BeginTarget(wasTarget);
                }

                var nrt = (NativeTexture)rt.native!;
                if (rt == _target)
                {
                    Log.Warning($"Render texture '{rt.name}' is drawn into itself; the result is undefined.");
                }

                ApplySampling(nrt, rt);
                return nrt.id;
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private void ApplySampling(NativeTexture native, Texture texture)
    {
        // A new NativeTexture starts with values of -1, so its first call gets past this check.
        if (native.filter == texture.filterMode && native.wrap == texture.wrapMode)
        {
            return;
        }

        // Sampling belongs to the texture object, so vertices already batched with it must be
        // drawn before it changes.
        Flush();
        var filter = texture.filterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var wrap = texture.wrapMode == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(native.id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(native.id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(native.id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(native.id, Rlgl.TEXTURE_WRAP_T, wrap);
        native.filter = texture.filterMode;
        native.wrap = texture.wrapMode;
    }

    private void BeginTarget(RenderTexture? target)
    {
        Flush();
        _target = target;
        if (target?.native is NativeTexture native && native.framebuffer != 0)
        {
            Rlgl.EnableFramebuffer(native.framebuffer);
            _targetWidth = native.width;
            _targetHeight = native.height;
        }
        else
        {
            // A target without a framebuffer ends up here too, and drawing goes to the window.
            _target = null;
            Rlgl.DisableFramebuffer();
            _targetWidth = windowWidth;
            _targetHeight = windowHeight;
        }

        if (!_inPass)
        {
            Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
        }
    }

    /// <summary>
    /// Clears at once, without flushing; callers flush first.
    /// </summary>
    private static void ClearNow(Color c)
    {
        var (r, g, b, a) = Bytes(c);
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
    }

    private static void ApplyBlend()
    {
        // Straight alpha for colour; alpha accumulates so that drawing into a transparent render texture keeps
        // the coverage a later draw of that texture needs.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private NativeShader Resolve(Shader? shader)
    {
        if (shader == null)
        {
            return _standard!;
        }

        // Shaders are compiled at their first draw. One marked unsupported goes straight to the
        // standard program.
        if (shader.native == null && shader.isSupported)
        {
            Compile(shader);
        }

        return shader.native as NativeShader ?? _standard!;
    }

    private static NativeShader WrapDefault()
    {
        Log.Warning("Standard shader unavailable; drawing with raylib's default program.");
        var program = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        // Its special locations stay at -1, so Apply skips material colour, texel size and screen
        // size for this program.
        return new NativeShader { shader = program };
    }

    private void Fail(Shader shader, string message)
    {
        // These two fields together are what Compile checks to avoid trying again.
        shader.isSupported = false;
        shader.compileError = message;
        shader.native = null;
        Log.Error(message);
    }

    /// <summary>
    /// The name becomes part of a file path, so it must be a bare file name: "ui/glow" is refused
    /// for its slash, and Compile then reports a missing file.
    /// </summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal);

    private static (byte R, byte G, byte B, byte A) Bytes(Color c) =>
        (To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    /// <summary>
    /// Rounds to the nearest step after clamping: 0.5 gives 128, and anything from 1 up gives 255.
    /// </summary>
    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// What the uniforms were set from. Materials and blocks are compared by reference and version,
    /// so changing one in place counts as new state once its version moves, while two equal but
    /// separate materials do not share.
    /// </summary>
    private struct StateKey : IEquatable<StateKey>
    {
        public NativeShader? shader;
        public Material? material;
        public int materialVersion;
        public MaterialPropertyBlock? block;
        public int blockVersion;
        public Vector2 texelSize;
        public Vector2 screen;

        public readonly bool Equals(StateKey o) =>
            ReferenceEquals(shader, o.shader) && ReferenceEquals(material, o.material) && materialVersion == o.materialVersion
            && ReferenceEquals(block, o.block) && blockVersion == o.blockVersion && texelSize == o.texelSize && screen == o.screen;

        public override readonly bool Equals(object? obj) => obj is StateKey k && Equals(k);

        /// <summary>
        /// Leaves out the two vectors; equal keys still hash alike.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(shader, material, materialVersion, block, blockVersion);
    }
}

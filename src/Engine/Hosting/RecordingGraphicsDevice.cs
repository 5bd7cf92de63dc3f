using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// A graphics device that draws nothing and keeps what it was asked to draw: <see cref="lastFrame"/> holds the
/// previous complete frame (draws made between frames, such as a camera rendered on demand, count towards the
/// frame that follows). Shaders "compile" when their file exists under the shader folder (when one is set).
/// Allocation-free in steady state: the two frames are reused.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private RecordedFrame _building = new();
    private Camera? _camera;
    private RenderTexture? _target;

    /// <summary>The last frame that ended.</summary>
    public RecordedFrame lastFrame { get; private set; } = new();

    /// <summary>Where shader files are looked for; null: every shader is taken as compiled.</summary>
    public string? shaderFolder { get; set; }

    public int uploads { get; private set; }

    public int framesRecorded { get; private set; }

    /// <summary>Uploads made: a texture counts once per change of its pixels (its version), like a real device.</summary>
    public void Upload(Texture2D texture)
    {
        uploads++;
        if (texture.native is UploadedTexture u)
        {
            u.version = texture.version;
        }
        else
        {
            texture.native = new UploadedTexture { version = texture.version };
        }
    }

    public void Create(RenderTexture texture) => texture.native ??= this;

    public void Release(Texture texture) => texture.native = null;

    public void Compile(Shader shader)
    {
        shader.native = this;
        if (shaderFolder != null && !File.Exists(Path.Combine(shaderFolder, shader.name + ".fs")))
        {
            shader.isSupported = false;
            shader.compileError = $"No file {shader.name}.fs";
        }
    }

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
        (lastFrame, _building) = (_building, lastFrame);
        _building.Reset();
        framesRecorded++;
    }

    public void BeginCamera(Camera camera) => _camera = camera;

    public void EndCamera(Camera camera) => _camera = null;

    public void BeginPass(RenderTexture? target, Matrix4x4 viewProjection, Rect viewport, Color? clearColor)
    {
        if (target != null)
        {
            Create(target);
        }

        _target = target;
        if (_camera != null)
        {
            _building.AddCamera(_camera, RecordedFrame.ViewOf(viewProjection), target);
        }
        else
        {
            _building.passesWithoutCamera++;
        }
    }

    public void Draw(in DrawCommand command)
    {
        var texture = command.texture ?? command.material?.mainTexture;
        if (texture is Texture2D t2 && (t2.native is not UploadedTexture u || u.version != t2.version))
        {
            Upload(t2);
        }

        if (command.material?.shader is { native: null } shader)
        {
            Compile(shader);
        }

        _building.Add(new RecordedDraw(
            _camera,
            _target,
            command.source,
            command.kind,
            texture,
            texture?.name,
            command.material,
            command.color,
            RenderBounds.Of(command),
            command.sortingLayer,
            command.sortingOrder));
    }

    public void EndPass() => _target = null;

    private sealed class UploadedTexture
    {
        public int version;
    }

    public byte[] ReadPixels(Texture texture) =>
        texture is Texture2D { isReadable: true } t ? (byte[])t.pixels.Clone() : new byte[texture.width * texture.height * 4];
}

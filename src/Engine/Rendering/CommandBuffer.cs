using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What one recorded step of a <see cref="CommandBuffer"/> does.</summary>
public enum RenderCommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    SetViewProjection,
    SetProjection,
    SetViewport,
    DrawMesh,
    DrawRenderer,
    Blit,
}

/// <summary>One recorded step; which fields matter depends on <see cref="kind"/>.</summary>
public struct RenderCommand
{
    public RenderCommandKind kind;
    public RenderTexture? target;

    /// <summary>For <see cref="RenderCommandKind.SetRenderTarget"/>: back to the camera's own target.</summary>
    public bool cameraTarget;
    public Color color;
    public bool clearColor;
    public Matrix4x4 view;
    public Matrix4x4 projection;
    public Rect viewport;
    public Mesh? mesh;
    public Matrix4x4 matrix;
    public Material? material;
    public MaterialPropertyBlock? properties;
    public Renderer? renderer;
    public Texture? source;
}

/// <summary>
/// A recorded list of drawing steps, run when a camera it is attached to renders
/// (<see cref="Camera.AddCommandBuffer"/>) or at once through <see cref="Graphics.ExecuteCommandBuffer"/>. Steps
/// run in the order they were added, starting from the camera's target, view-projection and viewport. Matrices are
/// System.Numerics ones (row vectors: a point is multiplied on the left); viewports are pixels from the bottom-left.
/// </summary>
public sealed class CommandBuffer
{
    private RenderCommand[] _commands = new RenderCommand[16];

    public string name { get; set; } = "";

    public int sizeInCommands { get; private set; }

    public ReadOnlySpan<RenderCommand> commands => _commands.AsSpan(0, sizeInCommands);

    /// <summary>Forgets every step; the storage is kept for reuse.</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, sizeInCommands);
        sizeInCommands = 0;
    }

    /// <summary>Draws the steps that follow into <paramref name="target"/> (null: the window) over all of it.</summary>
    public void SetRenderTarget(RenderTexture? target) =>
        Add(new RenderCommand { kind = RenderCommandKind.SetRenderTarget, target = target });

    /// <summary>Draws the steps that follow into the target of the camera that runs this list.</summary>
    public void SetRenderTargetToCamera() =>
        Add(new RenderCommand { kind = RenderCommandKind.SetRenderTarget, cameraTarget = true });

    /// <summary>Clears the current target to <paramref name="backgroundColor"/> when <paramref name="clearColor"/> is set; there is no depth to clear.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Add(new RenderCommand { kind = RenderCommandKind.ClearRenderTarget, clearColor = clearColor, color = backgroundColor });

    /// <summary>Replaces the projection, keeping the view of the camera that runs this list (identity without one).</summary>
    public void SetProjectionMatrix(Matrix4x4 projection) =>
        Add(new RenderCommand { kind = RenderCommandKind.SetProjection, projection = projection });

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        Add(new RenderCommand { kind = RenderCommandKind.SetViewProjection, view = view, projection = projection });

    /// <summary>Draws into this rectangle of the current target (pixels from its bottom-left).</summary>
    public void SetViewport(Rect pixelRect) =>
        Add(new RenderCommand { kind = RenderCommandKind.SetViewport, viewport = pixelRect });

    /// <summary>Draws a mesh placed by <paramref name="matrix"/> (local to world) with a material (null: the standard one).</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int submeshIndex = 0, int shaderPass = 0, MaterialPropertyBlock? properties = null) =>
        Add(new RenderCommand { kind = RenderCommandKind.DrawMesh, mesh = mesh, matrix = matrix, material = material, properties = properties });

    /// <summary>Draws what a renderer draws, where it stands, with another material (null: its own).</summary>
    public void DrawRenderer(Renderer renderer, Material? material, int submeshIndex = 0, int shaderPass = -1) =>
        Add(new RenderCommand { kind = RenderCommandKind.DrawRenderer, renderer = renderer, material = material });

    /// <summary>Copies a texture into a render texture (null: the window), through a material when one is given.</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null) =>
        Add(new RenderCommand { kind = RenderCommandKind.Blit, source = source, target = destination, material = material });

    private void Add(in RenderCommand command)
    {
        if (sizeInCommands == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[sizeInCommands++] = command;
    }
}

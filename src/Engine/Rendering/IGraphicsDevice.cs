using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// The drawing backend of a host: the real OpenGL one or a recording one for tests. The pipeline calls it in this
/// order per frame: <see cref="BeginFrame"/>, then per camera <see cref="BeginCamera"/>, one or more passes
/// (<see cref="BeginPass"/>, state changes and <see cref="Draw"/> calls, <see cref="EndPass"/>),
/// <see cref="EndCamera"/>, and finally <see cref="EndFrame"/>. Passes may also run between frames (a camera
/// rendered on demand, a copy into a render texture). Commands arrive sorted and in world space; the device maps
/// them with the pass's view-projection. Sizes are in pixels; viewports are pixels from the bottom-left.
/// Members with a body are optional for simple devices.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Makes or refreshes the device's copy of a texture's pixels.</summary>
    void Upload(Texture2D texture);

    /// <summary>Makes the device's colour target for a render texture (or remakes it after a resize).</summary>
    void Create(RenderTexture texture);

    void Release(Texture texture);

    /// <summary>Compiles a shader from content/shaders; sets <see cref="Shader.isSupported"/> and the error.</summary>
    void Compile(Shader shader);

    /// <summary>Starts drawing into a target (null: the window) with a view-projection and a viewport in pixels.</summary>
    void BeginPass(RenderTexture? target, Matrix4x4 viewProjection, Rect viewport, Color? clearColor);

    void Draw(in DrawCommand command);

    void EndPass();

    /// <summary>Reads a texture's pixels back (RGBA, rows from the bottom up).</summary>
    byte[] ReadPixels(Texture texture);

    /// <summary>Starts a frame; whatever the device recorded since the previous frame belongs to this one.</summary>
    void BeginFrame()
    {
    }

    /// <summary>Ends the frame's drawing (the host presents it afterwards).</summary>
    void EndFrame()
    {
    }

    /// <summary>The passes and draws that follow belong to this camera until <see cref="EndCamera"/>.</summary>
    void BeginCamera(Camera camera)
    {
    }

    void EndCamera(Camera camera)
    {
    }

    /// <summary>Clears the whole current target (not only the viewport) to a colour, inside a pass.</summary>
    void Clear(Color color)
    {
    }

    /// <summary>Replaces the pass's view-projection for the draws that follow.</summary>
    void SetViewProjection(Matrix4x4 viewProjection)
    {
    }

    /// <summary>Replaces the pass's viewport (pixels from the bottom-left of the target) for the draws that follow.</summary>
    void SetViewport(Rect viewport)
    {
    }

    /// <summary>
    /// Copies a texture into a render texture (null: the window), through a material when one is given (the
    /// source becomes its "_MainTex"). The default draws one full-target quad in a pass of its own.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        var w = destination?.width ?? 1;
        var h = destination?.height ?? 1;
        BeginPass(destination, BlitProjection, new Rect(0, 0, w, h), Color.clear);
        var cmd = new DrawCommand
        {
            kind = DrawKind.Quad,
            world = Matrix3x2.Identity,
            texture = source,
            uv = new Rect(0, 0, 1, 1),
            local = new Rect(0, 0, 1, 1),
            material = material,
            color = Color.white,
        };
        Draw(cmd);
        EndPass();
    }

    /// <summary>
    /// Waits until the graphics card has finished every command sent so far, so a clock stopped afterwards holds
    /// the card's share of offscreen work too. Devices without a queue of their own return at once.
    /// </summary>
    void Finish()
    {
    }

    /// <summary>Maps the unit square 0..1 onto the whole target; blits draw with it.</summary>
    static Matrix4x4 BlitProjection => Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1);
}

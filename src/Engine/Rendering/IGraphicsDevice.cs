using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// The drawing backend of a host: the real OpenGL one or a recording one for tests. (First draft of the
/// contract: the rendering owner completes it.)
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
}

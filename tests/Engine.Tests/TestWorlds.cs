/*
 * Builds a world that tests step by hand: Create pairs a manual clock with an in-memory key-value
 * store, graphics calls that do nothing and audio that reports itself unavailable. Make the world
 * before its objects and tweens, since tests create those through static calls that name no world.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests;

/// <summary>Worlds with no devices, for tests of the object model.</summary>
internal static class TestWorlds
{
    public static World Create(ManualClock? clock = null)
    {
        var world = new World(clock ?? new ManualClock(), new NullGraphics(), new NullAudio(), new MemoryKeyValueStore())
        {
            StrictErrors = true,
        };
        return world;
    }

    private sealed class NullAudio : IAudioDevice
    {
        public bool IsAvailable => false;
    }

    private sealed class NullGraphics : IGraphicsDevice
    {
        public void Upload(Texture2D texture)
        {
        }

        public void Create(RenderTexture texture)
        {
        }

        public void Release(Texture texture)
        {
        }

        public void Compile(Shader shader)
        {
        }

        public void BeginPass(RenderTexture? target, Matrix4x4 viewProjection, Rect viewport, Color? clearColor)
        {
        }

        public void Draw(in DrawCommand command)
        {
        }

        public void EndPass()
        {
        }

        /// <summary>
        /// Four zero bytes per pixel, so a 2 by 3 texture reads back as 24 bytes.
        /// </summary>
        public byte[] ReadPixels(Texture texture) => new byte[texture.width * texture.height * 4];
    }
}

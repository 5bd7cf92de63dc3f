/*
 * Checks when a texture keeps or gives up the pixel copy it holds in memory. HoldingDevice plays
 * the graphics card: Upload stores a clone and then calls OnUploaded, after which the texture may
 * have dropped its own copy, and ReadPixels hands a clone back. The textures are not given the
 * device, so the world that holds it is made current before they are used.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Rendering;

public class TexturePixelCopyTests
{
    [Fact]
    public void Art_gives_up_its_pixel_copy_once_uploaded_and_a_reader_gets_it_back_from_the_device_for_good()
    {
        var device = new HoldingDevice();
        var world = new World(new ManualClock(), device, new SilentAudio(), new MemoryKeyValueStore());
        world.MakeCurrent();
        var art = Picture(releaseAfterUpload: true);
        var plain = Picture(releaseAfterUpload: false);

        device.Upload(art);
        device.Upload(plain);
        Assert.False(art.isReadable);
        Assert.True(plain.isReadable);

        // A coverage grid or hit test reads the layer: the pixels come back from the device, and stay.
        Assert.Equal(new Color(1, 0, 0, 1), art.GetPixel(1, 0));
        Assert.True(art.isReadable);
        // The read also switched the release flag off, so the repeated upload below leaves the
        // texture readable.
        Assert.False(art.releasePixelsAfterUpload);
        device.Upload(art);
        Assert.True(art.isReadable);

        // The explicit opt-in keeps the copy from the first upload on.
        var readable = Picture(releaseAfterUpload: true).MakeReadable();
        device.Upload(readable);
        Assert.True(readable.isReadable);
    }

    private static Texture2D Picture(bool releaseAfterUpload)
    {
        var t = new Texture2D(2, 1) { releasePixelsAfterUpload = releaseAfterUpload };
        t.SetPixel(0, 0, Color.white);
        t.SetPixel(1, 0, new Color(1, 0, 0, 1));
        return t;
    }

    /// <summary>A device that keeps its own copy of every upload, as a graphics card does.</summary>
    private sealed class HoldingDevice : IGraphicsDevice
    {
        private readonly Dictionary<Texture, byte[]> _held = new();

        public void Upload(Texture2D texture)
        {
            // The pixels must be copied before OnUploaded runs, since the texture may give up its
            // array there. The clone also keeps later SetPixel calls from changing what the device
            // holds.
            _held[texture] = (byte[])texture.pixels.Clone();
            // A repeated upload keeps the handle from the first one.
            texture.native ??= new object();
            texture.OnUploaded();
        }

        /// <summary>
        /// Returns a clone so that a caller cannot change the held data. A texture that was never
        /// uploaded, or was released, makes the lookup throw.
        /// </summary>
        public byte[] ReadPixels(Texture texture) => (byte[])_held[texture].Clone();

        public void Create(RenderTexture texture)
        {
        }

        public void Release(Texture texture) => _held.Remove(texture);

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
    }

    private sealed class SilentAudio : IAudioDevice
    {
        public bool IsAvailable => false;
    }
}

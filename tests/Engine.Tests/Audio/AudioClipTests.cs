/*
 * Checks how clip lengths are read from Ogg files and how the clip library loads clips by name.
 * WriteOgg builds a tiny file from three Page calls, with valid headers but no playable sound,
 * since these tests need only the sample rate and the granule positions. Each test works in its
 * own temporary folder, and the library tests count warnings through a log sink that they remove
 * again.
 */
using System.Buffers.Binary;
using System.Text;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>One Ogg page holding one packet (no CRC: the reader does not check it).</summary>
    private static byte[] Page(long granule, byte[] packet, byte headerType = 0)
    {
        // Ogg stores a packet's size as a run of 255s closed by a smaller value, so a size
        // divisible by 255 needs a closing 0. 300 bytes give 2 entries, 255 and 45; 255 bytes give
        // 255 and 0. The count must fit one byte, which limits a packet to 65024 bytes.
        var segments = (packet.Length / 255) + 1;
        // A 27-byte fixed header, then the size table, then the packet.
        var page = new byte[27 + segments + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        page[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = (byte)segments;
        for (var i = 0; i < segments; i++)
        {
            page[27 + i] = (byte)(i < segments - 1 ? 255 : packet.Length % 255);
        }

        packet.CopyTo(page, 27 + segments);
        return page;
    }

    /// <summary>
    /// Writes an identification page (header type 2, first page), a middle page and a last page
    /// (type 4). The granule of the last page is the total sample count.
    /// </summary>
    private static string WriteOgg(string dir, string name, int rate, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 1; // channels
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        var bytes = new List<byte>();
        bytes.AddRange(Page(0, id, 2));
        // Half the samples, so a reader that stopped at this page would report half the length.
        bytes.AddRange(Page(samples / 2, new byte[300]));
        bytes.AddRange(Page(samples, new byte[100], 4));
        var path = Path.Combine(dir, name + ".ogg");
        File.WriteAllBytes(path, bytes.ToArray());
        return path;
    }

    /// <summary>
    /// 66150 samples at 44100 per second are 1.5 s. A file without Ogg data gives null, not an
    /// exception.
    /// </summary>
    [Fact]
    public void Clip_length_comes_from_the_last_granule_over_the_sample_rate()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = WriteOgg(dir, "fx_pop", 44100, 66150);
        Assert.Equal(1.5f, OggInfo.ReadLength(path)!.Value, 4);

        File.WriteAllText(Path.Combine(dir, "broken.ogg"), "not an ogg file at all");
        Assert.Null(OggInfo.ReadLength(Path.Combine(dir, "broken.ogg")));
    }

    [Fact]
    public void Clips_load_by_name_once_and_a_missing_or_unsafe_name_warns_once_and_gives_null()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        WriteOgg(dir, "music_theme", 22050, 22050 * 3);
        var world = TestWorlds.Create();
        var clips = world.Audio.clips;
        clips.folder = dir;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var clip = clips.Load("music_theme");
            Assert.NotNull(clip);
            Assert.Equal(3f, clip!.length, 3);
            Assert.Same(clip, clips.Load("music_theme"));

            // A random name keeps the warning count below to this test, since other tests may
            // write to the same log.
            var missing = "fx_missing_" + Guid.NewGuid().ToString("N");
            Assert.Null(clips.Load(missing));
            Assert.Null(clips.Load(missing));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(missing, StringComparison.Ordinal));

            // A name that leads out of the folder gives null too. It comes after the count because
            // it contains the same text, so a warning about it would be counted.
            Assert.Null(clips.Load("../" + missing));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Loading a damaged file succeeds silently because nothing has been read yet. The first length
    /// request reads it, warns and gives 0; the second gives 0 again without another warning.
    /// </summary>
    [Fact]
    public void A_clip_reads_its_file_only_when_its_length_is_first_asked_for()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(dir, "fx_broken.ogg"), "not an ogg file at all");
        var world = TestWorlds.Create();
        world.Audio.clips.folder = dir;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var clip = world.Audio.clips.Load("fx_broken");
            Assert.NotNull(clip);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("fx_broken", StringComparison.Ordinal));

            Assert.Equal(0f, clip!.length);
            Assert.Equal(0f, clip.length);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("fx_broken", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
